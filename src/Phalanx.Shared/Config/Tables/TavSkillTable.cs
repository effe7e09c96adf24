/*
 * Supplies TavSkillRow.Layout to the generic TavTable base and adds no members.
 */
namespace Phalanx.Game.Config;

public class TavSkillTable() : TavTable<TavSkillRow>(TavSkillRow.Layout);
