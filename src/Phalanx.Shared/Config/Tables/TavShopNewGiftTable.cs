/*
 * Supplies TavShopNewGiftRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopNewGiftTable() : TavTable<TavShopNewGiftRow>(TavShopNewGiftRow.Layout);
