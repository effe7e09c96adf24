/*
 * Supplies TavSkillElementRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavSkillElementTable() : TavTable<TavSkillElementRow>(TavSkillElementRow.Layout);
