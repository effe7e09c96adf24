/*
 * Supplies TavLanguageRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavLanguageTable() : TavTable<TavLanguageRow>(TavLanguageRow.Layout);
