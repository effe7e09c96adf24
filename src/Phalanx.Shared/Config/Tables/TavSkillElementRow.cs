/*
 * Holds one TavSkillElement record mixing ints, floats and one string. The static Layout names
 * each property and supplies its setter, and TavSkillElementTable passes it to the base, so no
 * skill behaviour runs in this class.
 */
namespace Phalanx.Game.Config;

public class TavSkillElementRow : ITavRow
{
    public int ID { get; set; }
    public int Behavior { get; set; }
    /// <summary>
    /// Stored as a float, as are RemainTime and ShootItv, so fractional values such as 0.5 survive.
    /// </summary>
    public float TriggerTime { get; set; }
    public int TargetType { get; set; }
    public int TargetNum { get; set; }
    public string ElementTemplate { get; set; } = "";
    public int SoldierNum { get; set; }
    public int BuffID { get; set; }
    public int AnimationID { get; set; }
    /// <summary>
    /// Separate from FixDamage; the two are never combined here, and no scale such as 0 to 1 is
    /// enforced.
    /// </summary>
    public float PercentageDamage { get; set; }
    public int AOETpye { get; set; }
    /// <summary>
    /// Both AOE parameters are floats while AOETpye is an int, so the entries switch between Int
    /// and Float.
    /// </summary>
    public float AOEParam1 { get; set; }
    public float AOEParam2 { get; set; }
    public int PropertyID { get; set; }
    public float RemainTime { get; set; }
    public float ShootItv { get; set; }
    public float FixDamage { get; set; }

    /// <summary>
    /// A property's type and its entry must change together, since the lambda assigns v straight to
    /// the property.
    /// </summary>
    public static readonly TavLayout<TavSkillElementRow> Layout = new TavLayout<TavSkillElementRow>("TavSkillElement")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Behavior), static (r, v) => r.Behavior = v)
        .Float(nameof(TriggerTime), static (r, v) => r.TriggerTime = v)
        .Int(nameof(TargetType), static (r, v) => r.TargetType = v)
        .Int(nameof(TargetNum), static (r, v) => r.TargetNum = v)
        .Text(nameof(ElementTemplate), static (r, v) => r.ElementTemplate = v)
        .Int(nameof(SoldierNum), static (r, v) => r.SoldierNum = v)
        .Int(nameof(BuffID), static (r, v) => r.BuffID = v)
        .Int(nameof(AnimationID), static (r, v) => r.AnimationID = v)
        .Float(nameof(PercentageDamage), static (r, v) => r.PercentageDamage = v)
        .Int(nameof(AOETpye), static (r, v) => r.AOETpye = v)
        .Float(nameof(AOEParam1), static (r, v) => r.AOEParam1 = v)
        .Float(nameof(AOEParam2), static (r, v) => r.AOEParam2 = v)
        .Int(nameof(PropertyID), static (r, v) => r.PropertyID = v)
        .Float(nameof(RemainTime), static (r, v) => r.RemainTime = v)
        .Float(nameof(ShootItv), static (r, v) => r.ShootItv = v)
        .Float(nameof(FixDamage), static (r, v) => r.FixDamage = v);
}
