using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// The one font of the UI: glyphs of the Latin font for what it covers and of the CJK font for the
/// rest, packed into a single atlas. The codepoint set is every character any text can draw
/// (<see cref="FontCodepoints"/>). Building the glyphs and the atlas image needs no window; <see cref="ToFont"/> does.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const string LatinFont = "Fonts/DejaVuSans";
    public const string CjkFont = "Fonts/DroidSansFallbackFull";
    public const int DefaultBaseSize = 40;
    public const int Padding = 2;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private bool handedOver;
    private Image rgba;

    private FontAtlas() { }

    public int BaseSize { get; private set; }
    public int GlyphCount { get; private set; }
    public Image Atlas { get; private set; }

    /// <summary>Codepoints neither font has (not drawable).</summary>
    public IReadOnlyCollection<int> Missing { get; private set; } = Array.Empty<int>();

    public int[] Codepoints { get; private set; } = Array.Empty<int>();

    /// <summary>Printable ASCII plus every codepoint of every text of the table, sorted.</summary>
    public static int[] CodepointsOf(TavLanguageTable? table) => FontCodepoints.Of(table);

    public static TavLanguageTable? ShippedLanguageTable() => FontCodepoints.ShippedLanguageTable();

    /// <summary>What the shipped atlas carries: the language table's codepoints and ASCII, plus the texts written in code.</summary>
    public static int[] ShippedCodepoints() => FontCodepoints.Shipped();

    /// <summary>Builds from the shipped fonts and language table.</summary>
    public static FontAtlas BuildShipped(int baseSize = DefaultBaseSize) => BuildShipped(ResourceStore.Current, ShippedCodepoints(), baseSize);

    /// <summary>Builds from the fonts and language table of <paramref name="source"/> without reading any run's
    /// state (the loaded tables), so a helper thread can build it.</summary>
    public static FontAtlas BuildShippedFrom(IResourceSource source) => BuildShipped(source, FontCodepoints.ShippedFrom(source), DefaultBaseSize);

    private static FontAtlas BuildShipped(IResourceSource source, int[] codepoints, int baseSize)
    {
        var latin = source.FindFile(LatinFont) ?? throw new FileNotFoundException($"Font {LatinFont} is missing.");
        var cjk = source.FindFile(CjkFont) ?? throw new FileNotFoundException($"Font {CjkFont} is missing.");
        return Build(latin, cjk, codepoints, baseSize);
    }

    public static FontAtlas Build(string latinFile, string cjkFile, IReadOnlyList<int> codepoints, int baseSize = DefaultBaseSize)
    {
        var latinBytes = File.ReadAllBytes(latinFile);
        var cjkBytes = File.ReadAllBytes(cjkFile);
        var atlas = new FontAtlas { BaseSize = baseSize, Codepoints = codepoints.ToArray() };

        var fromLatin = LoadGlyphs(latinBytes, baseSize, codepoints);
        var rest = new List<int>();
        var chosen = new List<GlyphInfo>();
        var fromLatinIndex = new Dictionary<int, int>();
        for (int i = 0; i < codepoints.Count; i++)
        {
            if (Has(fromLatin[i])) { fromLatinIndex[codepoints[i]] = chosen.Count; chosen.Add(fromLatin[i]); }
            else rest.Add(codepoints[i]);
        }
        var missing = new List<int>();
        GlyphInfo[] fromCjk = rest.Count > 0 ? LoadGlyphs(cjkBytes, baseSize, rest) : Array.Empty<GlyphInfo>();
        for (int i = 0; i < rest.Count; i++)
        {
            if (Has(fromCjk[i])) chosen.Add(fromCjk[i]);
            else
            {
                missing.Add(rest[i]);
                FreeImage(fromCjk[i]);
            }
        }
        // Latin glyphs that lost to nothing are kept; the unused ones were the misses, which hold no data.
        for (int i = 0; i < codepoints.Count; i++) if (!Has(fromLatin[i])) FreeImage(fromLatin[i]);

        atlas.GlyphCount = chosen.Count;
        atlas.glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * Math.Max(1, chosen.Count)));
        for (int i = 0; i < chosen.Count; i++) atlas.glyphs[i] = chosen[i];
        Rectangle* r = null;
        atlas.Atlas = Raylib.GenImageFontAtlas(atlas.glyphs, &r, chosen.Count, baseSize, Padding, 0);
        atlas.recs = r;
        atlas.Missing = missing;
        return atlas;
    }

    /// <summary>A glyph the font really has: a bitmap, or an advance (a space).</summary>
    private static bool Has(GlyphInfo g) => g.Image.Data != null || g.AdvanceX > 0;

    private static void FreeImage(GlyphInfo g)
    {
        if (g.Image.Data != null) Raylib.MemFree(g.Image.Data);
    }

    private static GlyphInfo[] LoadGlyphs(byte[] file, int size, IReadOnlyList<int> codepoints)
    {
        var cps = codepoints.ToArray();
        var result = new GlyphInfo[cps.Length];
        fixed (byte* data = file)
        fixed (int* cp = cps)
        {
            var g = Raylib.LoadFontData(data, file.Length, size, cp, cps.Length, FontType.Default);
            if (g == null) throw new InvalidDataException("A font file could not be read.");
            for (int i = 0; i < cps.Length; i++) result[i] = g[i];
            // The array goes; the glyph bitmaps it pointed to live on in the copies.
            Raylib.MemFree(g);
        }
        return result;
    }

    /// <summary>The glyph of a codepoint and its rectangle in the atlas, if the atlas has it.</summary>
    public bool TryGetGlyph(int codepoint, out GlyphInfo glyph, out Rectangle rect)
    {
        for (int i = 0; i < GlyphCount; i++)
        {
            if (glyphs[i].Value != codepoint) continue;
            glyph = glyphs[i];
            rect = recs[i];
            return true;
        }
        glyph = default;
        rect = default;
        return false;
    }

    /// <summary>Ink pixels (alpha above half) of the atlas inside a rectangle.</summary>
    public int InkIn(Rectangle rect)
    {
        var img = Atlas;
        if (img.Data == null) return 0;
        // The atlas is converted once; a check of every glyph would otherwise copy the whole page per glyph.
        if (rgba.Data == null)
        {
            rgba = Raylib.ImageCopy(img);
            Raylib.ImageFormat(ref rgba, PixelFormat.UncompressedR8G8B8A8);
        }
        var px = (byte*)rgba.Data;
        int n = 0;
        for (int y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
            for (int x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
                if (x >= 0 && y >= 0 && x < rgba.Width && y < rgba.Height && px[(y * rgba.Width + x) * 4 + 3] > 127) n++;
        return n;
    }

    /// <summary>How far each glyph advances as the window draws it (an advance of 0 draws as wide as the glyph's box).</summary>
    public GlyphMetrics Metrics()
    {
        if (handedOver) throw new InvalidOperationException("The atlas was already handed to a font.");
        return MetricsOf(glyphs, recs, GlyphCount, BaseSize);
    }

    public static GlyphMetrics MetricsOf(Font font) => MetricsOf(font.Glyphs, font.Recs, font.GlyphCount, font.BaseSize);

    private static GlyphMetrics MetricsOf(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize)
    {
        var advances = new Dictionary<int, float>(count);
        for (int i = 0; i < count; i++)
            advances[glyphs[i].Value] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : recs[i].Width;
        return new GlyphMetrics(baseSize, advances);
    }

    /// <summary>A drawable font over the atlas (needs the window); the font then owns glyphs and atlas.</summary>
    public Font ToFont()
    {
        if (handedOver) throw new InvalidOperationException("The atlas was already handed to a font.");
        var tex = Raylib.LoadTextureFromImage(Atlas);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = tex,
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(Atlas);
        Atlas = default;
        if (rgba.Data != null) Raylib.UnloadImage(rgba);
        rgba = default;
        handedOver = true;
        return font;
    }

    public void Dispose()
    {
        if (rgba.Data != null) Raylib.UnloadImage(rgba);
        rgba = default;
        if (handedOver) return;
        if (glyphs != null) Raylib.UnloadFontData(glyphs, GlyphCount);
        if (recs != null) Raylib.MemFree(recs);
        if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
        glyphs = null;
        recs = null;
        handedOver = true;
    }
}
