/*
 * Supplies TavItemRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavItemTable() : TavTable<TavItemRow>(TavItemRow.Layout);
