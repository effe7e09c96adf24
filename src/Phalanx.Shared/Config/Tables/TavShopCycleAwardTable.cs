/*
 * Supplies TavShopCycleAwardRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopCycleAwardTable() : TavTable<TavShopCycleAwardRow>(TavShopCycleAwardRow.Layout);
