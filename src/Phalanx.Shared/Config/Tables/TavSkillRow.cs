/*
 * Holds one TavSkill record, set through the static Layout that TavSkillTable passes to its base.
 * Timing, chance and priority values are only stored here; nothing in the class acts on them.
 */
namespace Phalanx.Game.Config;

public class TavSkillRow : ITavRow
{
    public int ID { get; set; }
    public string Icon { get; set; } = "";
    public int SkillName { get; set; }
    public int SkillDesc { get; set; }
    public int TriggerType { get; set; }
    public float CircleTime { get; set; }
    public int ATKNum { get; set; }
    /// <summary>
    /// A float with no range check, so the stored number is not limited to 0 to 1.
    /// </summary>
    public float Probability { get; set; }
    /// <summary>
    /// One unsplit string; this class does not turn it into a list.
    /// </summary>
    public string Elements { get; set; } = "";
    public float CD { get; set; }
    public float During { get; set; }
    public int Priority { get; set; }
    public int RqrTarget { get; set; }
    public int SkillType { get; set; }
    /// <summary>
    /// Starts with a lower-case letter, unlike its neighbours, and nameof keeps that casing in the
    /// name given to the layout.
    /// </summary>
    public string releaseCondition { get; set; } = "";
    public float FirstCD { get; set; }
    /// <summary>
    /// An int rather than a bool, so it can hold values other than 0 and 1.
    /// </summary>
    public int HeroSkillOrNot { get; set; }

    public static readonly TavLayout<TavSkillRow> Layout = new TavLayout<TavSkillRow>("TavSkill")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Int(nameof(SkillName), static (r, v) => r.SkillName = v)
        .Int(nameof(SkillDesc), static (r, v) => r.SkillDesc = v)
        .Int(nameof(TriggerType), static (r, v) => r.TriggerType = v)
        .Float(nameof(CircleTime), static (r, v) => r.CircleTime = v)
        .Int(nameof(ATKNum), static (r, v) => r.ATKNum = v)
        .Float(nameof(Probability), static (r, v) => r.Probability = v)
        .Text(nameof(Elements), static (r, v) => r.Elements = v)
        .Float(nameof(CD), static (r, v) => r.CD = v)
        .Float(nameof(During), static (r, v) => r.During = v)
        .Int(nameof(Priority), static (r, v) => r.Priority = v)
        .Int(nameof(RqrTarget), static (r, v) => r.RqrTarget = v)
        .Int(nameof(SkillType), static (r, v) => r.SkillType = v)
        .Text(nameof(releaseCondition), static (r, v) => r.releaseCondition = v)
        .Float(nameof(FirstCD), static (r, v) => r.FirstCD = v)
        .Int(nameof(HeroSkillOrNot), static (r, v) => r.HeroSkillOrNot = v);
}
