/*
 * Supplies TavShopBuffGiftRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopBuffGiftTable() : TavTable<TavShopBuffGiftRow>(TavShopBuffGiftRow.Layout);
