/*
 * Names what an achievement line measures; the numbers run 1 to 12 because the full refresh loops
 * over them.
 */
namespace Phalanx.Game.Achievements;

/// <summary>Achievement kinds.</summary>
public enum AchieveTP
{
    EnjoyGame = 1,
    GameWin = 2,
    UnlockSolider = 3,
    UnlockSkill = 4,
    UnlockHero = 5,
    SoliderLvup = 6,
    HeroLvup = 7,
    EquipLvup = 8,
    SkillLvup = 9,
    HeroBreak = 10,
    Login = 11,
    StageLvup = 12,
}
