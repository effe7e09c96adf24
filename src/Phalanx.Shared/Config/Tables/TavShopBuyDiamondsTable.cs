/*
 * Supplies TavShopBuyDiamondsRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopBuyDiamondsTable() : TavTable<TavShopBuyDiamondsRow>(TavShopBuyDiamondsRow.Layout);
