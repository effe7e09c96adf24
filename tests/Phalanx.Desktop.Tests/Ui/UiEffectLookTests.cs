/*
 * Checks effect looks in two steps: first that a resource path maps to the expected family, then
 * that one effect from each of four families really fills its place on screen. The second test
 * lays the effects out in a grid, takes one screenshot and measures each rectangle with the ink
 * counter of UiScreenshotTests.
 */
using Phalanx.Desktop.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The screens' effects are drawn with a look of their family, filling their place, not as one thin ring.</summary>
[Collection("in-process window")]
public sealed class UiEffectLookTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-effects-")
{
    /// <summary>
    /// The cases cover five families, and a null path, which must fall back to Burst instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("Effect/UI_Effect/UI_LevelUp1", UiEffectKind.Burst)]
    [InlineData("Effect/UI_Effect/UI_UnlockChar", UiEffectKind.Burst)]
    [InlineData("Effect/UI_Effect/VFX_UI_Battlebuff_Active", UiEffectKind.Burst)]
    [InlineData("Effect/UI_Effect/UI_Chest_LV2", UiEffectKind.Glow)]
    [InlineData("Effect/UI_Effect/VFX_UI_ShopBg_fire", UiEffectKind.Fire)]
    [InlineData("Effect/UI_Effect/VFX_UI_smoke", UiEffectKind.Smoke)]
    [InlineData("Effect/UI_Effect/VFX_icon_fly", UiEffectKind.Spark)]
    [InlineData(null, UiEffectKind.Burst)]
    public void An_effect_s_name_picks_its_family(string? url, UiEffectKind kind) => Assert.Equal(kind, UiEffectLook.KindOf(url));

    [Fact]
    public void Each_family_fills_a_good_share_of_its_place()
    {
        ResetGame();
        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx effects");
        string[] urls = ["Effect/UI_Effect/UI_LevelUp1", "Effect/UI_Effect/UI_Chest_LV3", "Effect/UI_Effect/VFX_UI_ShopBg_fire", "Effect/UI_Effect/VFX_UI_smoke"];
        UiRoot.Inst.RemoveChildren();
        // An opaque, even backdrop gives the ink counter one clear background colour to compare
        // against.
        UiRoot.Inst.AddChild(new UiGraph { FillColor = new UiColor(30, 36, 52) }).SetSize(720, 1440);
        var loaders = urls.Select((u, i) =>
        {
            var fx = UiRoot.Inst.AddChild(new UiEffectLoader { Name = u });
            // Two columns and two rows: index 3 lands at (380, 720). With a size of 280 by 400 the
            // places do not overlap, so no effect adds ink to another's rectangle.
            fx.SetPosition(60 + i % 2 * 320, 200 + i / 2 * 520);
            fx.SetSize(280, 400);
            fx.Url = u;
            return fx;
        }).ToList();
        UiRoot.Inst.Update(0.1f);
        var file = Path.Combine(Dir.FullName, "effects.png");
        Assert.True(view.Window.RunForScreenshot(3, file));
        output.WriteLine($"screenshot: {file}");
        var shot = Screenshot.Load(file);
        foreach (var fx in loaders)
        {
            // Tested before the ink, so an effect that failed to load is reported by its path and
            // not as a faint drawing.
            Assert.True(fx.IsLoaded, fx.Url);
            // Both numbers are in screenshot pixels, so the share does not depend on the window's
            // scale. A place of 112000 pixels needs at least 8960 inked.
            var (ink, area) = UiScreenshotTests.InkIn(shot, fx);
            // The ring these replaced inked about one pixel in a hundred of its place.
            Assert.True(ink >= area * 0.08, $"{fx.Url}: only {ink} of {area} pixels drawn");
        }
    }
}
