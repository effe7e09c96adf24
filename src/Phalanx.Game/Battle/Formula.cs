using Phalanx.Game.Config;

namespace Phalanx.Game.Battle;

/// <summary>
/// Numeric rules shared by the battle and the progression screens. Arithmetic is in single precision,
/// as the tables store it, so screens and battles agree to the last digit.
/// </summary>
public static partial class Formula
{
    private static TavManager Tav => TavManager.GetSingleton();

    // ---- packed stage level: stars counted over the whole ladder ----

    public static void StageLevelAnalysis(int aStageLevel, out int aStage, out int aStairs, out int aStar)
    {
        var c = CommonData.Instance;
        int perStage = c.MaxStairs * c.MaxStar;
        aStage = aStageLevel / perStage + 1;
        aStairs = aStageLevel % perStage / c.MaxStar + 1;
        aStar = aStageLevel % c.MaxStar;
    }

    public static int StageLevelStage(int aStageLevel)
    {
        StageLevelAnalysis(aStageLevel, out var stage, out _, out _);
        return stage;
    }

    public static int StageLevelStairs(int aStageLevel)
    {
        StageLevelAnalysis(aStageLevel, out _, out var stairs, out _);
        return stairs;
    }

    public static int StageLevelStar(int aStageLevel)
    {
        StageLevelAnalysis(aStageLevel, out _, out _, out var star);
        return star;
    }

    /// <summary>
    /// Colour tier and star count of a star level. One tier spans two rounds of <c>UpStarMax</c> stars.
    /// Both are clamped to the colours the tuning asset has (never below 0, so an empty list cannot
    /// hand a screen a -1 index).
    /// </summary>
    public static void StarColorAnalysis(int aLevel, out int aColor, out int aStar)
    {
        var c = CommonData.Instance;
        int span = 2 * c.UpStarMax;
        aColor = Math.Max(0, Math.Min(c.UpStarFrameColor.Length - 1, aLevel / span));
        aStar = Math.Max(0, Math.Min(c.UpStarStarColor.Length - 1, aLevel % span));
    }

    // ---- level stats ----

    private static float LevelValue(float baseValue, float ratio, int aLevel, int aQuality) =>
        baseValue + baseValue * (aLevel - 1) * (ratio + ratio * aQuality);

    /// <summary>Health at a level and quality, truncated toward zero. <paramref name="aIsSuper"/> changes nothing.</summary>
    public static long GetLevelMaxHP(int aID, int aLevel, int aQuality, bool aIsSuper)
    {
        var row = Tav.CharacterTable?.GetDataByID(aID);
        if (row == null) return 0;
        return (long)LevelValue(row.HP, row.AtrrRatio, aLevel, aQuality);
    }

    public static float GetLevelMaxAtk(int aID, int aLevel, int aQuality)
    {
        var row = Tav.CharacterTable?.GetDataByID(aID);
        if (row == null) return 0;
        return LevelValue(row.Atk, row.AtrrRatio, aLevel, aQuality);
    }

    /// <summary>Fighting power: attack per second weighted by critical hits, plus health, over ten.</summary>
    public static int GetLevelMaxFighting(int aID, float aMaxAtk, float curHp) =>
        GetLevelMaxFighting(Tav.CharacterTable?.GetDataByID(aID), aMaxAtk, curHp);

    /// <summary>As above for a row already looked up: a legion sums its members' power every frame, and most of
    /// them share one row.</summary>
    public static int GetLevelMaxFighting(TavCharacterRow? row, float aMaxAtk, float curHp)
    {
        if (row == null || row.AtkFrequency <= 0) return 0;
        float a = 1f / row.AtkFrequency * aMaxAtk;
        float v = row.FightingCoeff * (a * (1f - row.Crit) + row.Crit * a * (row.CritDamage + 1f)) + curHp;
        return (int)MathF.Floor(v) / 10;
    }

    // ---- equipment ----

    /// <summary>Bonus of one equipment piece owned at <paramref name="aOwnedLevel"/> (0: not owned).</summary>
    public static void EquipHpAndAtk(int aEquipID, int aOwnedLevel, out float aHp, out float aAtk)
    {
        aHp = 0;
        aAtk = 0;
        if (aOwnedLevel <= 0) return;
        var row = Tav.EquipmentTable?.GetDataByID(aEquipID);
        if (row == null) return;
        float v = row.Attribute + row.Up * (aOwnedLevel - 1);
        switch (row.Type)
        {
            case 1: aAtk = v; break;
            case 2: aHp = v; break;
            case 3: aHp = v; aAtk = v; break;
        }
    }

    /// <summary>Summed equipment bonus of a hero, given the owned level of each piece (0: not owned)
    /// and whether the equipment feature is open.</summary>
    public static void EquipAddRato(int aID, bool aEquipOpen, Func<int, int> aOwnedLevel, out float aHp, out float aAtk)
    {
        aHp = 0;
        aAtk = 0;
        if (!aEquipOpen) return;
        var row = Tav.HeroUpTable?.GetDataByID(aID);
        if (row == null) return;
        foreach (var id in BracketList(row.Equip))
        {
            EquipHpAndAtk(id, aOwnedLevel(id), out var hp, out var atk);
            aHp += hp;
            aAtk += atk;
        }
    }

    // ---- skills ----

    /// <summary>The battle skill of a skill family at the owned level (0: not owned, counts as 1).</summary>
    public static int SkillLevelParam(int aID, int aOwnedLevel)
    {
        var row = Tav.SkillUpTable?.GetDataByID(aID);
        if (row == null) return aID;
        int level = Math.Clamp(aOwnedLevel <= 0 ? 1 : aOwnedLevel, 1, Math.Max(1, row.MaxLevel));
        return row.ID * 10 + level;
    }

    // ---- battle attributes ----

    public static BattleAttribute InitBattleAttr(int ID, int aLevel, int aQuality, float aRatio) =>
        InitBattleAttr(new BattleAttribute(), ID, aLevel, aQuality, aRatio);

    /// <summary>The battle attributes of a character at a level and quality, written over <paramref name="a"/>.</summary>
    public static BattleAttribute InitBattleAttr(BattleAttribute a, int ID, int aLevel, int aQuality, float aRatio)
    {
        a.Clear();
        var row = Tav.CharacterTable?.GetDataByID(ID);
        if (row == null) return a;
        a[EAttrType.HP_MAX] = GetLevelMaxHP(ID, aLevel, aQuality, false) * aRatio;
        a[EAttrType.HP] = a[EAttrType.HP_MAX];
        a[EAttrType.HP_RECOVER_VALUE] = row.HPRecover;
        a[EAttrType.ATK] = GetLevelMaxAtk(ID, aLevel, aQuality) * aRatio;
        a[EAttrType.ATK_SPEED] = row.AtkFrequency;
        a[EAttrType.CRIT_DAMAGE] = row.CritDamage;
        a[EAttrType.CRIT_RATE] = row.Crit;
        a[EAttrType.MOVEMENT] = row.MoveSpeed;
        a[EAttrType.ATK_RANGE] = row.AtkRange;
        a[EAttrType.RECURITSPEED] = 1;
        a[EAttrType.CRIT_LIMIT] = 0;
        a[EAttrType.AVOID_INJURY] = 0;
        a[EAttrType.INVINCIBLE] = 0;
        return a;
    }

    /// <summary>"[1,2,3]" or "1,2,3"; "0" is none; a piece that is not a number reads as 0.</summary>
    private static IEnumerable<int> BracketList(string text)
    {
        if (text.Trim() == "0") yield break;
        foreach (var piece in text.Replace("[", "").Replace("]", "").Split(','))
            yield return int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
