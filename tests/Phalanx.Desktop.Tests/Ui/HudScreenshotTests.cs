/*
 * Runs a seeded battle in a window and checks the HUD on two screenshots per language, one at the
 * go banner and one in the fight. LabelsRead checks the geometry of the legions' labels from the
 * live nodes, while Near and InkIn judge the pixels that were really drawn. The language has to be
 * chosen before the reset and the window, and Dispose clears it again because it is static. The
 * autopilot is turned off, and the frames stepped by the test move the battle on, so each check
 * belongs to a known moment.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>A running battle in a real window with the full HUD over it: minimap, counters, and the head-up displays.</summary>
[Collection("in-process window")]
public sealed class HudScreenshotTests(XServer x, Xunit.Abstractions.ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-hud-")
{
    public override void Dispose()
    {
        // The chosen language is static and would otherwise carry over into whichever test runs
        // next.
        base.Dispose();
        GameLanguage.Chosen = null;
    }

    private static HeadLabelLayout.Box Box(UiNode n) => HeadLabelLayout.Box.Of(n);

    /// <summary>What a player reads of the legions' labels: those of a legion standing on the screen lie inside it
    /// side to side, no two settled labels of different legions lie over each other, and a ready or go banner
    /// that shows leaves the player's own labels free.</summary>
    internal static void LabelsRead(ScenePanel hud, string when)
    {
        var layer = hud.UpRoot!;
        var shown = new List<(int Team, string What, HeadLabelLayout.Box Box)>();
        // Gathers the player's own labels into one box for the banner check at the end. It stays
        // null when none of them shows, and that check is then skipped.
        HeadLabelLayout.Box? mine = null;
        foreach (var l in BattleManager.GetSingleton()!.GetLegionList())
        {
            if (!l.IsAlive() || l.ArmyHeadUI is not { } ui) continue;
            var anchor = ui.mUiPos;
            var onScreen = anchor.X >= 0 && anchor.X <= layer.Width && anchor.Y >= 0 && anchor.Y <= layer.Height;
            foreach (var label in new UiNode[] { ui.nameLable, ui.armyPower })
            {
                // A label that is hidden or still fading is not judged: an alpha of 0.98 is passed
                // over, 0.99 and above counts.
                if (!label.VisibleInTree || label.Alpha < 0.99f) continue;
                var box = Box(label);
                // Only the left and right sides are tested, with half a unit of slack for
                // rounding. A legion whose anchor is off the screen may have its labels cut.
                if (onScreen)
                    Assert.True(box.X >= -0.5f && box.Right <= layer.Width + 0.5f, $"{when}: legion {l.Team}'s {label.Name} at {box} is cut by the screen's side");
                // A label that is still settling is left out of the overlap check between legions,
                // but it has already been held to the screen's sides and still counts towards the
                // player's own box below.
                if (!ui.Settling) shown.Add((l.Team, label.Name, box));
                if (l.LegionTP == Legion.PLAYER) mine = mine is { } m ? m.With(box) : box;
            }
        }
        // Comparing with less-than visits each pair of legions once and leaves out labels of the
        // same legion. With teams 1 and 2, the pair (1, 2) is tested, while (2, 1) and (1, 1) are
        // not.
        foreach (var a in shown)
            foreach (var b in shown)
                Assert.False(a.Team < b.Team && a.Box.Overlaps(b.Box), $"{when}: legion {a.Team}'s {a.What} {a.Box} lies over legion {b.Team}'s {b.What} {b.Box}");
        if (mine is not { } own) return;
        foreach (var name in new[] { "Ready", "Go" })
            if (hud.view!.GetChild(name) is { VisibleInTree: true, Alpha: > 0.5f } banner)
                Assert.False(Box(banner).Overlaps(own), $"{when}: the {name} banner {Box(banner)} lies over the player's labels {own}");
    }

    private Screenshot Shoot(DesktopWindow window, string name)
    {
        var file = Path.Combine(Rendering.FigureWindowTests.KeptFolder("hud"), name + ".png");
        Assert.True(window.RunForScreenshot(1, file));
        output.WriteLine($"{name}: {file}");
        return Screenshot.Load(file);
    }

    /// <summary>
    /// Counts the pixels close to a colour inside a node's rectangle. The node's corners are in UI
    /// coordinates, so both go through the letterbox fitted to the screenshot's size before pixels
    /// are read.
    /// </summary>
    private static int Near(Screenshot s, UiNode node, Color c, int tolerance = 16)
    {
        var lb = Letterbox.Fit(s.Width, s.Height);
        var a = lb.ToWindow(node.LocalToGlobal(Vector2.Zero));
        var b = lb.ToWindow(node.LocalToGlobal(node.Size));
        return s.Count(c, (int)a.X, (int)a.Y, (int)b.X, (int)b.Y, tolerance);
    }

    [Theory]
    [InlineData(ELanguageType.ENG, "en")]
    [InlineData(ELanguageType.CHN, "zh")]
    public void A_running_battle_shows_the_hud_the_minimap_and_the_head_up_displays(ELanguageType language, string tag)
    {
        GameLanguage.Chosen = language;
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx HUD test");
        SizeWindow(window, 500, 1000);
        using var layer = AddBattleLayers(window, host).Hud!;

        // The showcase ticks the screens as the main tick does, for a player past the guided battles: the full HUD.
        BattleShowcase.Open(host, seed: 5).Autopilot = false;
        var hud = ScenePanel.Instance;
        var me = BattleManager.GetSingleton()!.GetPlayerLegion()!.ArmyHeadUI!;
        // The go banner, while it shows, stands clear of the player's own labels.
        for (int i = 0; i < 30 * 10 && hud.mReadyGo!.SelectedIndex != 1; i++) window.StepFrames(1);
        // The wait above gives up after 300 frames without failing by itself. The assertion on the
        // banner below reports a battle that never reached its go.
        window.StepFrames(3);
        var go = hud.view!.GetChild("Go")!;
        var goShot = Shoot(window, $"hud-go-{tag}");
        Assert.True(go.VisibleInTree && go.Alpha > 0.5f, "the go banner shows");
        var (myInk, myArea) = UiScreenshotTests.InkIn(goShot, me.armyPower);
        Assert.True(myInk >= 10, $"the player's power under the banner: {myInk} of {myArea}");
        LabelsRead(hud, "at the go");

        window.StepFrames(30 * 6);
        var legions = BattleManager.GetSingleton()!.GetLegionList();
        // A hit on a computer legion's hero shows its bar.
        bool InView(BattleLegion l)
        {
            // The margins, 80 units at the sides and 300 at the top and bottom, keep the chosen
            // hero well inside the picture, so the bar over it can be read.
            var p = hud.WordPosToScreenPos(l.Transform.Position);
            return p.X > 80 && p.X < UiRoot.Inst.Width - 80 && p.Y > 300 && p.Y < UiRoot.Inst.Height - 300;
        }
        // First throws when no living computer hero stands in view, so this line relies on the
        // battle's seed and on the number of frames stepped before it.
        var target = legions.First(l => l.LegionTP == Legion.AI_HERO && l.IsAlive() && InView(l)).Hero!;
        target.PlayerHeadUI!.ShowHPUI(0.6f, false);
        var shot = Shoot(window, $"hud-{tag}");
        LabelsRead(hud, "in the fight");

        Assert.True(hud.Visiable());
        Assert.Equal(1, hud.mReadyGo!.SelectedIndex);
        var map = hud.mMiniMap!;
        Assert.True(Near(shot, map.mBg!, new Color(20, 30, 50, 255), 24) > 200, "the minimap's disc");
        var label = map.mPowerLables.First(l => l.Visible);
        var (power, powerArea) = UiScreenshotTests.InkIn(shot, label.GetChild("title")!);
        Assert.True(power >= 5, $"a power label on the minimap: {power} of {powerArea}");
        var (ink, area) = UiScreenshotTests.InkIn(shot, hud.m_LeftArmyText!);
        // The upper bound catches a box filled as a solid block: of 1000 pixels, at least 10 and
        // fewer than 700 must be ink.
        Assert.True(ink >= 10 && ink < area * 0.7, $"the legions-left counter: {ink} of {area}");
        var name = legions.First(l => l.IsAlive() && l.ArmyHeadUI != null).ArmyHeadUI!.nameLable;
        var (nameInk, nameArea) = UiScreenshotTests.InkIn(shot, name.GetChild("title")!);
        Assert.True(nameInk >= 10, $"a legion's name over it: {nameInk} of {nameArea}");
        var bar = target.PlayerHeadUI.mHp!;
        var lbox = Letterbox.Fit(shot.Width, shot.Height);
        var at = lbox.ToWindow(bar.GetChild("bar")!.LocalToGlobal(new Vector2(4, 4)));
        // This single pixel only feeds the failure message. The verdict rests on the count over
        // the whole bar.
        var px = shot.At((int)at.X, (int)at.Y);
        Assert.True(Near(shot, bar.GetChild("bar")!, new Color(220, 60, 50, 255), 30) > 10, $"an enemy's HP bar: {px.R},{px.G},{px.B} at {at}, bar at {bar.Position} {bar.Visible} {bar.Alpha}");
        Assert.Empty(Errors);
    }
}
