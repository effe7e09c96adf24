/*
 * Draws developer menus in a real window and judges them by counting pixels in a screenshot. Each
 * test resets the game's singletons, opens a window over a new SceneHost and adds a DevGuiLayer
 * and its Pass to the window's layers before the screenshot run. One test feeds the GUI from the
 * Probe component, the other from the game's console. Both end by requiring that no error was
 * logged meanwhile, using the list the base class collects.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.DevGui;
using Phalanx.Host.Scene;
using Raylib_cs;
using GuiColor = Phalanx.Host.Presentation.Color;

namespace Phalanx.Desktop.Tests;

/// <summary>Developer menus drawn by the desktop from the GUI's commands, in a window under X.</summary>
[Collection("in-process window")]
public sealed class DevGuiWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-devgui-")
{
    /// <summary>
    /// Full red and blue with no green, which the pixel count can tell from the black box and the
    /// white text.
    /// </summary>
    private static readonly GuiColor Magenta = new(1, 0, 1);

    private sealed class Probe : Component
    {
        protected override void OnDrawMenu()
        {
            var gui = Host.Gui;
            gui.Box(new GuiRect(0, 0, 200, 200), Magenta);
            // A scroll view clips what lies beyond it: only its top 100 rows of the 400 show.
            gui.BeginScrollView(new GuiRect(400, 0, 200, 100), Vector2.Zero, 400);
            // Coordinates in here are relative to the view, so this box lands at x 400 to 550 in
            // the canvas.
            gui.Box(new GuiRect(0, 0, 150, 400), Magenta);
            gui.EndScrollView();
            // The black backing goes first, so the label lies over it and its light pixels stand
            // out in this band.
            gui.Box(new GuiRect(0, 600, 720, 200), GuiColor.Black);
            gui.Label(new GuiRect(0, 600, 720, 200), "CONSOLE", new GuiStyle { FontSize = 80, TextColor = GuiColor.White, Align = GuiAlign.MiddleCenter });
        }
    }

    [Fact]
    public void Boxes_clips_and_labels_of_a_menu_pass_reach_the_window()
    {
        ResetGame();
        var host = new SceneHost();
        host.CreateObject("probe").AddComponent<Probe>();
        using var window = OpenWindow(host, "Phalanx menu test");
        var menus = new DevGuiLayer(host);
        window.Layers.Add(menus.Pass);
        window.Layers.Add(menus);
        var shot = Path.Combine(Dir.FullName, "menu.png");
        Assert.True(window.RunForScreenshot(3, shot));
        var pixels = Screenshot.Load(shot);

        // Design units to window pixels: the canvas fills the half-size window.
        var s = pixels.Width / 720f;
        // Counts magenta pixels in a rectangle given in design units, leaving out a one-pixel rim
        // where rounding could reach past the edge. At s = 0.5 the 200-unit box is 100 pixels wide
        // and 98 are scanned, hence the - 2 in the expected areas below.
        int Magentas(float x0, float y0, float x1, float y1)
        {
            int n = 0;
            for (int y = (int)(y0 * s) + 1; y < (int)(y1 * s) - 1; y++)
                for (int xx = (int)(x0 * s) + 1; xx < (int)(x1 * s) - 1; xx++)
                {
                    var c = pixels.At(xx, y);
                    if (c.R > 240 && c.G < 20 && c.B > 240) n++;
                }
            return n;
        }
        var inside = Magentas(0, 0, 200, 200);
        Assert.True(inside > 0.95 * (200 * s - 2) * (200 * s - 2), $"the box drew {inside} pixels");
        Assert.True(Magentas(400, 0, 550, 100) > 0.9 * (150 * s - 2) * (100 * s - 2));
        Assert.Equal(0, Magentas(400, 104, 550, 400)); // clipped by the scroll view
        Assert.Equal(0, Magentas(210, 0, 390, 200));

        int white = 0;
        for (int y = (int)(600 * s); y < (int)(800 * s); y++)
            for (int xx = 0; xx < pixels.Width; xx++)
                if (pixels.At(xx, y) is { R: > 200, G: > 200, B: > 200 }) white++;
        Assert.True(white > 100, $"the label drew {white} light pixels");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_open_console_darkens_the_top_of_the_screen_and_shows_its_lines_and_the_overlay()
    {
        ResetGame();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx console test");
        var menus = new DevGuiLayer(host);
        window.Layers.Add(menus.Pass);
        window.Layers.Add(menus);
        var console = Phalanx.Game.DevTools.CMD_MobileConsole.Instance!;
        Phalanx.Game.DevTools.CMD_MobileConsole.IsOpen = true;
        console.EvalInputString("fps 2");
        for (int i = 0; i < 12; i++) Phalanx.Game.DevTools.CMD_MobileConsole.Log("line " + i, Phalanx.Game.DevTools.CMD_MobileConsole.MessageType.NORMAL);
        var shot = Path.Combine(Dir.FullName, "console.png");
        Assert.True(window.RunForScreenshot(20, shot));
        var pixels = Screenshot.Load(shot);
        var s = pixels.Width / 720f;

        // The log area is black at 80 % over the canvas; some of it is the log's light text.
        int dark = 0, light = 0, total = 0;
        for (int y = 0; y < (int)(0.7f * 1440 * s) - 1; y++)
            for (int xx = 0; xx < pixels.Width; xx++)
            {
                var c = pixels.At(xx, y);
                total++;
                // Under 80 % black a fifth of the canvas shows through, so a channel of 50 comes
                // out at 10 and still counts as dark. Pixels between the two ranges count only in
                // the total.
                if (c.R < 12 && c.G < 12 && c.B < 14) dark++;
                else if (c.R > 150 && c.G > 150) light++;
            }
        Assert.True(dark > total * 0.8, $"{dark} of {total} pixels are dark");
        Assert.True(light > 50, $"{light} light pixels of text");
        Assert.Empty(Errors);
    }
}
