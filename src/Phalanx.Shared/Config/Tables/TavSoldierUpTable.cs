/*
 * Supplies TavSoldierUpRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavSoldierUpTable() : TavTable<TavSoldierUpRow>(TavSoldierUpRow.Layout);
