/*
 * Draws figures off the battle into render textures, saves them as PNG files and checks the pixels
 * of the reloaded files. Both tests first call ShippedFigures, which installs the current template
 * library and lists the templates that have a look. The contact sheet test then draws each listed
 * figure in three motions on one grid, while the portrait test asks a FigureStudio for figures by
 * screen name. Hue counts pixels of the team colour in both, and InkHeight measures how tall the
 * sheet's idle figures stand. Render textures are created after the window opens and unloaded
 * before it is disposed.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering.Figures;
using Phalanx.Game.Battle.Figures;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Raylib_cs;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests.Rendering;

/// <summary>The figures drawn off the battle: the contact sheet a person reviews, and the portraits screens ask for.</summary>
[Collection("in-process window")]
public sealed class FigureWindowTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-figures-")
{
    /// <summary>
    /// Side of a square cell in pixels. Drawing, labels and pixel checks all derive their positions
    /// from it, so a figure is looked for exactly where it was drawn.
    /// </summary>
    private const int Cell = 160;
    /// <summary>Every cell is framed for the largest figure, so sizes compare across the sheet.</summary>
    private const float SheetScale = 1.15f;
    private static readonly string[] Folders = { "Character/Prefab", "SceneElements/Mechworks", ScreenFigures.Folder };
    private static readonly FigureMotion[] SheetMotions = { FigureMotion.Idle, FigureMotion.Run, FigureMotion.Attack };

    /// <summary>Where the pictures are kept for a person to open; printed by each test that writes one.</summary>
    internal static string KeptFolder(string what)
    {
        var dir = Path.Combine(Path.GetTempPath(), "phalanx-shots", what);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Replaces the shared TemplateLibrary.Current as well as returning the list. Templates without
    /// a look are skipped, and the ordinal sort within each folder keeps the row order the same
    /// under any culture.
    /// </summary>
    private static List<(string Name, FigureLook Look)> ShippedFigures()
    {
        ResourceStore.Reset();
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        TemplateLibrary.Current = lib;
        var all = new List<(string, FigureLook)>();
        foreach (var folder in Folders)
            foreach (var t in lib.LoadFolder(folder).OrderBy(t => t.Name, StringComparer.Ordinal))
                if (ScreenFigures.LookOf(t) is { } look) all.Add((t.Name, look));
        return all;
    }

    /// <summary>
    /// Red, green and blue from 0 to 1. Its hue is 60 * ((0.15 - 0.45) / 0.8 + 4) = 217.5 degrees
    /// and its saturation 0.8 / 0.95, about 0.84, so Hue accepts pixels from about 0.38 saturation
    /// up.
    /// </summary>
    private static readonly Vector3 Team = new(0.15f, 0.45f, 0.95f);

    [Fact]
    public void Every_figure_is_drawn_in_idle_run_and_attack_on_a_contact_sheet()
    {
        var figures = ShippedFigures();
        Assert.Empty(Errors);
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx figures");
        var sheet = Raylib.LoadRenderTexture(Cell * SheetMotions.Length, Cell * figures.Count);
        string file;
        try
        {
            using var studio = new FigureStudio();
            Raylib.BeginTextureMode(sheet);
            Raylib.ClearBackground(new Color(236, 232, 222, 255));
            for (int i = 0; i < figures.Count; i++)
                for (int k = 0; k < SheetMotions.Length; k++)
                {
                    // One cell each: the viewport keeps a figure inside its own square.
                    Rlgl.DrawRenderBatchActive();
                    // Viewport rows count from the bottom, so the first figure gets the highest
                    // one: with 10 figures, row 0 starts at 9 * 160 = 1440. The batch is flushed
                    // before this call and after the drawing, or queued shapes would land in
                    // another cell's viewport.
                    Rlgl.Viewport(k * Cell, (figures.Count - 1 - i) * Cell, Cell, Cell);
                    studio.DrawInto(figures[i].Look, SheetMotions[k], 0.3f, Team, 25f, Cell, Cell, frameScale: SheetScale);
                    Rlgl.DrawRenderBatchActive();
                }
            // Back to the whole sheet, so the labels are placed in sheet pixels and not squeezed
            // into the last cell.
            Rlgl.Viewport(0, 0, sheet.Texture.Width, sheet.Texture.Height);
            for (int i = 0; i < figures.Count; i++)
                Raylib.DrawText(figures[i].Name, 4, i * Cell + 4, 10, new Color(40, 40, 40, 255));
            Raylib.EndTextureMode();
            file = Path.Combine(KeptFolder("figures"), "contact-sheet.png");
            var image = Raylib.LoadImageFromTexture(sheet.Texture);
            // A render texture reads back bottom row first. After the flip, figure i starts at y =
            // i * Cell, which the checks below rely on.
            Raylib.ImageFlipVertical(ref image);
            Assert.True(Raylib.ExportImage(image, file));
            Raylib.UnloadImage(image);
        }
        finally
        {
            Raylib.UnloadRenderTexture(sheet);
        }
        output.WriteLine($"contact sheet: {file}");

        var px = Screenshot.Load(file);
        var team = Hue.Hsv(Team.X, Team.Y, Team.Z);
        var heights = new Dictionary<string, int>();
        for (int i = 0; i < figures.Count; i++)
            for (int k = 0; k < SheetMotions.Length; k++)
            {
                var (x0, y0) = (k * Cell, i * Cell);
                var cloth = Hue.Count(px, team, x0, y0, x0 + Cell, y0 + Cell);
                // 60 of the cell's 160 * 160 = 25600 pixels.
                Assert.True(cloth >= 60, $"{figures[i].Name} {SheetMotions[k]}: {cloth} pixels of team colour");
                if (SheetMotions[k] == FigureMotion.Idle) heights[figures[i].Name] = InkHeight(px, x0, y0);
            }
        // The same framing for all, so heights compare: heroes over soldiers, big soldiers over plain ones.
        foreach (var (big, plain) in new[] { ("Hero_Knight", "Soldier_Sword"), ("Soldier_Sword_Big", "Soldier_Sword"),
                     ("Soldier_Bow_Big", "Soldier_Bow"), ("Hero_Ranger", "Soldier_Bow") })
            Assert.True(heights[big] > heights[plain], $"{big} ({heights[big]} px) stands no taller than {plain} ({heights[plain]} px)");
        Assert.Empty(Errors);
    }

    /// <summary>Rows of a cell holding anything but the sheet's paper.</summary>
    private static int InkHeight(Screenshot s, int x0, int y0)
    {
        // Returns the distance between the first and last inked rows, or 0 for an empty cell. The
        // scan starts 16 rows down because the name label, drawn at 4 with size 10, would
        // otherwise count as ink.
        int top = -1, bottom = -1;
        var paper = new Color(236, 232, 222, 255);
        for (int y = y0 + 16; y < y0 + Cell; y++)
            for (int x = x0; x < x0 + Cell; x++)
                if (!Screenshot.Near(s.At(x, y), paper, 20))
                {
                    if (top < 0) top = y;
                    bottom = y;
                    // One inked pixel settles the row.
                    break;
                }
        return top < 0 ? 0 : bottom - top;
    }

    /// <summary>
    /// Names with and without the folder prefix that must give a portrait, then an unknown name, a
    /// bare prefix and a path with "..", for which Render must return false.
    /// </summary>
    public static IEnumerable<object?[]> ScreenNames() => new[]
    {
        new object?[] { "SkelAnim/Commander", true }, new object?[] { "SkelAnim/Veteran", true }, new object?[] { "SkelAnim/UI_Char1", true },
        new object?[] { "SkelAnim/Hero_101", true }, new object?[] { "Hero_106", true }, new object?[] { "Soldier_Gun_Big", true },
        new object?[] { "SkelAnim/Nobody", false }, new object?[] { "SkelAnim/", false }, new object?[] { "SkelAnim/../Prefab/Hero_Knight", false },
    };

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_screen_names_a_figure_and_gets_its_portrait_in_team_colour_while_a_locked_one_is_grey(string name, bool exists)
    {
        // Called for the template library it installs; the list itself is not needed.
        ShippedFigures();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx portrait");
        var target = Raylib.LoadRenderTexture(256, 320);
        try
        {
            using var studio = new FigureStudio();
            var team = Hue.Hsv(Team.X, Team.Y, Team.Z);
            var shown = new Dictionary<FigureMotion, int>();
            foreach (var motion in new[] { FigureMotion.Idle, FigureMotion.Lock, FigureMotion.Unlock })
            {
                // Empties the target before each motion, so no pixels of the previous one are
                // counted. Black has brightness 0, under Hue's floor of 0.12, so the background
                // adds nothing.
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(new Color(0, 0, 0, 0));
                Raylib.EndTextureMode();
                Assert.Equal(exists, studio.Render(target, name, motion, 0.4f, Team));
                if (!exists) continue;
                // The slash becomes an underscore to keep the name a single file, as in
                // SkelAnim_Hero_101-Idle.png.
                var file = Path.Combine(KeptFolder("portraits"), $"{name.Replace('/', '_')}-{motion}.png");
                var image = Raylib.LoadImageFromTexture(target.Texture);
                Raylib.ImageFlipVertical(ref image);
                Raylib.ExportImage(image, file);
                Raylib.UnloadImage(image);
                var px = Screenshot.Load(file);
                shown[motion] = Hue.Count(px, team, 0, 0, px.Width, px.Height);
            }
            // Nothing was counted for a missing figure, so the lookups below would throw.
            if (!exists) return;
            output.WriteLine($"portraits: {KeptFolder("portraits")}");
            Assert.True(shown[FigureMotion.Idle] >= 200, $"idle: {shown[FigureMotion.Idle]} pixels of team colour");
            Assert.True(shown[FigureMotion.Unlock] >= 200, $"unlock: {shown[FigureMotion.Unlock]} pixels of team colour");
            // Grey has too little saturation for Hue to match; a few stray pixels are tolerated.
            Assert.True(shown[FigureMotion.Lock] < 10, $"locked: {shown[FigureMotion.Lock]} pixels of team colour");
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        Assert.Empty(Errors);
    }
}
