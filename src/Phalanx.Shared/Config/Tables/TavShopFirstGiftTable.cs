/*
 * Supplies TavShopFirstGiftRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopFirstGiftTable() : TavTable<TavShopFirstGiftRow>(TavShopFirstGiftRow.Layout);
