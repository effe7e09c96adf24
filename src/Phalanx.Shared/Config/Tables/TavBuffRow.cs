/*
 * Holds one buff record and the Layout that fills it. Each column is named once in Layout beside
 * the setter for the property of the same name, so a property added here stays at its default
 * until Layout gains a matching entry.
 */
namespace Phalanx.Game.Config;

public class TavBuffRow : ITavRow
{
    public int ID { get; set; }
    /// <summary>
    /// An integer, like BuffDesc; the row does not hold the wording itself.
    /// </summary>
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
    /// <summary>
    /// Starts as an empty string, as Icon does, so a row whose setter has not run still holds no
    /// null text.
    /// </summary>
    public string VfxName { get; set; } = "";
    public int DotAttribute { get; set; }

    /// <summary>
    /// The compiler does not notice a column paired with the wrong property of the same type, such
    /// as OP stored into OPType, so check both halves of an entry when editing.
    /// </summary>
    public static readonly TavLayout<TavBuffRow> Layout = new TavLayout<TavBuffRow>("TavBuff")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(BuffName), static (r, v) => r.BuffName = v)
        .Int(nameof(BuffDesc), static (r, v) => r.BuffDesc = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Int(nameof(OP), static (r, v) => r.OP = v)
        .Int(nameof(OPType), static (r, v) => r.OPType = v)
        .Int(nameof(Attribute), static (r, v) => r.Attribute = v)
        .Int(nameof(EffectType), static (r, v) => r.EffectType = v)
        .Float(nameof(CircleTime), static (r, v) => r.CircleTime = v)
        .Float(nameof(SpanTime), static (r, v) => r.SpanTime = v)
        .Int(nameof(AttackNum), static (r, v) => r.AttackNum = v)
        .Int(nameof(HurtNum), static (r, v) => r.HurtNum = v)
        .Float(nameof(Value), static (r, v) => r.Value = v)
        .Int(nameof(superpose), static (r, v) => r.superpose = v)
        .Int(nameof(ShowICON), static (r, v) => r.ShowICON = v)
        .Float(nameof(CustomParam), static (r, v) => r.CustomParam = v)
        .Int(nameof(BuffVfx), static (r, v) => r.BuffVfx = v)
        .Text(nameof(VfxName), static (r, v) => r.VfxName = v)
        .Int(nameof(DotAttribute), static (r, v) => r.DotAttribute = v);
}
