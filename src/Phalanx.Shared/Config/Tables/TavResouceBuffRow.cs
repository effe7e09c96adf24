/*
 * Holds one TavResouceBuff record, set through the static Layout that TavResouceBuffTable passes
 * on.
 */
namespace Phalanx.Game.Config;

public class TavResouceBuffRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Icon { get; set; } = "";
    public int Des { get; set; }
    public int AddType { get; set; }
    public int EffectType { get; set; }
    /// <summary>
    /// A whole number, so fractions cannot be stored; Effect is the only float in the row.
    /// </summary>
    public int LifeTime { get; set; }
    public float Effect { get; set; }

    /// <summary>
    /// The string given to the constructor is a literal, so renaming the class leaves it unchanged,
    /// unlike the nameof entries.
    /// </summary>
    public static readonly TavLayout<TavResouceBuffRow> Layout = new TavLayout<TavResouceBuffRow>("TavResouceBuff")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Int(nameof(Des), static (r, v) => r.Des = v)
        .Int(nameof(AddType), static (r, v) => r.AddType = v)
        .Int(nameof(EffectType), static (r, v) => r.EffectType = v)
        .Int(nameof(LifeTime), static (r, v) => r.LifeTime = v)
        .Float(nameof(Effect), static (r, v) => r.Effect = v);
}
