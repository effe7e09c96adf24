/*
 * Checks the battle's drawing and its timing. Two tests run the desktop program on a scene for a
 * set number of frames, then count pixels near expected colours in the screenshot, so they depend
 * on how much of a colour is visible and not on where it lies. The third plays one seeded battle
 * twice, headless and through an in-process window fed uneven frame times, and compares the
 * fingerprints. Stick input is tied to simulation frames so that both runs receive the same
 * pushes, and Fresh must come before each run because battles leave shared state behind.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Tests.Rendering;
using Raylib_cs;
using HostColor = Phalanx.Host.Presentation.Color;

namespace Phalanx.Desktop.Tests;

/// <summary>The developer battle drawn by the desktop program, and the window loop playing it as the headless run does.</summary>
[Collection("in-process window")]
public sealed class BattleWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-battle-")
{
    /// <summary>
    /// DeltaTime is static and outlives the test, so it is put back to zero for whichever test runs
    /// next.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        CommonDefine.DeltaTime = 0f;
    }

    /// <summary>The grass ground as its texture shows it on average.</summary>
    private static readonly Color Grass = FieldDraw.Scale(GroundLook.Of(GroundMaterial.Grass).Ground, 0.88f);

    /// <summary>
    /// The cast cuts off the fraction after clamping: 0.95, 0.3, 0.25 becomes 242, 76, 63. Alpha is
    /// always opaque, whatever the input holds.
    /// </summary>
    private static Color Bytes(HostColor c) =>
        new((int)Math.Clamp(c.R * 255f, 0, 255), (int)Math.Clamp(c.G * 255f, 0, 255), (int)Math.Clamp(c.B * 255f, 0, 255), 255);

    /// <summary>Pixels near a colour; the head-up display's translucent camp circles may lie over units, hence the wider tolerance.</summary>
    private static int Count(Screenshot s, Color c, int tolerance = 12) => s.Count(c, 0, 0, s.Width, s.Height, tolerance);

    [Fact]
    public void A_seeded_battle_is_drawn_with_its_units_the_circle_and_the_pickups()
    {
        if (X.Problem != null) Assert.Fail(X.Problem);
        var shot = Path.Combine(Dir.FullName, "battle.png");
        var (code, output) = RunDesktop("--scene", BattleShowcase.SceneName, "--screenshot", shot, "--frames", "120", "--data", Path.Combine(Dir.FullName, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("[Error]", output);
        var px = Screenshot.Load(shot);

        // Drops the instance an earlier test may have left, so the team colours are not read from
        // it.
        CommonData.SetInstance(null);
        var teams = CommonData.Instance.TeamColors;
        // Team numbers start at 1 and the colour list at 0, hence the minus one.
        var player = Bytes(teams[BattleUnit.PlayerTeam - 1]);
        var looks = new (string What, Color Color, int AtLeast, int Tolerance)[]
        {
            ("the ground inside the circle", Grass, 2000, 30),
            ("the chest", FieldObjectDrawer.Gold, 30, 30),
            ("the attack pickup", Bytes(new HostColor(0.95f, 0.3f, 0.25f)), 30, 40),
        };
        foreach (var (what, color, atLeast, tolerance) in looks)
        {
            var n = Count(px, color, tolerance);
            Assert.True(n >= atLeast, $"{what}: {n} pixels of {color}");
        }
        // A pixel counts as purple when blue beats green by more than 25 and red beats it by more
        // than 10: (120, 80, 130) counts, while a grey, with equal channels, cannot.
        var purple = 0;
        for (int y = 0; y < px.Height; y++)
            for (int x = 0; x < px.Width; x++)
                if (px.At(x, y) is var c && c.B > c.G + 25 && c.R > c.G + 10) purple++;
        Assert.True(purple >= 400, $"the poison beyond the circle's edge: {purple} pixels");
        // Figures are lit, so their cloth is matched by hue.
        var hero = Hue.Count(px, Hue.Hsv(player), 0, 0, px.Width, px.Height);
        Assert.True(hero >= 20, $"the player's hero: {hero} pixels of {player}'s hue");
        // The five counts are summed before the check, so one legion may be hidden as long as the
        // others show enough.
        var others = Enumerable.Range(1, 5).Sum(t => Hue.Count(px, Hue.Hsv(Bytes(teams[t - 1])), 0, 0, px.Width, px.Height, hueTolerance: 8f));
        Assert.True(others >= 80, $"computer legions: {others} pixels");
    }

    [Fact]
    public void A_test_scene_without_a_battle_is_drawn_on_its_floor_with_its_shapes_and_developer_lines()
    {
        if (X.Problem != null) Assert.Fail(X.Problem);
        var shot = Path.Combine(Dir.FullName, "nav.png");
        var (code, output) = RunDesktop("--scene", "NavTesters", "--screenshot", shot, "--frames", "20", "--data", Path.Combine(Dir.FullName, "data"));
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.DoesNotContain("[Error]", output);
        var px = Screenshot.Load(shot);
        var looks = new (string What, Color Color, int AtLeast, int Tolerance)[]
        {
            ("the floor", Grass, 2000, 30),
            ("the wall and the markers", new Color(255, 255, 255, 255), 200, 12),
            ("the polygon's green outline", new Color(0, 255, 0, 255), 40, 12),
        };
        // The counts are lower limits, so small shifts in the picture pass while a shape that is
        // not drawn fails under its own name.
        foreach (var (what, color, atLeast, tolerance) in looks)
        {
            var n = Count(px, color, tolerance);
            Assert.True(n >= atLeast, $"{what}: {n} pixels of {color}");
        }
    }

    private (int ExitCode, string Output) RunDesktop(params string[] args) => DesktopProgram.Run(X, args);

    // ----- the loop -----

    /// <summary>The player's stick, pushed and let go at set simulation frames, whatever the drawing does.</summary>
    private sealed class ScriptedStick : Component
    {
        /// <summary>
        /// Both directions have length 1 (0.36 + 0.64 = 1), so frame 120 turns the stick without
        /// changing how hard it is pushed. Entries must keep to frames the run reaches.
        /// </summary>
        public static readonly (long Frame, JoysticState State, Vector2 Dir)[] Script =
        {
            (40, JoysticState.Begin, new Vector2(1, 0)), (41, JoysticState.Move, new Vector2(1, 0)),
            (120, JoysticState.Move, new Vector2(0.6f, 0.8f)), (200, JoysticState.End, Vector2.Zero),
        };

        protected override void Tick()
        {
            // The frame number must match exactly, so an entry fires only in the tick of its own
            // frame; the null check lets it pass quietly when nothing listens.
            foreach (var (frame, state, d) in Script)
                if (Host.Clock.FrameCount == frame) JoystickPanel.JoysticAction?.Invoke(state, d);
        }
    }

    /// <summary>
    /// Call it before creating the host of a run, since it moves the current context to a new run
    /// and clears the battle caches.
    /// </summary>
    private static void Fresh()
    {
        HostContext.Current.NextRun();
        ForgetBattleCaches();
    }

    /// <summary>
    /// Both runs must open the battle here: the same seed, the autopilot off and the same stick
    /// leave the frame timing as the difference under test.
    /// </summary>
    private static ShowcaseDriver OpenScripted(SceneHost host)
    {
        var driver = BattleShowcase.Open(host, seed: 5);
        driver.Autopilot = false;
        host.CreateObject("Stick").AddComponent<ScriptedStick>();
        return driver;
    }

    [Fact]
    public void The_window_loop_with_uneven_frame_times_plays_the_same_battle_as_the_headless_run()
    {
        if (X.Problem != null) Assert.Fail(X.Problem);
        // 360 frames, well past the last stick entry at 200, so the battle also runs on after the
        // release.
        const int frames = 30 * 12;

        Fresh();
        var headless = new HeadlessHost();
        var hd = OpenScripted(headless.Host);
        var start = hd.Manager!.GetPlayerActor()!.Transform.Position;
        headless.StepFrames(frames);
        // Taken before the second Fresh resets the shared state, and kept as the value the window
        // run has to reach.
        var expected = BattleShowcase.Fingerprint(hd.Manager!);
        // Without this check two runs that both ignored the stick would still match.
        Assert.True(Vector3.Distance(start, hd.Manager!.GetPlayerActor()!.Transform.Position) > 1f, "the stick moved the player");

        Fresh();
        var host = new SceneHost { RethrowExceptions = true };
        using var window = OpenWindow(host, "Phalanx loop test");
        // With the battle layer attached the window really draws, so the comparison also shows
        // whether drawing disturbs the simulation.
        window.Layers.Add(new BattleRenderLayer(host));
        var wd = OpenScripted(host);
        // One stepper serves the whole loop, so whatever time it carries from one drawn frame to
        // the next is kept.
        var stepper = new FrameStepper();
        // A window that draws at uneven rates: fast frames, slow frames, a stall and a hitch.
        var times = new[] { 0.004, 0.016, 0.0333, 0.05, 0.011, 0.2, 0.0167, 0.07 };
        int i = 0;
        while (host.Clock.FrameCount < frames)
        {
            var left = frames - host.Clock.FrameCount;
            // The times repeat in a cycle, capped at the time the remaining frames need: with one
            // frame left, the 0.2 stall shrinks to a single simulation step and the loop does not
            // run past the target.
            var dt = Math.Min(times[i++ % times.Length], left * (double)FrameClock.SimulationStep);
            window.PlayFrame(stepper, dt);
        }

        // Checked first, because fingerprints are comparable only at the same simulation frame.
        Assert.Equal(frames, host.Clock.FrameCount);
        Assert.Equal(expected, BattleShowcase.Fingerprint(wd.Manager!));
        Assert.Empty(Errors);
    }
}
