/*
 * Reads the SVG art, measures it, packs it into atlas pages and draws those pages and a contact
 * sheet as PNG. Loading settles two things the later steps lean on: names are unique, and each
 * picture with its gutters fits on an empty page. Packing decides positions only; rasterising then
 * parses the SVG again and draws at those positions. The remaining checks compare the picture
 * names used by tables and by the skin description with the loaded art.
 */
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Phalanx.Content;

/// <summary>One authored picture: its name, its SVG text and the size it is drawn at.</summary>
public sealed record PictureSource(string Name, string File, string Svg, int Width, int Height);

/// <summary>Where a picture sits in the atlas.</summary>
public sealed record AtlasEntry(string Name, int Page, int X, int Y, int Width, int Height);

/// <summary>
/// The pictures under "art/": every file is one SVG; a file's name is the picture's name in the UI
/// package, except under "art/UIRes/", where the resource path names it ("UIRes/Map/bg_map1"). They are
/// rasterised into atlas pages with an index the game reads, and a contact sheet for people to look at.
/// </summary>
public static class Pictures
{
    public const string ArtDir = "art";
    public const string AtlasOut = "UIRes/Atlas";
    public const string IndexFile = "index.json";
    public const int PageSize = 2048;
    /// <summary>Free pixels around each picture so filtering never bleeds a neighbour in.</summary>
    private const int Gutter = 2;

    public static List<PictureSource> Load(string contentDir, DiagnosticBag diags)
    {
        var list = new List<PictureSource>();
        var art = Path.Combine(contentDir, ArtDir);
        if (!Directory.Exists(art)) return list;
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        // A fixed order makes the outcome independent of how the file system lists files,
        // including which of two files with the same name is kept.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var rel = Path.GetRelativePath(contentDir, f).Replace('\\', '/');
            var inArt = Path.GetRelativePath(art, f).Replace('\\', '/');
            // "art/icons/sword.svg" is named "sword", while "art/UIRes/Map/bg_map1.svg" keeps its
            // path and loses only the four characters of ".svg". Ordinary pictures therefore share
            // one name space across all their folders.
            var name = inArt.StartsWith("UIRes/", StringComparison.Ordinal) ? inArt[..^4] : Path.GetFileNameWithoutExtension(f);
            if (seen.TryGetValue(name, out var other))
            {
                diags.Add(rel, 0, 0, $"the picture \"{name}\" is already drawn by {other}");
                continue;
            }
            // Recorded before measuring, so a second file of the same name is reported as a
            // duplicate even if this one turns out to be unreadable.
            seen[name] = rel;
            var text = File.ReadAllText(f);
            if (!TryMeasure(text, out int w, out int h, out var error))
            {
                diags.Add(rel, 0, 0, $"the picture cannot be read: {error}");
                continue;
            }
            list.Add(new PictureSource(name, rel, text, w, h));
        }
        return list;
    }

    // Parsing is the slow part of reading the art; an unchanged file measures the same on every build.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (bool Ok, int W, int H, string Error)> measured = new(StringComparer.Ordinal);

    private static bool TryMeasure(string text, out int w, out int h, out string error)
    {
        // The whole SVG text is the key, so an edited file is measured anew, and failures are
        // remembered along with successes. Entries stay for the life of the process. Two threads
        // may measure the same text at once, but both reach the same result.
        var m = measured.GetOrAdd(text, t => (Measure(t, out var mw, out var mh, out var me), mw, mh, me));
        (w, h, error) = (m.W, m.H, m.Error);
        return m.Ok;
    }

    private static bool Measure(string text, out int w, out int h, out string error)
    {
        w = h = 0;
        error = "";
        try
        {
            using var svg = new SKSvg();
            var pic = svg.FromSvg(text);
            if (pic == null) { error = "no drawing"; return false; }
            // Rounded up so that a fractional edge keeps its pixel: a width of 24.2 becomes 25.
            w = (int)MathF.Ceiling(pic.CullRect.Width);
            h = (int)MathF.Ceiling(pic.CullRect.Height);
            // The limit is 2048 - 2 * 2 = 2044 pixels a side, which lets the picture and its
            // gutters fit on an empty page. Pack does not test this again, so the two must change
            // together.
            if (w <= 0 || h <= 0 || w > PageSize - 2 * Gutter || h > PageSize - 2 * Gutter)
            {
                error = $"its size {w}x{h} is outside 1 to {PageSize - 2 * Gutter} pixels";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.Xml.XmlException or FormatException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Shelf packing, tallest first, so rows waste little height.</summary>
    public static List<AtlasEntry> Pack(IReadOnlyList<PictureSource> pictures)
    {
        // Ties end with the unique name, so the same pictures get the same layout whatever order
        // they arrive in.
        var order = pictures.OrderByDescending(p => p.Height).ThenByDescending(p => p.Width).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        var placed = new List<AtlasEntry>();
        int page = 0, x = 0, y = 0, shelf = 0;
        foreach (var p in order)
        {
            int w = p.Width + 2 * Gutter, h = p.Height + 2 * Gutter;
            // Starts a new shelf below the tallest cell of the current one. Pictures of 1000x500,
            // 1000x400 and 100x300 take cells of 1004x504, 1004x404 and 104x304: the first two
            // reach x = 2008, the third would end at 2112, so it moves to y = 504 and is placed at
            // (2, 506).
            if (x + w > PageSize) { x = 0; y += shelf; shelf = 0; }
            // Tested after the shelf step, which may just have moved y down. Only the first
            // picture of a shelf can fail here, as those after it are no taller.
            if (y + h > PageSize) { page++; x = 0; y = 0; shelf = 0; }
            placed.Add(new AtlasEntry(p.Name, page, x + Gutter, y + Gutter, p.Width, p.Height));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // Back to name order, so the index does not follow the packing order.
        return placed.OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The caller creates and disposes the SKSvg, which owns the returned picture, so it must stay
    /// alive until the drawing is done.
    /// </summary>
    private static SKPicture Parse(PictureSource p, SKSvg svg) => svg.FromSvg(p.Svg) ?? throw new InvalidDataException($"{p.File}: no drawing");

    /// <summary>Atlas pages as PNG bytes, in page order, and the index.</summary>
    public static (List<byte[]> Pages, byte[] Index) Rasterise(IReadOnlyList<PictureSource> pictures, string package)
    {
        var entries = Pack(pictures);
        var byName = pictures.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var pages = new List<byte[]>();
        // No pictures means no pages, but an index with empty lists is still produced.
        int pageCount = entries.Count == 0 ? 0 : entries.Max(e => e.Page) + 1;
        for (int page = 0; page < pageCount; page++)
        {
            var mine = entries.Where(e => e.Page == page).ToList();
            // The page is cut off below its lowest picture and gutter: one at y = 506 with height
            // 300 gives a page 808 high. Max needs at least one entry, which holds because Pack
            // opens a further page only to place a picture on it.
            int width = PageSize, height = mine.Max(e => e.Y + e.Height + Gutter);
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            foreach (var e in mine)
            {
                using var svg = new SKSvg();
                var pic = Parse(byName[e.Name], svg);
                canvas.Save();
                // Set before the translation, so the rectangle is in page coordinates. It stops
                // anything drawn outside the picture's bounds from spilling over its neighbours.
                canvas.ClipRect(new SKRect(e.X, e.Y, e.X + e.Width, e.Y + e.Height));
                // Subtracting the bounds' corner brings a drawing that does not begin at (0, 0) to
                // its place in the atlas.
                canvas.Translate(e.X - pic.CullRect.Left, e.Y - pic.CullRect.Top);
                canvas.DrawPicture(pic);
                canvas.Restore();
            }
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            pages.Add(data.ToArray());
        }
        var doc = new
        {
            package,
            pages = Enumerable.Range(0, pageCount).Select(i => $"page{i}").ToList(),
            pictures = entries.Select(e => new { name = e.Name, page = e.Page, x = e.X, y = e.Y, w = e.Width, h = e.Height }).ToList(),
        };
        return (pages, JsonSerializer.SerializeToUtf8Bytes(doc, ContentJson.Indented));
    }

    /// <summary>Every picture on a grid with its name under it, at a size where each can be judged.</summary>
    public static byte[] ContactSheet(IReadOnlyList<PictureSource> pictures, string? fontFile)
    {
        const int cell = 150, art = 112, columns = 12, label = 14;
        var sorted = pictures.OrderBy(p => p.Name, StringComparer.Ordinal).ToList();
        // Rounds up, so 25 pictures take (25 + 11) / 12 = 3 rows. At least one row is kept because
        // a surface cannot have zero height.
        int rows = Math.Max(1, (sorted.Count + columns - 1) / columns);
        using var surface = SKSurface.Create(new SKImageInfo(columns * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(46, 52, 70));
        using var typeface = fontFile != null && File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : null;
        using var font = new SKFont(typeface ?? SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = new SKColor(230, 232, 240), IsAntialias = true };
        using var tile = new SKPaint { Color = new SKColor(62, 70, 92), IsAntialias = true };
        for (int i = 0; i < sorted.Count; i++)
        {
            var p = sorted[i];
            // Integer division picks the row: picture 14 goes to column 2 of row 1, at x = 300 and
            // y = 150.
            float cx = i % columns * cell, cy = i / columns * cell;
            canvas.DrawRoundRect(new SKRect(cx + 4, cy + 4, cx + cell - 4, cy + cell - 4), 10, 10, tile);
            using var svg = new SKSvg();
            var pic = Parse(p, svg);
            // The tighter side decides, which keeps the proportions. A 224x112 drawing is halved
            // and a 56x56 one is doubled.
            float s = MathF.Min(art / pic.CullRect.Width, art / pic.CullRect.Height);
            canvas.Save();
            // The transforms reach the drawing in reverse order: its corner is moved to the
            // origin, then it is scaled, then centred in the cell. The centring therefore uses
            // scaled sizes, while the last translation uses the drawing's own units.
            canvas.Translate(cx + (cell - pic.CullRect.Width * s) / 2, cy + 8 + (art - pic.CullRect.Height * s) / 2);
            canvas.Scale(s);
            canvas.Translate(-pic.CullRect.Left, -pic.CullRect.Top);
            canvas.DrawPicture(pic);
            canvas.Restore();
            // Names over 22 characters keep their first 21 and an ellipsis, so a label is never
            // longer than 22.
            var name = p.Name.Length > 22 ? p.Name[..21] + "…" : p.Name;
            canvas.DrawText(name, cx + cell / 2f, cy + cell - label + 4, SKTextAlign.Center, font, ink);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>The pictures the tables name, each checked against the art, so a missing one fails the build
/// at the cell that names it.</summary>
public static class PictureRefs
{
    /// <summary>Table columns that hold a picture name of the UI package.</summary>
    public static readonly (string Table, string Column)[] PackageColumns =
    {
        ("TavItem", "Icon"), ("TavBuff", "Icon"), ("TavSkill", "Icon"), ("TavStageUp", "Icon"), ("TavStageUp", "Stage_Map"),
        ("TavEquipment", "Img"), ("TavShopShow", "ShopImg"), ("TavFuncOpen", "Icon"), ("TavFuncOpen", "UnlockIcon"),
        ("TavResouceBuff", "Icon"), ("TavHeroUp", "Icon"), ("TavSoldierUp", "Img"), ("TavSoldierUp", "Icon"),
        ("TavSoldierUp", "BgImg"), ("TavAchievementItem", "AchieveLv"),
    };

    /// <summary>The lobby's map backgrounds are loaded by resource path.</summary>
    public const string MapBackgrounds = "UIRes/Map/";

    /// <summary>The ladder medal of stage N, named by code as "lv" + N for each stage row.</summary>
    public const string StageMedalPrefix = "lv";

    /// <summary>
    /// Takes the known names as a set, and their comparer decides whether case matters; the
    /// compiler passes an ordinal one. Tables that are absent are passed over here, since loading
    /// reports those itself.
    /// </summary>
    public static void Check(ContentSet set, IReadOnlySet<string> pictures, DiagnosticBag diags)
    {
        void Need(SourceTable t, SourceRow r, string column, string name, string what)
        {
            if (!pictures.Contains(name))
                diags.Add(t.File, r.Line, t.Col(column) + 1, $"{what} \"{name}\" is drawn by no file under {Pictures.ArtDir}/");
        }
        foreach (var (table, column) in PackageColumns)
        {
            if (!set.Has(table)) continue;
            var t = set.T(table);
            foreach (var r in t.Rows)
            {
                var v = t.Str(r, column).Trim();
                // An empty cell or "0" means the row uses no picture.
                if (v.Length == 0 || v == "0") continue;
                Need(t, r, column, v, "the picture");
            }
        }
        if (set.Has("TavStageUp"))
        {
            var up = set.T("TavStageUp");
            for (int i = 0; i < up.Rows.Count; i++)
            {
                var r = up.Rows[i];
                var bg = up.Str(r, "Map_Bg").Trim();
                if (bg.Length > 0 && bg != "0") Need(up, r, "Map_Bg", MapBackgrounds + bg, "the map background");
                // The medal follows the row's position, not the value in its ID cell: the first
                // row needs "lv1", the second "lv2". Adding a stage row therefore calls for one
                // more picture. The problem is shown at the ID cell, as no cell holds the name.
                Need(up, r, "ID", StageMedalPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "the stage's ladder medal");
            }
        }
    }
}

/// <summary>
/// The skin description ("art/skin.json"): the 9-slice frames boxes are drawn with. Each frame names
/// its pictures and the border its corners take; the renderer tints them with the box's colour.
/// </summary>
public static class SkinFile
{
    public const string FileName = "skin.json";

    /// <summary>The description's bytes when it is sound; problems go to <paramref name="diags"/>.</summary>
    public static byte[]? Check(string contentDir, IReadOnlyList<PictureSource> pictures, DiagnosticBag diags)
    {
        var rel = $"{Pictures.ArtDir}/{FileName}";
        var path = Path.Combine(contentDir, Pictures.ArtDir, FileName);
        if (!File.Exists(path))
        {
            // The skin is required only once there are pictures; a content folder without art
            // passes with no skin.
            if (pictures.Count > 0) diags.Add(rel, 0, 0, "the skin description is missing");
            return null;
        }
        var bytes = File.ReadAllBytes(path);
        // Relies on unique names, as a repeated key would throw; Load has already dropped
        // duplicates.
        var byName = pictures.ToDictionary(p => p.Name, StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Object)
            {
                diags.Add(rel, 1, 1, "the skin names no \"frames\"");
                return null;
            }
            foreach (var f in frames.EnumerateObject())
            {
                // A missing border or a number that is not a 32-bit whole number becomes 0, so the
                // one test below reports these together with zero and negative values.
                int border = f.Value.TryGetProperty("border", out var b) && b.TryGetInt32(out var bi) ? bi : 0;
                if (border <= 0) diags.Add(rel, 0, 0, $"frame \"{f.Name}\": \"border\" must be a whole number above 0");
                if (!f.Value.TryGetProperty("picture", out _)) diags.Add(rel, 0, 0, $"frame \"{f.Name}\" names no \"picture\"");
                foreach (var key in new[] { "picture", "pressed", "disabled" })
                {
                    // Pressed and disabled pictures are optional. A missing main picture was
                    // reported just above, so it is not reported twice.
                    if (!f.Value.TryGetProperty(key, out var v)) continue;
                    var name = v.GetString() ?? "";
                    if (!byName.TryGetValue(name, out var pic)) diags.Add(rel, 0, 0, $"frame \"{f.Name}\": {key} \"{name}\" is drawn by no file under {Pictures.ArtDir}/");
                    else if (border * 2 >= Math.Min(pic.Width, pic.Height)) diags.Add(rel, 0, 0, $"frame \"{f.Name}\": the border {border} leaves no middle in \"{name}\" ({pic.Width}x{pic.Height})");
                }
            }
            // The bytes come back even when frames had problems, so success shows in the
            // diagnostics and not in the return value.
            return bytes;
        }
        catch (JsonException e)
        {
            diags.Add(rel, (int)(e.LineNumber ?? 0) + 1, (int)(e.BytePositionInLine ?? 0) + 1, e.Message.Split(" Path:")[0]);
            return null;
        }
    }
}
