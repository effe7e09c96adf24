/*
 * Holds one TavGuide record and describes how to fill it. The static Layout gives a name and a
 * setter for each property, and TavGuideTable passes it to the base class, so this type contains
 * no loading logic of its own.
 */
namespace Phalanx.Game.Config;

public class TavGuideRow : ITavRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    public int GuildText { get; set; }
    /// <summary>
    /// An int rather than a bool, as is IsVerbatim, so code that tests it must compare with a
    /// number.
    /// </summary>
    public int IsSave { get; set; }
    /// <summary>
    /// Stored as given; this class does not follow it to another record.
    /// </summary>
    public int NextGuild { get; set; }
    public float LiveTime { get; set; }
    public float MaskLiveTime { get; set; }
    public int MaskType { get; set; }
    public int IsVerbatim { get; set; }
    public string BtnPath { get; set; } = "";
    public int BtnEfx { get; set; }
    public int BeginGuild { get; set; }
    public int EndGuild { get; set; }
    /// <summary>
    /// Hitx and Hity are separate floats and get separate entries, so either can be set without the
    /// other.
    /// </summary>
    public float Hitx { get; set; }
    public float Hity { get; set; }
    public int MMCheck { get; set; }
    public string Voice { get; set; } = "";

    /// <summary>
    /// The lambdas are static and receive the row as r, so this single shared layout can fill any
    /// number of TavGuideRow instances.
    /// </summary>
    public static readonly TavLayout<TavGuideRow> Layout = new TavLayout<TavGuideRow>("TavGuide")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(GuildText), static (r, v) => r.GuildText = v)
        .Int(nameof(IsSave), static (r, v) => r.IsSave = v)
        .Int(nameof(NextGuild), static (r, v) => r.NextGuild = v)
        .Float(nameof(LiveTime), static (r, v) => r.LiveTime = v)
        .Float(nameof(MaskLiveTime), static (r, v) => r.MaskLiveTime = v)
        .Int(nameof(MaskType), static (r, v) => r.MaskType = v)
        .Int(nameof(IsVerbatim), static (r, v) => r.IsVerbatim = v)
        .Text(nameof(BtnPath), static (r, v) => r.BtnPath = v)
        .Int(nameof(BtnEfx), static (r, v) => r.BtnEfx = v)
        .Int(nameof(BeginGuild), static (r, v) => r.BeginGuild = v)
        .Int(nameof(EndGuild), static (r, v) => r.EndGuild = v)
        .Float(nameof(Hitx), static (r, v) => r.Hitx = v)
        .Float(nameof(Hity), static (r, v) => r.Hity = v)
        .Int(nameof(MMCheck), static (r, v) => r.MMCheck = v)
        .Text(nameof(Voice), static (r, v) => r.Voice = v);
}
