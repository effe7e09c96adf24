namespace Phalanx.Game.Config;

/// <summary>A guide step; <see cref="NextGuild"/> is the one value the guide flow may rewrite at run time.</summary>
public class TavGuidesRow : TavGuideRow
{
    public new int NextGuild { get; set; }

    public static new readonly TavLayout<TavGuidesRow> Layout =
        TavGuideRow.Layout.Derive<TavGuidesRow>(static r => r.NextGuild = ((TavGuideRow)r).NextGuild);
}
