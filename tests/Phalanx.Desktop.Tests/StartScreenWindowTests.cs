/*
 * Runs the desktop program with a screenshot path and a frame count, then judges the picture it
 * leaves behind by counting and measuring pixels. Each test first requires exit code 0 and checks
 * the [Error] lines, and only then loads the picture through Screenshot. Letterbox.Fit turns the
 * layout constants of StartScreenLook into pixel rows, so the checks follow the size of the
 * picture. Screenshot holds its own copy of the pixels and can be used after the native image is
 * released.
 */
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>Starts the real desktop program in a window under X and looks at what it drew.</summary>
public sealed class StartScreenWindowTests : IClassFixture<XServer>, IDisposable
{
    private readonly XServer x;
    /// <summary>
    /// xUnit builds a new instance for each test case, so settings written by one language case
    /// cannot reach the next.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("phalanx-window-");

    public StartScreenWindowTests(XServer x) => this.x = x;

    public void Dispose() => dir.Delete(recursive: true);

    private (int ExitCode, string Output) RunDesktop(params string[] args) => DesktopProgram.Run(x, args);

    /// <summary>
    /// Gives an empty string when no line starts with the marker, which is what the language test
    /// compares against.
    /// </summary>
    private static string ErrorLines(string output) =>
        string.Join("\n", output.Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)));

    [Theory]
    // LANG, the settings file's language (none: no settings file), the language the line is in
    [InlineData("C.UTF-8", null, ELanguageType.ENG)]
    [InlineData("zh_CN.UTF-8", null, ELanguageType.CHN)]
    [InlineData("zh_CN.UTF-8", "en", ELanguageType.ENG)]
    [InlineData("en_GB.UTF-8", "zh", ELanguageType.CHN)]
    public void The_start_screen_shows_the_title_and_its_line_in_the_players_language(string lang, string? setting, ELanguageType shown)
    {
        // The test does not create the shots folder itself, only names a path inside it.
        var shot = Path.Combine(dir.FullName, "shots", "start.png");
        var data = Path.Combine(dir.FullName, "data");
        // With no setting the data folder is left absent and LANG alone decides. Otherwise the
        // file must exist before the launch, and it outranks the locale: zh_CN with "en" expects
        // English.
        if (setting != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "language": "{{setting}}" }""");
        }
        // LC_ALL and LC_MESSAGES take precedence over LANG, so they are blanked to keep the test
        // machine's own values from deciding the language.
        var env = new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };
        var (code, output) = DesktopProgram.Run(x, env, "--screenshot", shot, "--frames", "5", "--data", data);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Equal("", ErrorLines(output));
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preference store opens in the --data folder");

        var pixels = Screenshot.Load(shot);
        var lb = Letterbox.Fit(pixels.Width, pixels.Height);
        // Design row to picture row, cut to a whole pixel: with an offset of 10 and a scale of
        // 0.5, design row 100 becomes row 60.
        int Rows(int designY) => (int)(lb.Y + designY * lb.Scale);
        var title = (Top: Rows(StartScreenLook.TitleY), Bottom: Rows(StartScreenLook.TitleY + StartScreenLook.TitleSize));
        // The band is 1.3 times the font size, leaving room for strokes that reach below the
        // nominal height.
        var line = (Top: Rows(StartScreenLook.LineY), Bottom: Rows(StartScreenLook.LineY + (int)(StartScreenLook.LineSize * 1.3f)));

        var titleInBand = pixels.Count(StartScreenLook.Title, title.Top, title.Bottom);
        // Row ranges exclude their end, so these two and the title's band cover every row exactly
        // once.
        var titleElsewhere = pixels.Count(StartScreenLook.Title, 0, title.Top) + pixels.Count(StartScreenLook.Title, title.Bottom, pixels.Height);
        var bandArea = (title.Bottom - title.Top) * pixels.Width;

        // Glyph strokes cover a good part of the title's band and nothing of the title colour lies outside it.
        Assert.True(titleInBand > bandArea / 20, $"{titleInBand} title pixels in a band of {bandArea}");
        // A little stray colour is tolerated: for a band of 80,000 pixels, more than 4,000 must
        // lie inside and fewer than 400 outside.
        Assert.True(titleElsewhere < bandArea / 200, $"{titleElsewhere} title-coloured pixels outside the title");
        // Two pixels in from the letterbox offset, so the sample comes from the game's own area
        // and not from a bar beside it.
        var corner = pixels.At((int)lb.X + 2, (int)lb.Y + 2);
        Assert.True(Screenshot.Near(corner, StartScreenLook.Background), $"background is {corner}");

        // The line is the player's language's: its ink spans as wide as that text is in the UI's font.
        var (left, right) = pixels.InkSpan(StartScreenLook.Background, line.Top, line.Bottom);
        var expected = StartScreenLayer.LineIn(shown);
        Assert.NotEqual("", expected);
        var fonts = new[] { FontAtlas.LatinFont, FontAtlas.CjkFont }.Select(f => FontFileMetrics.Read(ResourceStore.Current.FindFile(f)!)).ToArray();
        var metrics = FontFileMetrics.Combine(fonts, FontCodepoints.Shipped(), FontAtlas.DefaultBaseSize);
        // Summed by rune, so a surrogate pair counts as one glyph, then scaled from design units
        // to picture pixels. A text 300 units wide at scale 0.5 gives 150, and ink from 127.5 to
        // 165 pixels is accepted.
        float width = expected.EnumerateRunes().Sum(r => metrics.Advance(r.Value, StartScreenLook.LineSize)) * lb.Scale;
        // A band without ink comes back as left = Width and right = -1, so it fails here with a
        // clear message before widths are compared.
        Assert.True(right > left, "the line of text is drawn");
        Assert.InRange(right - left, width * 0.85f, width * 1.1f);
    }

    [Fact]
    public void An_unknown_developer_scene_is_reported_and_the_game_starts_normally()
    {
        var shot = Path.Combine(dir.FullName, "scene.png");
        var (code, output) = RunDesktop("--scene", "NoSuchScene", "--screenshot", shot, "--frames", "2", "--data", Path.Combine(dir.FullName, "d2"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        // The name has to stand in an [Error] line; an echo of the arguments elsewhere in the
        // output is not enough.
        Assert.Contains("NoSuchScene", ErrorLines(output));
        var pixels = Screenshot.Load(shot);
        Assert.True(pixels.Count(StartScreenLook.Title, 0, pixels.Height) > 0, "the start screen is drawn");
    }
}

/// <summary>A screenshot's pixels, read with raylib's image loader (no window needed).</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Row by row from the top, Width entries to a row.
    /// </summary>
    private readonly Color[] pixels;

    private Screenshot(int w, int h, Color[] pixels)
    {
        Width = w;
        Height = h;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Both coordinates must be inside the picture. Column Width of row 0 would silently read
    /// column 0 of row 1, so the scanning methods clip first.
    /// </summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    public static unsafe Screenshot Load(string file)
    {
        Assert.True(File.Exists(file), $"no screenshot at {file}");
        var image = Raylib.LoadImage(file);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be read");
            // These colours are native memory with their own unload call, separate from the
            // image's. They are copied into a managed array before either is released, and the
            // finally block frees the image even when the size assertion throws.
            var colors = Raylib.LoadImageColors(image);
            var copy = new Color[image.Width * image.Height];
            for (int i = 0; i < copy.Length; i++) copy[i] = colors[i];
            Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, copy);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels within a small tolerance of <paramref name="c"/> in rows [top, bottom).</summary>
    public int Count(Color c, int top, int bottom) => Count(c, 0, top, Width, bottom);

    /// <summary>Pixels within <paramref name="tolerance"/> of <paramref name="c"/> in [x0, x1) × [y0, y1), clipped to the image.</summary>
    public int Count(Color c, int x0, int y0, int x1, int y1, int tolerance = 12)
    {
        int n = 0;
        // Clipping lets callers pass bands that run past the picture; a range that is empty or
        // wholly outside counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (Near(At(x, y), c, tolerance)) n++;
        return n;
    }

    /// <summary>The leftmost and rightmost columns in rows [top, bottom) holding a pixel clearly off the background.</summary>
    public (int Left, int Right) InkSpan(Color background, int top, int bottom)
    {
        // Both start outside the picture on the wrong side, so the first inked pixel replaces them
        // and right < left means no ink was found. The wide tolerance of 60 keeps faint
        // antialiased edges from stretching the span.
        int left = Width, right = -1;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = 0; x < Width; x++)
                if (!Near(At(x, y), background, 60))
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
        return (left, right);
    }

    /// <summary>
    /// Compares each channel on its own and ignores alpha. The limit is inclusive: with 12, red 100
    /// is near 112 but not 113.
    /// </summary>
    public static bool Near(Color a, Color b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
