using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.Figures;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Figures;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Raylib_cs;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests.Rendering;

/// <summary>
/// Matched battles drawn in the window at their start, middle and end, and a tutorial battle: named regions of each
/// picture are checked for what a player must see there.
/// </summary>
[Collection("in-process window")]
public sealed class BattleLookTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-look-")
{
    public override void Dispose()
    {
        base.Dispose();
        CommonDefine.DeltaTime = 0f;
        CommonDefine.TimeScale = 1f;
        JoystickPanel.JoysticAction = null;
        TutorialManager.Reset();
    }

    /// <summary>The main tick's battle part: the screens' per-frame hook, then the battle's own.</summary>
    private sealed class BattleTick : Component
    {
        public BattleManager? Manager;

        protected override void Tick()
        {
            Steer();
            if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
            Manager?.OnUpdate();
        }

        private bool held;

        /// <summary>The player's thumb: toward the safe circle's centre, so the legion meets rivals and stays clear of
        /// the poison's tint.</summary>
        private void Steer()
        {
            var act = JoystickPanel.JoysticAction;
            var legion = Manager?.GetPlayerLegion();
            var circle = PoisonCircle.Instance;
            if (act == null || legion == null || !legion.IsAlive() || circle == null) return;
            var to = circle.Transform.Position - legion.Transform.Position;
            to.Y = 0f;
            if (to.Length() < 3f) return;
            if (!held) act(JoysticState.Begin, Vector2.Zero);
            held = true;
            act(JoysticState.Move, ScreenTurn.ToScreen(Manager!.MainCamera, Vector3.Normalize(to)));
        }
    }

    private sealed record Run(SceneHost Host, DesktopWindow Window, UiRenderLayer Ui, BattleManager Manager) : IDisposable
    {
        public void Dispose()
        {
            Ui.Dispose();
            Window.Dispose();
        }
    }

    private static readonly int[] AllGuides = { 1000, 1061, 1071, 1331, 1521, 4021 };

    /// <summary>A battle as matching makes it, for a player who has finished the guided battles (or, for a tutorial,
    /// only the first), drawn in a phone-shaped window.</summary>
    private Run Open(bool tutorial) =>
        tutorial ? Open(new[] { 1000 }, () => Matching.Instance.ShowPanelTutorial(4, "Map_Tutorial3")) : Open(AllGuides, () => Matching.Instance.ShowPanel());

    /// <summary>The battle <paramref name="start"/> opens for a player who has finished <paramref name="guides"/>, drawn
    /// in a phone-shaped window, from its first frame of play.</summary>
    private Run Open(int[] guides, Action start)
    {
        ResetGame();
        ForgetBattleCaches();
        TutorialManager.Reset();
        JoystickPanel.JoysticAction = null;
        AIDataScriptObj.Instance = null!;
        RandomStreams.Seed(11);
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        var a = new Account { Name = "Looker", FightHeroID = 101 };
        a.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 1 };
        foreach (var id in new[] { 201, 202, 203, 204, 205 }) a.SoldierAttrList.Data[id] = new SoldierAttr { ID = id, Level = 1 };
        a.GuideList.Data.AddRange(guides);
        Player.Inst.PlayerData = a;

        var host = new SceneHost { RethrowExceptions = true };
        var window = OpenWindow(host, "Phalanx battle look");
        SizeWindow(window, 360, 720);
        var ui = AddBattleLayers(window, host).Hud!;
        host.FrameStarted += () => CommonDefine.DeltaTime = host.Clock.DeltaTime * CommonDefine.TimeScale;
        var bmObj = host.CreateObject("BattleManager");
        host.DontDestroyOnLoad(bmObj);
        var bm = bmObj.AddComponent<BattleManager>();
        bmObj.AddComponent<BattleTick>().Manager = bm;
        start();
        for (int i = 0; i < 30 * 60 && !bm.IsGameStartAndNoPause(); i++) host.Step(FrameClock.SimulationStep);
        Assert.True(bm.IsGameStartAndNoPause(), "the battle never opened");
        return new Run(host, window, ui, bm);
    }

    private static void Skip(Run run, int frames)
    {
        for (int i = 0; i < frames && !run.Manager.IsGameEnd(); i++) run.Host.Step(FrameClock.SimulationStep);
    }

    private Screenshot Shoot(Run run, string name)
    {
        var file = Path.Combine(FigureWindowTests.KeptFolder("battle"), name + ".png");
        Assert.True(run.Window.RunForScreenshot(2, file));
        output.WriteLine($"{name}: {file}");
        return Screenshot.Load(file);
    }

    /// <summary>A figure's box on the canvas, from its feet to the top of its head, as wide as its shoulders
    /// allow; null when any of it is behind the camera.</summary>
    private static (Vector2 Min, Vector2 Max)? FigureBox(BattleManager bm, UnitFigure fig)
    {
        var cam = bm.MainCamera!;
        var feet = fig.Transform.Position;
        var tall = FigureBuilder.NominalHeight * fig.Look.Scale;
        var half = 0.45f * fig.Look.Scale * fig.Look.Bulk;
        var right = cam.Transform.Right * half;
        Vector2? min = null, max = null;
        foreach (var p in new[] { feet - right, feet + right, feet - right + Vector3.UnitY * tall, feet + right + Vector3.UnitY * tall })
        {
            var c = BattleRenderLayer.ToCanvas(cam, p);
            if (c.Z <= 0) return null;
            var v = new Vector2(c.X, c.Y);
            min = min == null ? v : Vector2.Min(min.Value, v);
            max = max == null ? v : Vector2.Max(max.Value, v);
        }
        return (min!.Value, max!.Value);
    }

    private static int HueIn(Screenshot s, Vector4 team, (Vector2 Min, Vector2 Max) box, float tolerance = 12f)
    {
        var lb = Letterbox.Fit(s.Width, s.Height);
        var a = lb.ToWindow(box.Min);
        var b = lb.ToWindow(box.Max);
        return Hue.Count(s, Hue.Hsv(team.X, team.Y, team.Z), (int)a.X, (int)a.Y, (int)MathF.Ceiling(b.X) + 1, (int)MathF.Ceiling(b.Y) + 1, tolerance);
    }

    private static bool OnCanvas((Vector2 Min, Vector2 Max) box, float top) =>
        box.Min.X > 20 && box.Max.X < Letterbox.DesignWidth - 20 && box.Min.Y > top && box.Max.Y < Letterbox.DesignHeight - 320;

    /// <summary>Where the poison's wall stands in view, the band at its foot holds purple. Returns whether any of the
    /// wall was in view.</summary>
    private static bool PoisonBand(Run run, Screenshot shot, string when)
    {
        var circle = PoisonCircle.Instance;
        if (circle == null || !circle.SceneObject.ActiveInHierarchy) return false;
        var cam = run.Manager.MainCamera!;
        var lb = Letterbox.Fit(shot.Width, shot.Height);
        var purple = Hue.Hsv(PoisonDrawer.WallFoot.R / 255f, PoisonDrawer.WallFoot.G / 255f, PoisonDrawer.WallFoot.B / 255f);
        int inView = 0, best = 0;
        for (int i = 0; i < 48; i++)
        {
            var a = MathF.Tau * i / 48;
            var foot = circle.Transform.Position + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * circle.PoisonRadius + new Vector3(0, 0.5f, 0);
            var c = BattleRenderLayer.ToCanvas(cam, foot);
            if (c.Z <= 0 || c.X < 30 || c.X > Letterbox.DesignWidth - 30 || c.Y < 270 || c.Y > Letterbox.DesignHeight - 200) continue;
            inView++;
            var w = lb.ToWindow(new Vector2(c.X, c.Y));
            var r = (int)MathF.Max(4f, 16f * lb.Scale);
            best = Math.Max(best, Hue.Count(shot, purple, (int)w.X - r, (int)w.Y - r, (int)w.X + r, (int)w.Y + r, hueTolerance: 24f));
        }
        if (inView == 0) return false;
        Assert.True(best >= 8, $"{when}: the poison wall is in view at {inView} points, but its band shows {best} purple pixels at most");
        return true;
    }

    /// <summary>The checks every picture of a battle passes.</summary>
    private void Look(Run run, Screenshot shot, string when)
    {
        var bm = run.Manager;
        var cd = CommonData.Instance;
        var player = bm.GetPlayerActor();
        if (player != null && player.IsAlive() && player.SceneObject.GetComponent<UnitFigure>() is { } mine
            && FigureBox(bm, mine) is { } heroBox)
        {
            var n = HueIn(shot, player.TeamColor, heroBox);
            Assert.True(n >= 12, $"{when}: the player's hero's box {heroBox} holds {n} pixels of its team colour");
        }
        else if (!bm.IsGameEnd()) Assert.Fail($"{when}: the player's hero is not in the picture");

        // An enemy legion in clear view holds its own colour, which is not the player's.
        var enemies = bm.GetLegionList().Where(l => l.LegionTP == Legion.AI_HERO && l.IsAlive() && l.Hero != null).ToList();
        var seen = enemies.Select(l => (Legion: l, Box: FigureBox(bm, l.Hero!.SceneObject.GetComponent<UnitFigure>()!)))
            .Where(e => e.Box is { } b && OnCanvas(b, 260)).ToList();
        if (seen.Count > 0)
        {
            // Effects, or a big soldier it fights, may hide a hero for a while; one rival in view has to show its colour,
            // on its hero or on the followers round it.
            int Shown(BattleLegion l, (Vector2 Min, Vector2 Max) heroBox) =>
                HueIn(shot, l.Hero!.TeamColor, heroBox) + l.Group.Sum(f =>
                    f.IsAlive() && f.SceneObject.GetComponent<UnitFigure>() is { } fig && FigureBox(bm, fig) is { } b && OnCanvas(b, 260)
                        ? HueIn(shot, l.Hero.TeamColor, b) : 0);
            var counts = seen.Select(e => (e.Legion.Team, e.Box, Pixels: Shown(e.Legion, e.Box!.Value))).ToList();
            Assert.All(counts, c => Assert.NotEqual(player?.Team ?? -1, c.Team));
            Assert.True(counts.Any(c => c.Pixels >= 6),
                $"{when}: no rival in view shows its team colour: {string.Join("; ", counts.Select(c => $"legion {c.Team} at {c.Box}: {c.Pixels}"))}");
        }

        Ui.HudScreenshotTests.LabelsRead(ScenePanel.Instance, when);

        // Figures stand under the head-up displays: each visible figure's top is below the point they hang from.
        foreach (var fig in FigureRegistry.Of(run.Host).Figures)
        {
            if (!fig.SceneObject.ActiveInHierarchy || fig.Look.Body != FigureBody.Humanoid || FigureBox(bm, fig) is not { } box
                || box.Max.X < 0 || box.Min.X > Letterbox.DesignWidth || box.Max.Y < 0 || box.Min.Y > Letterbox.DesignHeight) continue;
            var anchor = BattleRenderLayer.ToCanvas(bm.MainCamera!, fig.Transform.Position + new Vector3(0, cd.TitlePosY, 0));
            Assert.True(box.Min.Y > anchor.Y, $"{when}: {fig.SceneObject.Name} reaches {box.Min.Y:F0} px, over its head-up display at {anchor.Y:F0} px");
        }
    }

    /// <summary>A shown HP bar sits over its figure: its bottom above the figure's top, within 8 px of its anchor.</summary>
    private bool HpBar(Run run, string when)
    {
        var bm = run.Manager;
        var cd = CommonData.Instance;
        // A rival's bar if one is in view, else the player's own.
        var target = bm.GetLegionList().Where(l => l.IsAlive() && l.Hero?.PlayerHeadUI != null)
            .OrderBy(l => l.LegionTP == Legion.PLAYER)
            .Select(l => l.Hero!).FirstOrDefault(h => FigureBox(bm, h.SceneObject.GetComponent<UnitFigure>()!) is { } b && OnCanvas(b, 200));
        if (target == null) return false;
        target.PlayerHeadUI!.ShowHPUI(0.5f, target.Team == BattleUnit.PlayerTeam);
        run.Window.RunFrames(1);
        var bar = target.PlayerHeadUI.mHp!;
        var bottom = bar.LocalToGlobal(new Vector2(0, bar.Height)).Y;
        var box = FigureBox(bm, target.SceneObject.GetComponent<UnitFigure>()!)!.Value;
        var anchor = BattleRenderLayer.ToCanvas(bm.MainCamera!, target.Transform.Position + new Vector3(0, cd.TitlePosY, 0));
        Assert.True(bottom <= box.Min.Y, $"{when}: the HP bar's bottom at {bottom:F0} px reaches into its figure, whose top is at {box.Min.Y:F0} px");
        Assert.True(MathF.Abs(bottom - anchor.Y) <= 8f, $"{when}: the HP bar's bottom at {bottom:F0} px is {bottom - anchor.Y:F0} px from its anchor");
        return true;
    }

    /// <summary>Every shipped map as a player reaches it: the first two tutorials through their guide, the next two
    /// with the rivals matching gives them, the ordinary maps with a full field.</summary>
    public static TheoryData<string, int[], int> EveryMap => new()
    {
        { "Map_Tutorial", Array.Empty<int>(), 0 },
        { "Map_Tutorial2", new[] { 1000, 1090, 1100 }, 0 },
        { "Map_Tutorial3", new[] { 1000, 1061, 1071, 1331 }, 4 },
        { "Map_Tutorial4", new[] { 1000, 1061, 1071, 1331, 1521 }, 8 },
        { "Map1_1", AllGuides, 11 },
        { "Map2_1", AllGuides, 11 },
        { "Map3_1", AllGuides, 11 },
        { "Map3_2", AllGuides, 11 },
    };

    [Theory]
    [MemberData(nameof(EveryMap))]
    public void Every_map_when_its_opening_zoom_ends_shows_the_players_hero_and_a_rival_in_their_colours_under_their_head_up_displays(string map, int[] guides, int rivals)
    {
        using var run = Open(guides, () =>
        {
            // The first two tutorials bring their rivals on by their own steps.
            if (rivals == 0) TutorialManager.GetSingleton().StartBattleTutorial(map, null);
            else Matching.Instance.ShowPanelTutorial(rivals, map);
        });
        var bm = run.Manager;
        for (int i = 0; i < 30 * 20 && !bm.mIsCameraReady; i++) run.Host.Step(FrameClock.SimulationStep);
        Assert.True(bm.mIsCameraReady, "the opening zoom never ended");
        Assert.Equal(map, bm.SceneName);
        // A guide's words over the field are read and tapped away first, as a player does.
        for (int i = 0; i < 8 && GuidePanel.HasInstance && GuidePanel.Instance.Visiable(); i++)
        {
            var at = new Vector2(UiRoot.Inst.Width / 2, UiRoot.Inst.Height / 3);
            UiRoot.Inst.Input.TouchBegin(0, at);
            run.Host.Step(FrameClock.SimulationStep);
            UiRoot.Inst.Input.TouchEnd(0, at);
            Skip(run, 15);
        }
        var shot = Shoot(run, "zoomed-" + map);
        Look(run, shot, map);
        if (rivals > 0)
            Assert.True(bm.GetLegionList().Any(l => l.LegionTP == Legion.AI_HERO && l.IsAlive() && l.Hero != null
                && FigureBox(bm, l.Hero.SceneObject.GetComponent<UnitFigure>()!) is { } b && OnCanvas(b, 260)),
                $"{map}: no rival's hero stands in the picture when the zoom ends");
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_ordinary_battle_shows_the_player_a_rival_and_the_head_up_displays_over_the_figures_at_its_start_middle_and_end()
    {
        using var run = Open(tutorial: false);
        var start = Shoot(run, "battle-start");
        Look(run, start, "start");
        var barSeen = HpBar(run, "start");
        var wallSeen = PoisonBand(run, start, "start");

        Skip(run, 30 * 20);
        var middle = Shoot(run, "battle-middle");
        Look(run, middle, "middle");
        wallSeen |= PoisonBand(run, middle, "middle");
        barSeen |= HpBar(run, "middle");
        Assert.True(barSeen, "no legion's hero came into view to show an HP bar over");
        if (!wallSeen && !run.Manager.IsGameEnd() && run.Manager.GetPlayerLegion() is { } mine && mine.IsAlive() && PoisonCircle.Instance is { } c)
        {
            // Early on the wall stands out past the map's edge, where no legion goes: this one is set down just inside
            // it to look at it.
            var at = c.Transform.Position + new Vector3(0, 0, 1) * MathF.Max(0f, c.PoisonRadius - 6f);
            mine.Transform.Position = at;
            mine.Agent?.Warp(at);
            if (mine.Hero != null) mine.Hero.Transform.Position = at;
            Skip(run, 30 * 2);
            wallSeen = PoisonBand(run, Shoot(run, "battle-poison"), "at the wall");
        }

        Skip(run, 30 * 240);
        var end = Shoot(run, "battle-end");
        Look(run, end, "end");
        wallSeen |= PoisonBand(run, end, "end");
        Assert.True(wallSeen, "the poison's wall never came into view");
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_same_battle_on_the_same_frame_times_is_drawn_the_same_pixel_for_pixel()
    {
        // Five seconds in: crowds sway, and hits, dust and muzzle flashes play their spots.
        Screenshot Play(string name)
        {
            using var run = Open(tutorial: false);
            Skip(run, 30 * 5);
            return Shoot(run, name);
        }
        var first = Play("same-battle-1");
        var second = Play("same-battle-2");
        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        int differ = 0;
        for (int y = 0; y < first.Height; y++)
            for (int x = 0; x < first.Width; x++)
                if (!first.At(x, y).Equals(second.At(x, y))) differ++;
        Assert.True(differ == 0, $"{differ} pixels differ between two runs of the same battle");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_tutorial_battle_shows_the_player_and_the_head_up_displays_over_the_figures()
    {
        using var run = Open(tutorial: true);
        Skip(run, 30 * 3);
        Look(run, Shoot(run, "tutorial"), "tutorial");
        Assert.Empty(Errors);
    }
}
