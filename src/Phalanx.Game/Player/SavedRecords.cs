using System.Text.Json.Serialization;

namespace Phalanx.Game.Progression;

// The records held in the saved containers. JSON member order is pinned so the texts stay the same
// from build to build.

public class CharacterAttr
{
    /// <summary>Row id of the hero or soldier upgrade table.</summary>
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
    /// <summary>Stars.</summary>
    [JsonPropertyOrder(2)] public int Quality;
}

public class HeroAttr : CharacterAttr { }

public class SoldierAttr : CharacterAttr { }

public class EquipAttr
{
    /// <summary>Never set: a piece is known by its dictionary key.</summary>
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
}

public class SkillAttr
{
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
}

public class TaskItem
{
    [JsonPropertyOrder(0)] public int TaskID;
    [JsonPropertyOrder(1)] public TaskTP TP;
    [JsonPropertyOrder(2)] public bool Complete;
    [JsonPropertyOrder(3)] public bool GetReward;
    [JsonPropertyOrder(4)] public int RewardID;
    /// <summary>Progress.</summary>
    [JsonPropertyOrder(5)] public int Param;
    /// <summary>Target.</summary>
    [JsonPropertyOrder(6)] public int ParamFIX;
}

public class AchieveData
{
    /// <summary>The achievement line (an AchievementType row id).</summary>
    [JsonPropertyOrder(0)] public int AchievetpID;
    [JsonPropertyOrder(1)] public int AchieveTP;
    [JsonPropertyOrder(2)] public AchieveTask Task = new();
}

public class AchieveTask
{
    [JsonPropertyOrder(0)] public int TaskID;
    [JsonPropertyOrder(1)] public long TaskParam1;
    [JsonPropertyOrder(2)] public long TaskParam2;
    [JsonPropertyOrder(3)] public bool GetReward;
    [JsonPropertyOrder(4)] public bool Complete;
}

public class PassReward
{
    /// <summary>Level reached.</summary>
    [JsonPropertyOrder(0)] public bool CanGetReward;
    /// <summary>Free reward claimed.</summary>
    [JsonPropertyOrder(1)] public bool Content1;
    [JsonPropertyOrder(2)] public bool Content2;
    /// <summary>Card reward claimed.</summary>
    [JsonPropertyOrder(3)] public bool Content3;
}

public class ShopTimeGiftAttr
{
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Type;
    [JsonPropertyOrder(2)] public int ExtAward;
    /// <summary>Seconds of the game clock.</summary>
    [JsonPropertyOrder(3)] public long EndTime;
}

/// <summary>What a chest-opening show hands out.</summary>
public class Chest
{
    public int ItemID;
    public Dictionary<int, int> Awards = new();
}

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
