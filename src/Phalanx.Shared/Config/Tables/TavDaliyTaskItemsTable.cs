/*
 * Supplies TavDaliyTaskItemsRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavDaliyTaskItemsTable() : TavTable<TavDaliyTaskItemsRow>(TavDaliyTaskItemsRow.Layout);
