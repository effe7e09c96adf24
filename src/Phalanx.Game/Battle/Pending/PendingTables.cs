// Stand-ins for the list parser and the battle formulas, until they land.
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
namespace Phalanx.Game.Battle.Pending;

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
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(ID);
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
