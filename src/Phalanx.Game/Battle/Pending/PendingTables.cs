// Stand-ins for the table rows the battle reads, until the table registry lands.
using Phalanx.Game.Battle;
namespace Phalanx.Game.Battle.Pending;

public sealed class PendingTable<TRow> where TRow : class
{
    private readonly Dictionary<int, TRow> rows = new();
    private readonly List<TRow> order = new();
    private readonly Func<TRow, int> id;
    public PendingTable(Func<TRow, int> id) => this.id = id;
    public void Add(TRow row) { rows[id(row)] = row; order.Add(row); }
    public TRow? GetDataByID(int nID) => rows.TryGetValue(nID, out var r) ? r : null;
    public TRow? GetDataByRow(int nIndex) => nIndex >= 0 && nIndex < order.Count ? order[nIndex] : null;
    public int RowNum => order.Count;
}

public sealed class TavManager
{
    private static TavManager? inst;
    public static TavManager GetSingleton() => inst ??= new TavManager();
    internal static void Reset() => inst = null;

    public PendingTable<TavBuffRow> BuffTable { get; } = new(r => r.ID);
    public PendingTable<TavCharacterRow> CharacterTable { get; } = new(r => r.ID);
    public PendingTable<TavSkillRow> SkillTable { get; } = new(r => r.ID);
    public PendingTable<TavSkillElementRow> SkillElementTable { get; } = new(r => r.ID);
}

public sealed class TavBuffRow
{
    public int ID { get; set; }
    public int BuffName { get; set; }
    public int BuffDesc { get; set; }
    public string Icon { get; set; } = "";
    public int OP { get; set; }
    public int OPType { get; set; }
    public int Attribute { get; set; }
    public int EffectType { get; set; }
    public float CircleTime { get; set; }
    public float SpanTime { get; set; }
    public int AttackNum { get; set; }
    public int HurtNum { get; set; }
    public float Value { get; set; }
    public int superpose { get; set; }
    public int ShowICON { get; set; }
    public float CustomParam { get; set; }
    public int BuffVfx { get; set; }
    public string VfxName { get; set; } = "";
    public int DotAttribute { get; set; }
}

public sealed class TavCharacterRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    public int Name { get; set; }
    public float HP { get; set; }
    public float HPRecover { get; set; }
    public float Atk { get; set; }
    public float AtkRange { get; set; }
    public float Crit { get; set; }
    public float CritDamage { get; set; }
    public float MoveSpeed { get; set; }
    public float AtkSpeed { get; set; }
    public float AtrrRatio { get; set; }
    public float QualityRatio { get; set; }
    public float AtkFrequency { get; set; }
    public float FightingCoeff { get; set; }
    public string UnitTemplate { get; set; } = "";
    public string Skill { get; set; } = "0";
    public int weight { get; set; }
}

public sealed class TavSkillRow
{
    public int ID { get; set; }
    public string Icon { get; set; } = "";
    public int SkillName { get; set; }
    public int SkillDesc { get; set; }
    public int TriggerType { get; set; }
    public float CircleTime { get; set; }
    public int ATKNum { get; set; }
    public float Probability { get; set; }
    public string Elements { get; set; } = "";
    public float CD { get; set; }
    public float During { get; set; }
    public int Priority { get; set; }
    public int RqrTarget { get; set; }
    public int SkillType { get; set; }
    public string releaseCondition { get; set; } = "0";
    public float FirstCD { get; set; }
    public int HeroSkillOrNot { get; set; }
}

public sealed class TavSkillElementRow
{
    public int ID { get; set; }
    public int Behavior { get; set; }
    public float TriggerTime { get; set; }
    public int TargetType { get; set; }
    public int TargetNum { get; set; }
    public string ElementTemplate { get; set; } = "";
    public int SoldierNum { get; set; }
    public int BuffID { get; set; }
    public int AnimationID { get; set; }
    public float PercentageDamage { get; set; }
    public int AOETpye { get; set; }
    public float AOEParam1 { get; set; }
    public float AOEParam2 { get; set; }
    public int PropertyID { get; set; }
    public float RemainTime { get; set; }
    public float ShootItv { get; set; }
    public float FixDamage { get; set; }
}

/// <summary>Stand-in for the bracket-list parser: "[1,2]" or "1,2"; "0" is no list.</summary>
public static class LogicTool
{
    public static List<int> StringToList(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        var t = text.Trim().TrimStart('[').TrimEnd(']');
        if (t.Trim() == "0" || t.Trim().Length == 0) return list;
        foreach (var part in t.Split(','))
            list.Add(int.Parse(part.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }
}

/// <summary>Stand-in for the battle formulas the battle units call.</summary>
public static class Formula
{
    /// <summary>Level-1 attributes of a character row (the real formula adds level growth and quality).</summary>
    public static BattleAttribute InitBattleAttr(int ID, int aLevel, int aQuality, float aRatio)
    {
        var a = new BattleAttribute();
        var row = TavManager.GetSingleton().CharacterTable.GetDataByID(ID);
        if (row == null) return a;
        a[EAttrType.HP_MAX] = MathF.Floor(row.HP) * aRatio;
        a[EAttrType.HP] = a[EAttrType.HP_MAX];
        a[EAttrType.HP_RECOVER_VALUE] = row.HPRecover;
        a[EAttrType.ATK] = row.Atk * aRatio;
        a[EAttrType.ATK_SPEED] = row.AtkFrequency;
        a[EAttrType.CRIT_DAMAGE] = row.CritDamage;
        a[EAttrType.CRIT_RATE] = row.Crit;
        a[EAttrType.MOVEMENT] = row.MoveSpeed;
        a[EAttrType.ATK_RANGE] = row.AtkRange;
        a[EAttrType.RECURITSPEED] = 1f;
        return a;
    }

    public static int SkillLevelParam(int aID) => aID;
}

public sealed class TavHeroUpRow
{
    public int ID { get; set; }
    public string SkillUnLock { get; set; } = "0";
}

public sealed class TavSoldierUpRow
{
    public int ID { get; set; }
    public int SkillUnlock { get; set; }
}

public sealed class TavStageLootRow
{
    public int ID { get; set; }
    public int EnemyLevel { get; set; }
    public float EnemyPercentage { get; set; }
    public int defaultSkill { get; set; }
    public string SkillLibrary { get; set; } = "0";
    public int SkillNumber { get; set; }
    public int SkillParameter { get; set; }
    public int EnemySkillRank { get; set; }
}

/// <summary>Stand-in for the saved progress the skill choice reads.</summary>
public sealed class BattlePlayerData
{
    public static BattlePlayerData Current { get; set; } = new();
    public int[] FightSkillIDs = Array.Empty<int>();
    public Dictionary<int, int> HeroLevels = new();
    public Dictionary<int, int> SoldierLevels = new();
    public int CurStage;
    public PendingTable<TavHeroUpRow> HeroUpTable { get; } = new(r => r.ID);
    public PendingTable<TavSoldierUpRow> SoldierUpTable { get; } = new(r => r.ID);
    public PendingTable<TavStageLootRow> StageLootTable { get; } = new(r => r.ID);
}
