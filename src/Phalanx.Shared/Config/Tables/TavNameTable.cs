/*
 * Supplies TavNameRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavNameTable() : TavTable<TavNameRow>(TavNameRow.Layout);
