/*
 * Supplies TavShopShowRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopShowTable() : TavTable<TavShopShowRow>(TavShopShowRow.Layout);
