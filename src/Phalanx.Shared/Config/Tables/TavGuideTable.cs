/*
 * Supplies TavGuideRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavGuideTable() : TavTable<TavGuideRow>(TavGuideRow.Layout);
