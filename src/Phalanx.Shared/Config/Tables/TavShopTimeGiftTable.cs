/*
 * Supplies TavShopTimeGiftRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopTimeGiftTable() : TavTable<TavShopTimeGiftRow>(TavShopTimeGiftRow.Layout);
