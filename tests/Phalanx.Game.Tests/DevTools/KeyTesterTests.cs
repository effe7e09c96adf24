/*
 * Drives the small developer scenes the way a person would, with keys, clicks and menu texts, and
 * checks what they log, play, draw or change. Open starts a scene by name and runs one frame;
 * tests that care about the first frames call PrototypeScenes.Open directly. A theory sweeps the
 * plain scenes for errors, and the other tests pin down the behaviour of single ones. Frame counts
 * matter throughout: Press runs two frames, one with the keys down and one with them up, while
 * Hold runs none after the release.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Game.Foundation;
using Phalanx.Host.DevGui;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.DevTools;

public sealed class KeyTesterTests : DevSceneFixture
{

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// The cast yields null both for a missing scene and for one that answers another type, so
    /// NotNull covers the two. The frame at the end means that callers see the scene after its
    /// first step.
    /// </summary>
    private T Open<T>(string scene) where T : class
    {
        var made = PrototypeScenes.Open(scene, Host) as T;
        Assert.NotNull(made);
        Frames();
        return made!;
    }

    /// <summary>
    /// Taken from PrototypeScenes.Names, so a scene added there joins the sweep by itself unless it
    /// is excluded here by name.
    /// </summary>
    public static TheoryData<string> PlainScenes => new(PrototypeScenes.Names.Where(n => n is not ("BuffTester" or "CommonEmitter")));

    [Theory]
    [MemberData(nameof(PlainScenes))]
    public void Every_scene_opens_headless_and_takes_its_keys_without_an_error(string scene)
    {
        Assert.NotNull(PrototypeScenes.Open(scene, Host));
        Frames(3);
        // Keys go down one at a time, two frames apiece; the Hold after it covers two keys
        // together over a longer stretch.
        foreach (var key in Enum.GetValues<HostKey>()) Press(key);
        Hold(20, HostKey.W, HostKey.Space);
        Frames(40);
        // The menu pass has to come before Texts is read, since the texts are those of the drawn
        // menu.
        Host.DrawMenus();
        // ToList takes a copy first, because a click can change the texts being walked through.
        // The answer of ClickText is ignored: a text may be a plain label or may have gone after
        // an earlier click.
        foreach (var button in Host.Gui.Texts().Distinct().ToList()) Host.ClickText(button);
        Frames(5);
        // Runs the scene's gizmo drawing, so that an error logged there is caught by the check
        // that follows.
        Gizmos.Collect(Host);
        Assert.Empty(Errors);
        Assert.NotNull(Camera.Main(Host));
    }

    [Fact]
    public void SoundTest_plays_the_shot_where_it_stands()
    {
        Open<SoundTest>("SoundTest");
        // Played is static and outlives a test, so it is emptied to count just the sounds of this
        // key press. The exact list below also fails if the second frame of Press plays the shot
        // again.
        AudioMgr.Played.Clear();
        Press(HostKey.Space);
        Assert.Equal(new[] { "Char2_NormalShooting" }, AudioMgr.Played);
    }

    [Fact]
    public void MusicTest_plays_the_gun_shot_from_its_button()
    {
        Open<MusicTest>("MusicTest");
        AudioMgr.Played.Clear();
        Assert.True(Host.ClickText("Play"));
        Assert.Equal(new[] { "HandGunShooting" }, AudioMgr.Played);
    }

    [Fact]
    public void DrawCallTester_adds_a_character_per_button_and_swaps_only_the_common_materials_of_many_slotted_renderers()
    {
        var t = Open<DrawCallTester>("DrawCallTester");
        var before = Host.FindObjectsOfType<Renderer>().Count;
        // Clicks go by screen position, one on each of two buttons, so moving the buttons in the
        // tester breaks this test.
        Host.Click(new Vector2(50, 50));
        Host.Click(new Vector2(50, 160));
        Assert.True(Host.FindObjectsOfType<Renderer>().Count > before);
        Assert.Equal(2, Host.FindObjectsOfType<BattleActor>(includeInactive: true).Count);

        // A hand-made model with both kinds of renderer: the body has three material slots, two of
        // them a form of Common, and the hat has a single slot.
        var model = Host.CreateObject("Model");
        var body = model.AddComponent<ShapeRenderer>();
        body.SharedMaterials = new[] { new Material("Common"), new Material("Common (Instance)"), new Material("Skin") };
        var single = Host.CreateObject("Hat", model.Transform).AddComponent<ShapeRenderer>();
        single.SharedMaterial = new Material("Common");

        t.SetTeamColor(model, Color.Red);

        // The name with the (Instance) suffix counts as Common too, and Skin keeps its slot. The
        // hat stays as it was although its material is called Common, because it has one slot.
        Assert.Equal(new[] { "TeamCommon", "TeamCommon", "Skin" }, body.SharedMaterials.Select(m => m.Name));
        Assert.Equal("Common", single.SharedMaterial!.Name);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Held keys, expected state, expected attack flag. The mixed rows fix the precedence: S with A
    /// gives 1, as A does alone, while S with D gives 2, as S does alone. Space sets the flag and
    /// leaves the state to the other keys.
    /// </summary>
    public static TheoryData<HostKey[], int, bool> AnimationCases => new()
    {
        { Array.Empty<HostKey>(), 0, false },
        { new[] { HostKey.W }, 1, false },
        { new[] { HostKey.A }, 1, false },
        { new[] { HostKey.S }, 2, false },
        { new[] { HostKey.D }, 1, false },
        { new[] { HostKey.S, HostKey.A }, 1, false },
        { new[] { HostKey.S, HostKey.D, HostKey.Space }, 2, true },
        { new[] { HostKey.Space }, 0, true },
    };

    [Theory]
    [MemberData(nameof(AnimationCases))]
    public void TestAnimation_sets_the_state_from_the_held_keys(HostKey[] held, int state, bool attacking)
    {
        var t = Open<TestAnimation>("TestAnimation");
        // Hold rather than Press: Press would run a frame with the keys up before the state is
        // read.
        Hold(1, held);
        Assert.Equal((state, attacking), (t.anim!.GetInteger("state"), t.anim.GetBool("movingatk")));
    }

    [Theory]
    [InlineData(HostKey.W, 1, 0f)]
    [InlineData(HostKey.S, 1, 180f)]
    [InlineData(HostKey.A, 1, 270f)]
    [InlineData(HostKey.D, 1, 90f)]
    [InlineData(HostKey.Space, 5, -1f)]
    public void AnimatorTest_walks_or_plays_state_five_on_a_press(HostKey key, int state, float angle)
    {
        var t = Open<AnimatorTest>("AnimatorTest");
        // A value that no walking key gives, so the Space row can show that the angle was left
        // untouched.
        t.mAnim!.SetFloat("angle", -1f);
        Press(key);
        Assert.Equal((state, angle), (t.mAnim.GetInteger("state"), t.mAnim.GetFloat("angle")));
    }

    [Fact]
    public void PlayerAnimatorTest_keeps_picking_states_two_to_six_every_one_or_two_seconds()
    {
        var t = Open<PlayerAnimatorTest>("PlayerAnimatorTest");
        var anim = t.SceneObject.GetComponentInChildren<Animator>()!;
        var seen = new List<int>();
        // Forty seconds at 30 frames a second. With a pick every one or two seconds that makes 20
        // to 40 picks, enough room for the five states to turn up.
        for (int f = 0; f < 30 * 40; f++)
        {
            var before = anim.GetInteger("state");
            Frames();
            // Notes the state on a change, so picking the same state twice running adds nothing;
            // the first frame is noted regardless.
            if (anim.GetInteger("state") != before || f == 0) seen.Add(anim.GetInteger("state"));
        }
        Assert.All(seen, s => Assert.InRange(s, 2, 6));
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, seen.Distinct().Order());
    }

    [Fact]
    public void SetRandomColorForChar_paints_the_first_renderer_a_frame_after_its_start_and_keeps_its_other_colours()
    {
        // Opened without the helper, whose extra frame would hide the moment before the paint.
        var t = (SetRandomColorForChar)PrototypeScenes.Open("SetRandomColorForChar", Host)!;
        var renderer = t.SceneObject.GetComponentInChildren<Renderer>()!;
        // A colour set beforehand shows at the end that painting adds to the renderer's block
        // instead of replacing it.
        var own = new PropertyBlock();
        own.SetColor("_Rim", Color.Blue);
        renderer.SetPropertyBlock(own);
        Frames();
        // After one frame the team colour is still missing; the second frame brings it.
        Assert.False(renderer.TryGetColor(ShapeRenderer.TeamColorProperty, out _));
        Frames();
        Assert.True(renderer.TryGetColor(ShapeRenderer.TeamColorProperty, out var team));
        Assert.Equal(1f, team.A);
        Assert.Equal(Color.Blue, renderer.GetColor("_Rim"));
    }

    [Fact]
    public void Tester_dissolves_after_a_second_over_thirty_frames_and_escape_turns_it_off()
    {
        var t = Open<Tester>("Tester");
        Assert.Equal(3, t.mMats.Count);
        Press(HostKey.Space);
        // Both frames of Press fall inside the waiting second, so the dissolve is switched on but
        // its value has not moved from 1.
        Assert.All(t.mMats, m => Assert.Equal((1, 1f), (m.GetInt("_DissToggle"), m.GetFloat("_DissValue"))));
        // Thirty frames of waiting and thirty of dissolving fit in 80, and the exact count below
        // shows that the logging stops afterwards.
        Frames(80);
        Assert.Equal(30, Infos.Count(l => l.StartsWith("aDissv=> ")));
        // Each of the 30 frames takes one step off, so 1 - 30 x 1/30 leaves about 0.
        Assert.All(t.mMats, m => Assert.Equal(1f - 30 * FrameClock.SimulationStep, m.GetFloat("_DissValue"), 3));

        Press(HostKey.Escape);
        Assert.All(t.mMats, m => Assert.Equal(0, m.GetInt("_DissToggle")));

        Press(HostKey.F1);
        Frames(80);
        // The F1 run logs under a prefix of its own, and 31 lines rather than 30.
        Assert.Equal(31, Infos.Count(l => l.StartsWith("===>")));
    }

    [Fact]
    public void Tester_F2_drops_a_small_ball_inside_its_box()
    {
        var t = Open<Tester>("Tester");
        // The place varies, so several drops test the range better than one.
        for (int i = 0; i < 5; i++) Press(HostKey.F2);
        var balls = Host.FindObjectsOfType<ShapeRenderer>().Where(s => s.SceneObject.Name == "Sphere").ToList();
        Assert.Equal(5, balls.Count);
        Assert.All(balls, b =>
        {
            Assert.Equal(new Vector3(0.2f), b.Transform.LocalScale);
            Assert.InRange(b.Transform.Position.X, -1f, 1f);
            Assert.InRange(b.Transform.Position.Y, -1f, 1f);
            Assert.Equal(0f, b.Transform.Position.Z);
        });
    }

    [Fact]
    public void CloneParticleSystem_copies_its_template_at_the_origin()
    {
        var c = Open<CloneParticleSystem>("CloneParticleSystem");
        var before = Host.FindObjectsOfType<ParticleSystem>().Count;
        Press(HostKey.Space);
        Assert.True(Host.FindObjectsOfType<ParticleSystem>().Count > before);
        // The field go holds a name, which the host looks up.
        Assert.NotNull(Host.Find(c.go));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ShakeTester_is_heard_only_by_listeners_without_an_argument()
    {
        Open<ShakeTester>("ShakeTester");
        int plain = 0, withArg = 0;
        // Both listeners are registered under the same event name, so they differ in nothing but
        // the argument they take.
        EventHelper.Inst.Add(GameEvents.ShakeCamera.Name, () => plain++);
        EventHelper.Inst.Add(GameEvents.ShakeCamera.Name, (object? _) => withArg++);
        Press(HostKey.Space);
        Assert.Equal((1, 0), (plain, withArg));
    }

    [Fact]
    public void ColliderTester_freezes_and_frees_the_host_time_and_logs_the_scale_each_frame()
    {
        Open<ColliderTester>("ColliderTester");
        // Drops what the opening frame logged, so that the lines below come from Press alone.
        Lines.Clear();
        Press(HostKey.Space);
        Assert.Equal(0f, Host.Clock.TimeScale);
        // Two frames, two lines, both already 0: the scale changes before it is logged in the
        // frame of the press. The second press shows that keys still work while time stands still.
        Assert.Equal(new[] { "======0", "======0" }, Infos);
        Press(HostKey.Space);
        Assert.Equal(1f, Host.Clock.TimeScale);
    }

    [Fact]
    public void MathTester_sums_the_ways_toward_it_and_draws_them()
    {
        var m = Open<MathTester>("MathTester");
        // The ways from x = -3 and x = 3 cancel out, which leaves the one from z = -5 toward +z.
        // The result has length 1, not 5.
        m.trans1!.Position = new Vector3(-3, 0, 0);
        m.trans2!.Position = new Vector3(3, 0, 0);
        m.trans3!.Position = new Vector3(0, 0, -5);
        Press(HostKey.Space);
        Assert.Equal(new Vector3(0, 0, 1), m.mDIR);
        var lines = Gizmos.Collect(Host);
        Assert.Equal(3, lines.Count(l => l.Color == Color.Green && l.To == m.Transform.Position));
        // The red line is the summed direction drawn 100 units long.
        Assert.Contains(new GizmoLine(Vector3.Zero, new Vector3(0, 0, 100), Color.Red), lines);
    }

    [Fact]
    public void GridDraw_draws_a_closed_circle_of_its_radius()
    {
        var g = Open<GridDraw>("GridDraw");
        var lines = Gizmos.Collect(Host);
        // 36 pieces of 10 degrees each.
        Assert.Equal(36, lines.Count);
        Assert.All(lines, l => Assert.Equal(g.r, Vector3.Distance(l.From, g.Transform.Position), 3));
        // The end of the last piece has to meet the start of the first, within rounding.
        Assert.True(Vector3.Distance(lines[0].From, lines[^1].To) < 1e-4f);
    }

    [Fact]
    public void RaycastTester_reports_the_hits_both_ways_and_the_first_hit()
    {
        Open<RaycastTester>("RaycastTester");
        Press(HostKey.Space);
        // The order counts: nearest first going out, and Far before Near coming back. Beyond is
        // missing from the way back, and the single casts stop at Near.
        Assert.Equal(new[]
        {
            "RaycastAll HIT : Near", "RaycastAll HIT : Far", "RaycastAll HIT : Beyond",
            "RaycastAll HIT BACK: Far", "RaycastAll HIT BACK: Near",
            "Raycast HIT : Near (BoxCollider)", "Linecast HIT : Near (BoxCollider)",
        }, Infos.Where(l => l.Contains("HIT")));
    }

    public static TheoryData<float, float, float> AngleCases => new()
    {
        // yaw of trans3, unsigned angle, the tester's angle
        { 90f, 90f, 360f - 90f },
        { -90f, 90f, 90f },
        { 0f, 0f, 0f },
        { 180f, 180f, 180f },
    };

    /// <summary>
    /// The 180 degree row is the awkward one for FromToRotation: the cross product of opposite
    /// vectors is zero and names no axis, yet the turn must still carry one forward onto the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(AngleCases))]
    public void RotationTester_reports_the_angle_counted_the_other_way_when_the_turn_is_upward(float yaw, float unsigned, float rot)
    {
        var r = Open<RotationTester>("RotationTester");
        r.trans3!.EulerAngles = new Vector3(0, yaw, 0);
        Press(HostKey.Space);
        // Keeps the decimal point when parsing, whatever the culture of the machine.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(unsigned, float.Parse(Infos.First(l => l.StartsWith("angle11")).Split(':')[1], inv), 2);
        Assert.Equal(unsigned, float.Parse(Infos.First(l => l.StartsWith("angle22")).Split(':')[1], inv), 2);
        Assert.Equal(rot, RotationTester.Rot(r.trans1!.Forward, r.trans3.Forward), 2);
        var turn = RotationTester.FromToRotation(r.trans1.Forward, r.trans3.Forward);
        Assert.True(Vector3.Distance(r.trans3.Forward, Vector3.Transform(r.trans1.Forward, turn)) < 1e-3f);
    }

    [Fact]
    public void NewBehaviourScript_logs_its_callbacks_and_whether_the_camera_sees_it()
    {
        var n = (NewBehaviourScript)PrototypeScenes.Open("NewBehaviourScript", Host)!;
        Frames(2);
        // The first IsInView comes before OnShown, so the script's own view test does not wait for
        // the callback.
        Assert.Equal(new[] { "OnEnabled", "OnStart", "IsInView", "OnShown", "IsInView" }, Infos.Take(5));

        Lines.Clear();
        // Out of the camera's sight, two frames log OnHidden once and IsInView not at all.
        n.Transform.Position = new Vector3(0, 0, -200);
        Frames(2);
        Assert.Equal(new[] { "OnHidden" }, Infos);
        n.Enabled = false;
        // No frame runs in between: OnDisabled is logged as soon as Enabled is set.
        Assert.Equal("OnDisabled", Infos.Last());
    }
}
