/*
 * Supplies TavShopBuyMoneyRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopBuyMoneyTable() : TavTable<TavShopBuyMoneyRow>(TavShopBuyMoneyRow.Layout);
