namespace Phalanx.Game.Ui;

/// <summary>The kind of skill the skill dialog names.</summary>
public enum CharacterSkillType { ActiveSkill = 0, NagetiveSkill = 1, BuffID = 2, None = 3 }
