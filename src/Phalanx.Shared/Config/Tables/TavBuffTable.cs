/*
 * Builds a table of buffs from the columns in TavBuffRow.Layout.
 */
namespace Phalanx.Game.Config;

public class TavBuffTable() : TavTable<TavBuffRow>(TavBuffRow.Layout);
