/*
 * Supplies TavFuncOpenRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavFuncOpenTable() : TavTable<TavFuncOpenRow>(TavFuncOpenRow.Layout);
