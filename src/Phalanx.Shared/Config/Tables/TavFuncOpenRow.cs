/*
 * Holds one TavFuncOpen record, filled through the setters in its static Layout, which
 * TavFuncOpenTable hands to its base.
 */
namespace Phalanx.Game.Config;

public class TavFuncOpenRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Icon { get; set; } = "";
    public int Type { get; set; }
    /// <summary>
    /// Kept as a bare int beside Type; no rule combining the two is applied in this class.
    /// </summary>
    public int UnlockValue { get; set; }
    public int UnlockDes { get; set; }
    public string UnlockIcon { get; set; } = "";
    public string TargetBtnPath { get; set; } = "";

    /// <summary>
    /// The three Text entries match the three string properties; the other five properties are ints
    /// and use Int.
    /// </summary>
    public static readonly TavLayout<TavFuncOpenRow> Layout = new TavLayout<TavFuncOpenRow>("TavFuncOpen")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(UnlockValue), static (r, v) => r.UnlockValue = v)
        .Int(nameof(UnlockDes), static (r, v) => r.UnlockDes = v)
        .Text(nameof(UnlockIcon), static (r, v) => r.UnlockIcon = v)
        .Text(nameof(TargetBtnPath), static (r, v) => r.TargetBtnPath = v);
}
