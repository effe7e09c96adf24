/*
 * Holds one character record and the Layout that fills it. The stats from HP to FightingCoeff are
 * floats, the id, type, name and weight are integers, and UnitTemplate and Skill are text that
 * starts empty.
 */
namespace Phalanx.Game.Config;

public class TavCharacterRow : ITavRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    /// <summary>
    /// An integer, so whoever shows a character must get the wording from elsewhere.
    /// </summary>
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
    public string Skill { get; set; } = "";
    public int weight { get; set; }

    /// <summary>
    /// Each entry's method has to suit its property's type. C# widens int to float silently, so a
    /// stat such as HP declared with Int would still compile, yet its column would be described as
    /// whole numbers; the reverse, Float onto weight, is a compile error.
    /// </summary>
    public static readonly TavLayout<TavCharacterRow> Layout = new TavLayout<TavCharacterRow>("TavCharacter")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Float(nameof(HP), static (r, v) => r.HP = v)
        .Float(nameof(HPRecover), static (r, v) => r.HPRecover = v)
        .Float(nameof(Atk), static (r, v) => r.Atk = v)
        .Float(nameof(AtkRange), static (r, v) => r.AtkRange = v)
        .Float(nameof(Crit), static (r, v) => r.Crit = v)
        .Float(nameof(CritDamage), static (r, v) => r.CritDamage = v)
        .Float(nameof(MoveSpeed), static (r, v) => r.MoveSpeed = v)
        .Float(nameof(AtkSpeed), static (r, v) => r.AtkSpeed = v)
        .Float(nameof(AtrrRatio), static (r, v) => r.AtrrRatio = v)
        .Float(nameof(QualityRatio), static (r, v) => r.QualityRatio = v)
        .Float(nameof(AtkFrequency), static (r, v) => r.AtkFrequency = v)
        .Float(nameof(FightingCoeff), static (r, v) => r.FightingCoeff = v)
        .Text(nameof(UnitTemplate), static (r, v) => r.UnitTemplate = v)
        .Text(nameof(Skill), static (r, v) => r.Skill = v)
        .Int(nameof(weight), static (r, v) => r.weight = v);
}
