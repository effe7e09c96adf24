using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.DevTools;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>A running battle in a real window with the full HUD over it: minimap, counters, and the head-up displays.</summary>
[Collection("in-process window")]
public sealed class HudScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-hud-")
{
    private static int Near(Screenshot s, UiNode node, Color c, int tolerance = 16)
    {
        var lb = Letterbox.Fit(s.Width, s.Height);
        var a = lb.ToWindow(node.LocalToGlobal(Vector2.Zero));
        var b = lb.ToWindow(node.LocalToGlobal(node.Size));
        return s.Count(c, (int)a.X, (int)a.Y, (int)b.X, (int)b.Y, tolerance);
    }

    [Fact]
    public void A_running_battle_shows_the_hud_the_minimap_and_the_head_up_displays()
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx HUD test");
        SizeWindow(window, 500, 1000);
        using var layer = AddBattleLayers(window, host).Hud!;

        // The showcase ticks the screens as the main tick does, for a player past the guided battles: the full HUD.
        BattleShowcase.Open(host, seed: 5).Autopilot = false;
        window.StepFrames(30 * 6);
        var hud = ScenePanel.Instance;
        var legions = BattleManager.GetSingleton()!.GetLegionList();
        // A hit on a computer legion's hero shows its bar.
        bool InView(BattleLegion l)
        {
            var p = hud.WordPosToScreenPos(l.Transform.Position);
            return p.X > 80 && p.X < UiRoot.Inst.Width - 80 && p.Y > 300 && p.Y < UiRoot.Inst.Height - 300;
        }
        var target = legions.First(l => l.LegionTP == Legion.AI_HERO && l.IsAlive() && InView(l)).Hero!;
        target.PlayerHeadUI!.ShowHPUI(0.6f, false);
        var file = Path.Combine(Dir.FullName, "hud.png");
        Assert.True(window.RunForScreenshot(1, file));
        var shot = Screenshot.Load(file);
        if (Environment.GetEnvironmentVariable("PHALANX_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(file, Path.Combine(keep, "hud.png"), true);

        Assert.True(hud.Visiable());
        Assert.Equal(1, hud.mReadyGo!.SelectedIndex);
        var map = hud.mMiniMap!;
        Assert.True(Near(shot, map.mBg!, new Color(20, 30, 50, 255), 24) > 200, "the minimap's disc");
        var label = map.mPowerLables.First(l => l.Visible);
        var (power, powerArea) = UiScreenshotTests.InkIn(shot, label.GetChild("title")!);
        Assert.True(power >= 5, $"a power label on the minimap: {power} of {powerArea}");
        var (ink, area) = UiScreenshotTests.InkIn(shot, hud.m_LeftArmyText!);
        Assert.True(ink >= 10 && ink < area * 0.7, $"the legions-left counter: {ink} of {area}");
        var name = legions.First(l => l.IsAlive() && l.ArmyHeadUI != null).ArmyHeadUI!.nameLable;
        var (nameInk, nameArea) = UiScreenshotTests.InkIn(shot, name.GetChild("title")!);
        Assert.True(nameInk >= 10, $"a legion's name over it: {nameInk} of {nameArea}");
        var bar = target.PlayerHeadUI.mHp!;
        var lbox = Letterbox.Fit(shot.Width, shot.Height);
        var at = lbox.ToWindow(bar.GetChild("bar")!.LocalToGlobal(new Vector2(4, 4)));
        var px = shot.At((int)at.X, (int)at.Y);
        Assert.True(Near(shot, bar.GetChild("bar")!, new Color(220, 60, 50, 255), 30) > 10, $"an enemy's HP bar: {px.R},{px.G},{px.B} at {at}, bar at {bar.Position} {bar.Visible} {bar.Alpha}");
        Assert.Empty(Errors);
    }
}
