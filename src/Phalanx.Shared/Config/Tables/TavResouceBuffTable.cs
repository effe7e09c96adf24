/*
 * Supplies TavResouceBuffRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavResouceBuffTable() : TavTable<TavResouceBuffRow>(TavResouceBuffRow.Layout);
