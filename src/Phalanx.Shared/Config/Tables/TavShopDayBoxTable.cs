/*
 * Supplies TavShopDayBoxRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavShopDayBoxTable() : TavTable<TavShopDayBoxRow>(TavShopDayBoxRow.Layout);
