/*
 * Supplies TavParameterRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavParameterTable() : TavTable<TavParameterRow>(TavParameterRow.Layout);
