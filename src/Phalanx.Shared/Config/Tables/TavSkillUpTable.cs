/*
 * Supplies TavSkillUpRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavSkillUpTable() : TavTable<TavSkillUpRow>(TavSkillUpRow.Layout);
