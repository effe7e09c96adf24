/*
 * Renders UI into a real window, saves screenshots and judges them by pixel colour. The test first
 * draws a popup over a toast in two languages and checks the text regions, then replaces the whole
 * scene with a clipped box and a flat world panel and samples single points inside and outside
 * them. Design coordinates pass through Letterbox before any pixel is read, because the window
 * need not have the design size. InkIn, the pixel counter, also serves the effect tests.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>Draws the UI in a real window under X and looks inside the rectangles of named text nodes.</summary>
[Collection("in-process window")]
public sealed class UiScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-ui-")
{
    [Fact]
    public void A_popup_over_a_toast_draws_glyphs_in_its_text_regions_in_english_and_in_chinese()
    {
        ResetGame();
        // Loaded before the loop because both rounds take their texts from it through GetLanguage.
        TavManager.GetSingleton().LanguageTable = FontAtlas.ShippedLanguageTable();
        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx UI test");
        var (window, layer) = (view.Window, view.Layer);

        foreach (var (lang, file) in new[] { (ELanguageType.ENG, "en.png"), (ELanguageType.CHN, "zh.png") })
        {
            // The language is set before Init and before the texts are fetched, so this round's
            // panels and strings are all in the same language.
            CommonData.SetInstance(new CommonData { Language = lang });
            UIManager.Init();
            HitHelper.Show(55);
            CommonPopup.Instance.Popup(UIPopTp.Videa_OK_Btn, UIManager.GetLanguage(427), UIManager.GetLanguage(56));
            UiRoot.Inst.Update(0.5f);

            // Takes the last match, the topmost toast, in case an earlier one is still among the
            // children.
            var toast = UiRoot.Inst.Children.Last(c => c.Name == "HitPanel");
            var popup = CommonPopup.Instance.view!;
            // A higher child index is drawn later and so on top.
            Assert.True(UiRoot.Inst.GetChildIndex(popup) > UiRoot.Inst.GetChildIndex(toast), "the popup lies over the toast");

            var shot = Path.Combine(Dir.FullName, file);
            Assert.True(window.RunForScreenshot(2, shot), "the screenshot was written");
            var pixels = Screenshot.Load(shot);
            var regions = new (string Name, UiNode Node)[]
            {
                ("toast text", ((UiComponent)toast).GetChild("title")!),
                ("popup title", CommonPopup.Instance.m_title!),
                ("popup text", CommonPopup.Instance.m_ComtentMiddle!),
                ("OK button", CommonPopup.Instance.m_OK!.GetChild("title")!),
                ("video button", CommonPopup.Instance.m_VideoBtn!.GetChild("title")!),
            };
            foreach (var (name, node) in regions) AssertText(pixels, $"{lang} {name}", node, atLeast: 15, share: 0.6);

            CommonPopup.Instance.ClosePanel();
            // Runs the UI clock four seconds on after the popup closes, so this round's toast and
            // closing popup have time to go before the next language.
            UiRoot.Inst.Update(4f);
        }
        // Checked here for both language rounds, before the scene is cleared for the geometry
        // checks.
        Assert.Empty(Errors);

        // A clipped component shows only the part of its child inside its own rectangle.
        UiRoot.Inst.RemoveChildren();
        var box = UiRoot.Inst.AddChild(new UiComponent { Name = "clip", Clip = true });
        box.SetPosition(100, 1000);
        box.SetSize(200, 100);
        var red = box.AddChild(new UiGraph { FillColor = new UiColor(230, 30, 30) });
        // In design units the child spans x 0 to 400 and y 900 to 1200, while the box shows only x
        // 100 to 300 and y 1000 to 1100, so red overhangs on every side.
        red.SetPosition(-100, -100);
        red.SetSize(400, 300);
        // A panel laid flat on the ground, seen from straight above: 100 design units a world unit.
        var flat = new UiComponent { Name = "camp" };
        flat.SetSize(200, 100);
        flat.SetPivot(0.5f, 0.5f);
        var green = flat.AddChild(new UiGraph { FillColor = new UiColor(30, 220, 60) });
        green.SetSize(200, 100);
        // At scale 0.01 the 200 by 100 panel measures 2 by 1 world units, and the 90 degree turn
        // about X lays its height along Z.
        UiRoot.Inst.AddWorldPanel(new UiWorldPanel(flat) { WorldPosition = new Vector3(0, 0, 2), EulerAngles = new Vector3(90, 0, 0), WorldScale = 0.01f });
        // The panel's centre (0, 0, 2) maps to (360, 520), so green should cover x 260 to 460 and
        // y 470 to 570. The sample points below lie 10 to 20 units either side of those edges.
        layer.WorldToDesign = w => new Vector3(360 + w.X * 100, 720 - w.Z * 100, 10);
        var clipShot = Path.Combine(Dir.FullName, "clip.png");
        Assert.True(window.RunForScreenshot(1, clipShot));
        var px = Screenshot.Load(clipShot);
        var lbox = Letterbox.Fit(px.Width, px.Height);
        var inside = lbox.ToWindow(new Vector2(200, 1050));
        // This point and the next lie within the red child but outside the box, so they would be
        // red if clipping did nothing.
        var above = lbox.ToWindow(new Vector2(200, 960));
        var left = lbox.ToWindow(new Vector2(60, 1050));
        var redColor = new Color(230, 30, 30, 255);
        Assert.True(Screenshot.Near(px.At((int)inside.X, (int)inside.Y), redColor), "the child shows inside the clip");
        Assert.False(Screenshot.Near(px.At((int)above.X, (int)above.Y), redColor), "nothing shows above the clip");
        Assert.False(Screenshot.Near(px.At((int)left.X, (int)left.Y), redColor), "nothing shows left of the clip");
        var greenColor = new Color(30, 220, 60, 255);
        bool Green(float dx, float dy) { var p = lbox.ToWindow(new Vector2(dx, dy)); return Screenshot.Near(px.At((int)p.X, (int)p.Y), greenColor); }
        Assert.True(Green(360, 520) && Green(270, 480) && Green(450, 560), "the flat panel covers its ground rectangle");
        Assert.False(Green(360, 450) || Green(360, 590) || Green(240, 520) || Green(480, 520), "and nothing beyond it");
    }

    /// <summary>Pixels inside the node's rectangle that stand out from the rectangle's most common colour.</summary>
    internal static (int Ink, int Area) InkIn(Screenshot shot, UiNode node)
    {
        // Two opposite corners describe the rectangle, which holds for nodes that are not rotated.
        var lb = Letterbox.Fit(shot.Width, shot.Height);
        var a = lb.ToWindow(node.LocalToGlobal(Vector2.Zero));
        var b = lb.ToWindow(node.LocalToGlobal(node.Size));
        // Clamped to the image, so a node partly off screen is measured by its visible part; the
        // right and bottom edges are exclusive.
        int x0 = Math.Max(0, (int)a.X), y0 = Math.Max(0, (int)a.Y);
        int x1 = Math.Min(shot.Width, (int)b.X), y1 = Math.Min(shot.Height, (int)b.Y);
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1; xx++)
            {
                var c = shot.At(xx, y);
                // Grouping each channel in steps of 8 lets nearly equal shades count as one
                // colour: 200 and 207 both give 25.
                var key = (c.R / 8, c.G / 8, c.B / 8);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        // A rectangle with no pixels in the image ends here; MaxBy would throw on the empty
        // dictionary.
        if (counts.Count == 0) return (0, 0);
        var bg = counts.MaxBy(kv => kv.Value).Key;
        int ink = 0;
        for (int y = y0; y < y1; y++)
            for (int xx = x0; xx < x1; xx++)
            {
                var c = shot.At(xx, y);
                // The channel differences are summed in steps of 8. Against (30, 36, 52), which is
                // (3, 4, 6), the pixel (60, 50, 60) gives (7, 6, 7) and a sum of 7, not ink; (90,
                // 60, 52) gives 11 and counts.
                if (Math.Abs(c.R / 8 - bg.Item1) + Math.Abs(c.G / 8 - bg.Item2) + Math.Abs(c.B / 8 - bg.Item3) >= 8) ink++;
            }
        return (ink, (x1 - x0) * (y1 - y0));
    }
}
