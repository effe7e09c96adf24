/*
 * Numbers the kinds of progress; TaskSystem casts the first event argument from an integer to this
 * enum without checking that the value is defined, so senders and stored TaskItem values depend on
 * these numbers staying unchanged.
 */
namespace Phalanx.Game.DailyTasks;

/// <summary>Progress kinds reported with "TASK_REFRESH".</summary>
public enum TaskTP
{
    Login = 1,
    GetOfflineRwd = 2,
    GetOfflineDoubleRwd = 3,
    WeaponLvup = 4,
    HeroLvup = 5,
    SoliderLvup = 6,
    SkillLvup = 7,
    SoliderBreak = 8,
    HeroBreak = 9,
    EnjoyGame = 10,
    WinTheGame = 11,
    WinStreamGame = 12,
    UseBattlePreper = 13,
    GetDoubleRwd = 14,
    BuyEnergy = 15,
    WatchingAD = 16,
    UseCrystle = 17,
    BuyDaliyRwd = 18,
    OpenSampleRwd = 19,
    OpenRareRwd = 20,
    OpenLegendRwd = 21,
    ChargeMoney = 22,
    LostTheGame = 1000,
    UnlockSolider = 4001,
    UnlockSkill = 4002,
    UnlockHero = 4003,
    StageLvup = 4005,
}
