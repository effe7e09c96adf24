/*
 * Binds the generic id-indexed table to TavShopTimeGiftsRow.Layout, so its rows carry parsed
 * lists.
 */
namespace Phalanx.Game.Config;

public class TavShopTimeGiftsTable() : TavTable<TavShopTimeGiftsRow>(TavShopTimeGiftsRow.Layout);
