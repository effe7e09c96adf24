/*
 * Loads the source tables, JSON assets and pictures into one content set, checks them, and writes
 * the shipped folder. Problems gather in a shared diagnostic bag, and a later stage starts only
 * while that bag is empty, so writing can count on the tables and assets being there. Writing also
 * copies fonts, maps and templates straight from the source folder. The output folder is a mirror:
 * whatever a run does not write or confirm as unchanged is deleted at the end.
 */
using System.Text.Json;
using Phalanx.Game.Config;

namespace Phalanx.Content;

/// <summary>Everything read from a content folder, before it is written out.</summary>
public sealed class ContentSet
{
    /// <summary>
    /// The folder the set was loaded from. Write goes back to it for fonts, maps, templates and two
    /// further assets, so it must still be in place then.
    /// </summary>
    public string Root = "";
    public Dictionary<string, SourceTable> Tables { get; } = new();
    /// <summary>
    /// Like the other nullable assets, this stays null when its file is missing or unreadable; a
    /// diagnostic is added in both cases.
    /// </summary>
    public CommonData? Common;
    public string CommonFile = "assets/CommonData.json";
    public string CommonText = "";
    public BuildData? Build;
    public BloodResConfig? Blood;
    public SoundList? Sounds;
    public List<PictureSource> Pictures { get; } = new();
    public byte[]? Skin;

    /// <summary>
    /// Throws when the table was not loaded, so ask Has first unless the diagnostics are known to
    /// be empty.
    /// </summary>
    public SourceTable T(string name) => Tables[name];
    public bool Has(string name) => Tables.ContainsKey(name);
}

/// <summary>Turns a content folder into the shipped layout: table files under "TavConfig", the tuning
/// and build assets, the server's price catalogue, fonts and synthesized sounds.</summary>
public static class Compiler
{
    public const string TablesDir = "tables";
    public const string AssetsDir = "assets";
    public const string FontsDir = "fonts";
    /// <summary>Object templates, laid out under their resource folders as they are ("Character/Prefab/...").</summary>
    public const string TemplatesDir = "templates";
    /// <summary>Battle maps (scenes as JSON), shipped as "Resources/Map/Scene/NAME".</summary>
    public const string MapsDir = "maps";
    public const string MapsOut = "Resources/Map/Scene";
    /// <summary>The AI tuning record, shipped as "AssetsData/AIData".</summary>
    public const string AIDataFile = "AIData.json";
    /// <summary>The words a player name may not hold, separated by "|", shipped as the text resource "SheildStr".</summary>
    public const string BannedWordsFile = "SheildStr.txt";

    /// <summary>Compiles the content; <paramref name="sheetFile"/>, when given, receives the contact sheet
    /// of every picture (kept out of the shipped layout).</summary>
    public static IReadOnlyList<Diagnostic> Build(string contentDir, string outDir, string? sheetFile = null)
    {
        var diags = new DiagnosticBag();
        var set = Load(contentDir, diags);
        // The checks run only after a load without problems, since a failed load leaves gaps in
        // the tables and assets. The picture check likewise waits for the validator.
        if (!diags.HasErrors) Validator.Check(set, diags);
        if (!diags.HasErrors) PictureRefs.Check(set, set.Pictures.Select(p => p.Name).ToHashSet(StringComparer.Ordinal), diags);
        if (diags.HasErrors) return diags.Items;
        Write(set, outDir);
        // Drawn after Write, because Write's final sweep deletes files under the output folder
        // that it did not write itself.
        if (sheetFile != null)
            WriteIfChanged(sheetFile, Content.Pictures.ContactSheet(set.Pictures, Path.Combine(contentDir, FontsDir, "DejaVuSans.ttf")));
        return diags.Items;
    }

    /// <summary>
    /// Carries on past a missing or broken file so that one run reports as many problems as it can.
    /// The returned set may therefore be incomplete, and the caller has to look at the diagnostics
    /// before using it.
    /// </summary>
    public static ContentSet Load(string contentDir, DiagnosticBag diags)
    {
        var set = new ContentSet { Root = contentDir };
        foreach (var def in TavSchema.All.Where(d => d.Loaded))
        {
            var rel = $"{TablesDir}/{def.Name}.csv";
            var path = Path.Combine(contentDir, TablesDir, def.Name + ".csv");
            if (!File.Exists(path))
            {
                diags.Add(rel, 0, 0, "the table file is missing");
                continue;
            }
            var t = CsvTables.Read(def, path, rel, diags);
            if (t != null) set.Tables[def.Name] = t;
        }
        var tablesDir = Path.Combine(contentDir, TablesDir);
        if (Directory.Exists(tablesDir))
        {
            // The reverse check: a file that matches no loaded table is a problem too. A misspelt
            // file name thus shows up twice, once as a missing table and once as an unknown one.
            foreach (var f in Directory.GetFiles(tablesDir, "*.csv"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                var def = TavSchema.Find(name);
                if (def == null || !def.Loaded) diags.Add($"{TablesDir}/{Path.GetFileName(f)}", 0, 0, "no table of the game has this name");
            }
        }

        set.Common = ReadJson<CommonData>(contentDir, set.CommonFile, diags, out set.CommonText);
        set.Build = ReadJson<BuildData>(contentDir, $"{AssetsDir}/BuildData.json", diags, out _);
        set.Blood = ReadJson<BloodResConfig>(contentDir, $"{AssetsDir}/BloodResConfig.json", diags, out _);
        set.Sounds = ReadJson<SoundList>(contentDir, $"{AssetsDir}/Sounds.json", diags, out _);
        set.Pictures.AddRange(Content.Pictures.Load(contentDir, diags));
        // Needs the pictures loaded just above, because frame borders are compared with the
        // picture sizes.
        set.Skin = SkinFile.Check(contentDir, set.Pictures, diags);
        return set;
    }

    /// <summary>
    /// Returns null after adding a diagnostic when the file is missing, malformed or holds a bare
    /// null. The text is empty only if the file is missing or itself empty; after a parse failure
    /// it still holds what was read.
    /// </summary>
    private static T? ReadJson<T>(string root, string rel, DiagnosticBag diags, out string text) where T : class
    {
        text = "";
        var path = Path.Combine(root, rel);
        if (!File.Exists(path))
        {
            diags.Add(rel, 0, 0, "the asset is missing");
            return null;
        }
        text = File.ReadAllText(path);
        try
        {
            var v = JsonSerializer.Deserialize<T>(text, JsonAssets.Options);
            if (v == null) diags.Add(rel, 1, 1, "the asset holds no object");
            return v;
        }
        catch (JsonException e)
        {
            diags.Add(rel, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message.Split(" Path:")[0]);
            return null;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or FormatException)
        {
            diags.Add(rel, 1, 1, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Expects a set that passed the checks. Each output has to go through the local WriteIfChanged
    /// below, since the sweep at the end keeps only the paths recorded there.
    /// </summary>
    public static void Write(ContentSet set, string outDir)
    {
        var written = new HashSet<string>(StringComparer.Ordinal);
        // Hides the class's method of the same name in order to record the path first. The path is
        // recorded even when the bytes are unchanged, otherwise the sweep would delete an
        // up-to-date file. Full paths are stored so that they compare equal with those the sweep
        // builds.
        void WriteIfChanged(string path, byte[] bytes)
        {
            written.Add(Path.GetFullPath(path));
            Compiler.WriteIfChanged(path, bytes);
        }

        var tavDir = Path.Combine(outDir, "TavConfig");
        Directory.CreateDirectory(tavDir);
        foreach (var t in set.Tables.Values)
            WriteIfChanged(Path.Combine(tavDir, t.Def.Name + ".bytes"), TableWriter.Write(t.Def, t.Rows.Select(r => r.Values)));

        var assets = Path.Combine(outDir, "AssetsData");
        Directory.CreateDirectory(assets);
        WriteIfChanged(Path.Combine(assets, "CommonData.json"), JsonSerializer.SerializeToUtf8Bytes(set.Common, JsonAssets.Options));
        WriteIfChanged(Path.Combine(outDir, "BuildData.json"), JsonSerializer.SerializeToUtf8Bytes(set.Build, JsonAssets.Options));
        WriteIfChanged(Path.Combine(outDir, "BloodResConfig.json"), JsonSerializer.SerializeToUtf8Bytes(set.Blood, JsonAssets.Options));
        WriteIfChanged(Path.Combine(outDir, PriceCatalogue.FileName), PriceCatalogue.Build(set.T("TavRecharge")));
        WriteIfChanged(Path.Combine(outDir, ContentNames.FileName), ContentNames.Build(set));

        var fonts = Path.Combine(set.Root, FontsDir);
        if (Directory.Exists(fonts))
        {
            var fontOut = Path.Combine(outDir, "Fonts");
            Directory.CreateDirectory(fontOut);
            foreach (var f in Directory.GetFiles(fonts))
                WriteIfChanged(Path.Combine(fontOut, Path.GetFileName(f)), File.ReadAllBytes(f));
        }
        // The recording function is handed over so that the sound files survive the sweep as well.
        if (set.Sounds != null) Synth.WriteAll(set.Sounds, Path.Combine(outDir, "Sound"), WriteIfChanged);

        if (set.Pictures.Count > 0)
        {
            var (pages, index) = Content.Pictures.Rasterise(set.Pictures, "KX");
            var atlas = Path.Combine(outDir, Content.Pictures.AtlasOut);
            for (int i = 0; i < pages.Count; i++) WriteIfChanged(Path.Combine(atlas, $"page{i}.png"), pages[i]);
            WriteIfChanged(Path.Combine(atlas, Content.Pictures.IndexFile), index);
            if (set.Skin != null) WriteIfChanged(Path.Combine(atlas, SkinFile.FileName), set.Skin);
        }

        var maps = Path.Combine(set.Root, MapsDir);
        if (Directory.Exists(maps))
            foreach (var f in Directory.GetFiles(maps, "*.json"))
                WriteIfChanged(Path.Combine(outDir, MapsOut, Path.GetFileName(f)), File.ReadAllBytes(f));
        var ai = Path.Combine(set.Root, AssetsDir, AIDataFile);
        if (File.Exists(ai)) WriteIfChanged(Path.Combine(assets, AIDataFile), File.ReadAllBytes(ai));
        var banned = Path.Combine(set.Root, AssetsDir, BannedWordsFile);
        if (File.Exists(banned)) WriteIfChanged(Path.Combine(outDir, BannedWordsFile), File.ReadAllBytes(banned));

        var templates = Path.Combine(set.Root, TemplatesDir);
        if (Directory.Exists(templates))
            foreach (var f in Directory.GetFiles(templates, "*.json", SearchOption.AllDirectories))
                WriteIfChanged(Path.Combine(outDir, Path.GetRelativePath(templates, f)), File.ReadAllBytes(f));

        // A table, sound, picture or font taken out of the content must not live on in the program folders.
        foreach (var f in Directory.GetFiles(outDir, "*", SearchOption.AllDirectories))
            if (!written.Contains(Path.GetFullPath(f))) File.Delete(f);
    }

    /// <summary>Leaves an unchanged file alone so the copy to the program folders stays incremental.</summary>
    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // Compares contents rather than times, so rebuilding the same content leaves the file's
        // timestamp as it was.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a neighbouring temporary file that then replaces the target, so an
        // interrupted write leaves the previous file whole. A leftover temporary file under the
        // output folder is removed by the next sweep.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}
