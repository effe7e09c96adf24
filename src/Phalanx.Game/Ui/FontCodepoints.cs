using System.Text;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Ui;

/// <summary>
/// Every character a text of the game can draw, so the font atlas can carry each of them: printable ASCII (numbers,
/// names and the package's own captions), every text of the language table in both languages, and the few texts
/// written in code (<see cref="CodeTexts"/>).
/// </summary>
public static class FontCodepoints
{
    /// <summary>Texts the game draws that are not in the language table.</summary>
    public static IEnumerable<string> CodeTexts() =>
        DevTools.CMD_MobileConsole.FixedTexts().Append(Tutorial.GuidePanel.NextMark);

    /// <summary>Printable ASCII plus every codepoint of every text of the table, sorted.</summary>
    public static int[] Of(TavLanguageTable? table, IEnumerable<string>? more = null)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        if (table != null)
            foreach (var row in table.mIDMap.Values)
            {
                AddText(set, row.Chinese);
                AddText(set, row.English);
            }
        if (more != null) foreach (var text in more) AddText(set, text);
        var list = set.ToArray();
        Array.Sort(list);
        return list;
    }

    /// <summary>What the shipped atlas carries.</summary>
    public static int[] Shipped() => Of(ShippedLanguageTable(), CodeTexts());

    /// <summary>Adds a text's codepoints (line breaks and other control characters are not drawn).</summary>
    public static void AddText(HashSet<int> set, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var r in text.EnumerateRunes())
            if (!Rune.IsControl(r)) set.Add(r.Value);
    }

    /// <summary>What the shipped atlas carries, from the language table's file alone: it touches no state of a run,
    /// so the font can be built on a helper thread while the window opens.</summary>
    public static int[] ShippedFrom(IResourceSource source) => Of(ReadLanguageTable(source), CodeTexts());

    /// <summary>The language table of the shipped content: the loaded one, or read straight from its file.</summary>
    public static TavLanguageTable? ShippedLanguageTable() =>
        TavManager.GetSingleton().LanguageTable ?? ReadLanguageTable(ResourceStore.Current);

    private static TavLanguageTable? ReadLanguageTable(IResourceSource source)
    {
        var asset = source.Load("TavConfig/TavLanguage");
        if (asset == null) return null;
        try
        {
            var t = new TavLanguageTable();
            t.Init(asset.Bytes);
            return t;
        }
        catch (Exception e) when (e is TavFormatException or ArgumentException or IndexOutOfRangeException)
        {
            HostLog.Error($"The language table could not be read for the font: {e.Message}");
            return null;
        }
    }
}
