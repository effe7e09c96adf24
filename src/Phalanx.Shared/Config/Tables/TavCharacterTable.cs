/*
 * Supplies TavCharacterRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavCharacterTable() : TavTable<TavCharacterRow>(TavCharacterRow.Layout);
