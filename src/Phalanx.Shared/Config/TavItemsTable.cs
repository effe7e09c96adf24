/*
 * Binds the generic id-indexed table to TavItemsRow.Layout, so its rows carry parsed lists.
 */
namespace Phalanx.Game.Config;

public class TavItemsTable() : TavTable<TavItemsRow>(TavItemsRow.Layout);
