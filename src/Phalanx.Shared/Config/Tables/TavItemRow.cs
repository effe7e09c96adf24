/*
 * Holds one TavItem record whose properties are assigned through the static Layout used by
 * TavItemTable.
 */
namespace Phalanx.Game.Config;

public class TavItemRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Type { get; set; }
    public string Icon { get; set; } = "";
    public int Link { get; set; }
    public string Content { get; set; } = "";
    /// <summary>
    /// Text despite its numeric-sounding name, whereas StageCoff is a float; code needing a number
    /// from it has to parse it.
    /// </summary>
    public string Coefficient { get; set; } = "";
    public float StageCoff { get; set; }
    public int FuncOpenID { get; set; }

    /// <summary>
    /// Coefficient is registered with Text and StageCoff with Float, matching their declared types;
    /// the setters do no conversion.
    /// </summary>
    public static readonly TavLayout<TavItemRow> Layout = new TavLayout<TavItemRow>("TavItem")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Int(nameof(Link), static (r, v) => r.Link = v)
        .Text(nameof(Content), static (r, v) => r.Content = v)
        .Text(nameof(Coefficient), static (r, v) => r.Coefficient = v)
        .Float(nameof(StageCoff), static (r, v) => r.StageCoff = v)
        .Int(nameof(FuncOpenID), static (r, v) => r.FuncOpenID = v);
}
