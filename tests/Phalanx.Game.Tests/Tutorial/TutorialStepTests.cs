/*
 * Runs tutorial steps one by one in a small battle world, with the scene objects built in code
 * instead of read from a map. Step puts a step on a new object, and Below hangs a repeating Probe
 * under it. A step without an authored list runs its children, so the probe shows how often the
 * step fired and what it handed down. Tests of waiting steps run a frame first, then send cues,
 * move legions or let time pass, and count the probe's runs. Later tests cover the order of
 * chained steps and the clean-up when a battle ends.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tutorial.Steps;
using Phalanx.Game.Tests.Battle;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Tutorial;

/// <summary>Records every run of its action with the arguments it was handed.</summary>
public sealed class Probe : Tutorial_Trigger
{
    /// <summary>
    /// One entry for each run, holding the arguments of that run, so the last entry is what the
    /// latest run was handed.
    /// </summary>
    public readonly List<object[]> Runs = new();
    /// <summary>
    /// Static, so that runs of different probes fall into one sequence. The test class empties it
    /// in its constructor, before each case.
    /// </summary>
    public static readonly List<string> Order = new();
    public override void OnExcuteLogic(object[] args)
    {
        Runs.Add(args);
        Order.Add(SceneObject.Name);
    }
}

public sealed class TutorialStepTests : IDisposable
{
    private readonly BattleWorld w = new();
    public TutorialStepTests() => Probe.Order.Clear();
    public void Dispose() => w.Dispose();

    private T Step<T>(string name, Transform? parent = null, Action<T>? setup = null) where T : Tutorial_Trigger, new()
    {
        var o = w.Host.CreateObject(name, parent);
        var s = new T();
        // The fields are set before the step is attached, so they are in place whenever the scene
        // first starts it.
        setup?.Invoke(s);
        o.AddComponent(s);
        return s;
    }

    // The probe repeats, so it shows every run of the step above it.
    private Probe Below(Tutorial_Trigger step) => Step<Probe>(step.SceneObject.Name + "/probe", step.Transform, p => p.Repeat = true);

    // ----- the event-driven wait steps -----

    public static IEnumerable<object[]> EventCases()
    {
        // Gives each cue the type (string, object?), so that ids, positions and joystick states
        // fit in one array.
        static (string, object?) E(string n, object? p) => (n, p);
        var at = new Vector3(4, 0, 5);
        // step, the cues fired, how often its next steps run, what the last run was handed
        yield return Case("recruits: the third with the id fires", () => new SoliderRecuritTrigger { RefreshID = 1, TotalNum = 3 },
            new[] { E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 2), E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 1) }, 1, null);
        // The count is not reset by firing: with four matches and a total of 2, the second, third
        // and fourth each fire, which makes 3 runs.
        yield return Case("recruits with repeat: every match from the count on", () => new SoliderRecuritTrigger { RefreshID = 1, TotalNum = 2, Repeat = true },
            new[] { E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 1), E("TUTORIAL_RECURITED", 1) }, 3, null);
        yield return Case("chests: hands down its refresh id", () => new ChestRecuritTrigger { RefreshID = 5, TotalNum = 1 },
            new[] { E("TUTORIAL_CHEST_RECURITED", 4), E("TUTORIAL_CHEST_RECURITED", 5) }, 1, new object[] { 5 });
        // TotalNum is left unset, so the first pickup must be enough; the second adds nothing
        // because the step does not repeat.
        yield return Case("airdrops: one pickup by default", () => new KongtouRecuritTrigger { RefreshID = 7 },
            new[] { E("ON_BUFF_RECURIT", 7), E("ON_BUFF_RECURIT", 7) }, 1, null);
        // The first death only counts. The second completes the total, and its place is the one
        // handed on.
        yield return Case("kills: hands down where the hero died", () => new AIDeadTrigger { TotalNum = 2 },
            new[] { E("TUTORIAL_AI_DEAD", Vector3.Zero), E("TUTORIAL_AI_DEAD", at) }, 1, new object[] { at });
        yield return Case("kills: another payload kind is not a kill", () => new AIDeadTrigger(),
            new[] { E("TUTORIAL_AI_DEAD", 3) }, 0, null);
        // The payloads 12 and 3 match neither TeamID nor TargetTeamID, yet the first attack fires
        // the step.
        yield return Case("attacks: any attack, whatever the teams say", () => new PlayerAttackTrigger { TeamID = 5, TargetTeamID = 6 },
            new[] { E("TUTORIAL_LEGION_ATTACK", 12), E("TUTORIAL_LEGION_ATTACK", 3) }, 1, null);
        yield return Case("moves: only the wanted joystick state", () => new PlayerMoveTrigger { MoveState = JoysticState.End },
            new[] { E("TUTORIAL_LEGION_MOVE", JoysticState.Begin), E("TUTORIAL_LEGION_MOVE", JoysticState.Move), E("TUTORIAL_LEGION_MOVE", JoysticState.End) }, 1, null);
        // The first cue has the right id on another event, the second the right event with another
        // id; only the third matches both.
        yield return Case("UI events: the named event with the id", () => new Tutorial_UIEventCallback { EventName = "GuideEnd", EventID = 1000 },
            new[] { E("GuideClick", 1000), E("GuideEnd", 999), E("GuideEnd", 1000) }, 1, null);
    }

    /// <summary>
    /// A null for the last arguments means the steps below are run with an empty array, or not at
    /// all when the expected count is 0.
    /// </summary>
    private static object[] Case(string name, Func<Tutorial_Trigger> make, (string, object?)[] cues, int runs, object[]? last) =>
        new object[] { name, make, cues, runs, last! };

    /// <summary>
    /// The step comes as a factory, so it is created inside the world of its own case and not while
    /// the cases are listed.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventCases))]
    public void Event_wait_steps_run_their_next_steps_when_their_cue_comes(string name, Func<Tutorial_Trigger> make, (string, object?)[] cues, int runs, object[]? last)
    {
        var o = w.Host.CreateObject(name);
        var step = make();
        o.AddComponent(step);
        var probe = Below(step);
        w.Frames(1);
        foreach (var (cue, payload) in cues) EventHelper.Inst.On(cue, payload);
        Assert.Equal(runs, probe.Runs.Count);
        if (last != null) Assert.Equal(last, probe.Runs[^1]);
        else if (runs > 0) Assert.Empty(probe.Runs[^1]);

        // Once the map is gone, later battles' cues reach nothing.
        w.Host.Destroy(o);
        // The frame lets the removal finish before the cues are sent again.
        w.Frames(1);
        foreach (var (cue, payload) in cues) EventHelper.Inst.On(cue, payload);
        // The repeating case shows a leftover listener best: its four matches would raise the 3
        // runs to 7.
        Assert.Equal(runs, probe.Runs.Count);
    }

    [Fact]
    public void A_wait_step_on_an_inactive_object_listens_only_once_switched_on()
    {
        var holder = w.Host.CreateObject("holder");
        holder.SetActive(false);
        var wait = Step<PlayerAttackTrigger>("wait", holder.Transform);
        var probe = Below(wait);
        // This step stands outside the holder, so it can run while the holder is switched off.
        var on = Step<Tutorial_SetGameObjActive>("on", setup: s => { s.Obj = holder; s.Active = true; });
        w.Frames(1);
        GameEvents.TutorialLegionAttack.Raise(1);
        Assert.Empty(probe.Runs);
        on.OnExcute(Array.Empty<object>());
        w.Frames(1);
        GameEvents.TutorialLegionAttack.Raise(1);
        // A single run shows that the attack raised while the holder was off was missed, not saved
        // up for later.
        Assert.Single(probe.Runs);
    }

    // ----- the polled wait steps -----

    private BattleLegion LegionAt(int team, Vector3 at) => w.Legion(team, w.Actor(team, at, EUnitType.AI_HERO));

    /// <summary>
    /// With radius 4 around x = 10, the inside runs from 6 to 14. Entering fires at the first 9
    /// only, even with Repeat set. Leaving needs a stay inside first: 0, 20, 0 never fires, while
    /// 10, 2, 10, 2, 10 fires at the first 2 and, when repeating, at the second as well.
    /// </summary>
    [Theory]
    [InlineData(TriggerTYPE.TargetInCircle_ByTeamID, false, new[] { 0f, 9f, 0f, 9f }, 1)]
    [InlineData(TriggerTYPE.TargetInCircle_ByTeamID, true, new[] { 0f, 9f, 0f, 9f }, 1)]
    [InlineData(TriggerTYPE.TargetOutCircle_ByTeamID, false, new[] { 0f, 20f, 0f }, 0)]
    [InlineData(TriggerTYPE.TargetOutCircle_ByTeamID, false, new[] { 10f, 2f, 10f, 2f, 10f }, 1)]
    [InlineData(TriggerTYPE.TargetOutCircle_ByTeamID, true, new[] { 10f, 2f, 10f, 2f, 10f }, 2)]
    public void Area_steps_fire_on_entering_or_on_leaving_after_having_been_inside(TriggerTYPE tp, bool repeat, float[] xs, int runs)
    {
        var area = Step<StaticTrigger>("area", setup: s => { s.TP = tp; s.Radius = 4f; s.TeamID = 12; s.Repeat = repeat; });
        area.Transform.Position = new Vector3(10, 0, 0);
        var probe = Below(area);
        var legion = LegionAt(12, new Vector3(xs[0], 0, 0));
        // A legion of another team stands at the centre all the time; a step that ignored TeamID
        // would be set off by it.
        LegionAt(3, new Vector3(10, 0, 0));
        foreach (var x in xs)
        {
            legion.Transform.Position = new Vector3(x, 0, 0);
            // The area is polled, so each position needs a frame of its own to be noticed.
            w.Frames(1);
        }
        Assert.Equal(runs, probe.Runs.Count);
    }

    [Fact]
    public void A_box_area_uses_the_bottom_face_of_its_collider()
    {
        var area = Step<StaticTrigger>("box", setup: s => { s.BOXTP = TriggerBoxTP.BOX2D; s.TeamID = 12; });
        var box = area.SceneObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 2, 2);
        area.Transform.Position = new Vector3(20, 0, 0);
        area.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var probe = Below(area);
        // Turned a quarter, the box reaches 1 along x and 2 along z from its centre.
        var legion = LegionAt(12, new Vector3(21.5f, 0, 0));
        // At 1.5 from the centre along x the legion would be inside the unturned box, which
        // reaches 2, but is outside the turned one, which reaches 1.
        w.Frames(2);
        Assert.Empty(probe.Runs);
        // The test never sets this; the step itself turns the collider into a trigger.
        Assert.True(box.IsTrigger);
        // Now 0.5 along x and 1.8 along z from the centre, which is inside only if the rotation is
        // taken into account.
        legion.Transform.Position = new Vector3(20.5f, 0, 1.8f);
        w.Frames(1);
        Assert.Single(probe.Runs);
    }

    [Fact]
    public void Every_fallen_rival_on_a_tutorial_map_counts_once_whether_struck_down_or_carried_off()
    {
        // The battle must know a tutorial runner for this to be a tutorial map.
        w.Manager.mTutorialRefreshMGR = w.Host.CreateObject("TUTORIALMGR").AddComponent<Tutorial_RefreshMgr>();
        var beaten = Step<AIDeadTrigger>("beaten", setup: s => s.TotalNum = 2);
        var probe = Below(beaten);
        w.Frames(1);
        var struck = LegionAt(3, new Vector3(2, 0, 0));
        var carried = LegionAt(4, new Vector3(6, 0, 1));

        struck.Hero!.Hurt(BattleWorld.Hit(1e6f), EDamageTP.Normal, Vector3.Zero);
        // No frame has passed since the blow, so the death is counted at once and not by polling.
        Assert.Equal(1, beaten.mTotal);
        // A tornado lifts its catch away and drops it dead: no blow, yet the rival is gone all the same.
        carried.Hero!.SetState(EActorState.TORNADO);
        carried.Hero.SetState(EActorState.DEAD);
        Assert.Equal(2, beaten.mTotal);
        // One run with one argument: the place of the second rival, whose death completed the
        // total of 2.
        Assert.Equal(new Vector3(6, 0, 1), Assert.IsType<Vector3>(Assert.Single(Assert.Single(probe.Runs))));
    }

    [Fact]
    public void A_death_step_waits_for_the_team_to_be_in_the_battle_and_dead()
    {
        var dead = Step<StaticTrigger>("dead", setup: s => { s.TP = TriggerTYPE.UnitDead_ByTeamID; s.TeamID = 4; });
        var probe = Below(dead);
        // A team that has not appeared yet must not be taken for a dead one.
        w.Frames(2);
        Assert.Empty(probe.Runs);
        var legion = LegionAt(4, Vector3.Zero);
        w.Frames(1);
        Assert.Empty(probe.Runs);
        legion.Hero!.Hurt(BattleWorld.Hit(1e6f), EDamageTP.Normal, Vector3.Zero);
        w.Frames(2);
        Assert.Single(probe.Runs);
    }

    [Fact]
    public void A_delay_counts_unscaled_seconds_from_its_first_execution_and_runs_its_next_steps_once()
    {
        var delay = Step<DelayTimeTrigger>("delay", setup: s => s.DelayTime = 2f);
        var probe = Below(delay);
        w.Frames(1);
        // Time before the first execution does not count, although it is longer than the delay.
        w.Seconds(5f);
        Assert.Empty(probe.Runs);
        // With the game clock stopped, only unscaled time can still carry the delay on.
        w.Host.Clock.TimeScale = 0f;
        delay.OnExcute(new object[] { 1 });
        w.Seconds(1f);
        // A second execution must not restart the count: 1 + 1.1 seconds passes the 2 from the
        // first execution, but would fall short if counted from here.
        delay.OnExcute(Array.Empty<object>());
        Assert.Empty(probe.Runs);
        w.Seconds(1.1f);
        Assert.Single(probe.Runs);
        // The argument 1 given to the first execution is not handed on.
        Assert.Empty(probe.Runs[0]);
        w.Seconds(3f);
        // Once it has fired, a further execution starts no new count.
        delay.OnExcute(Array.Empty<object>());
        w.Seconds(3f);
        Assert.Single(probe.Runs);
        w.Host.Clock.TimeScale = 1f;
    }

    // ----- chaining -----

    [Fact]
    public void Steps_run_depth_first_once_unless_repeated_and_children_stand_in_for_an_empty_list()
    {
        var a = Step<Probe>("A");
        Step<Probe>("A1", a.Transform);
        var a2 = Step<Probe>("A2", a.Transform);
        // A child with two steps offers only its first.
        a2.SceneObject.AddComponent(new Tutorial_BattleLogic_pause { IsPause = true });
        // Child 0 is A1, so this probe hangs one level deeper and shows whether A1's branch is
        // finished before A2 begins.
        Step<Probe>("A11", a.Transform.GetChild(0));
        var b = Step<Probe>("B", setup: s => s.Repeat = true);
        var mgr = w.Host.CreateObject("TUTORIALMGR").AddComponent<Tutorial_RefreshMgr>();
        mgr.TutorialSteps.AddRange(new Tutorial_Trigger[] { a, b });
        w.Frames(1);

        mgr.TutorialStart();
        Assert.Equal(new[] { "A", "A1", "A11", "A2", "B" }, Probe.Order);
        // The pause step is the second one on A2, so it has not run and the flag is still down.
        Assert.False(TutorialManager.GetSingleton().IsPauseLogicExpectPlayer);
        mgr.TutorialStart();
        // A has had its one run, which silences its whole branch on the second start; only the
        // repeating B runs again.
        Assert.Equal(new[] { "A", "A1", "A11", "A2", "B", "B" }, Probe.Order);
    }

    [Fact]
    public void An_authored_list_replaces_the_children()
    {
        var a = Step<Probe>("A");
        Step<Probe>("child", a.Transform);
        var other = Step<Probe>("other");
        // With one entry in the list, the child is no longer a next step and must stay out of the
        // order.
        a.NextTrigger.Add(other);
        a.OnExcute(Array.Empty<object>());
        Assert.Equal(new[] { "A", "other" }, Probe.Order);
    }

    // ----- the end of a tutorial battle -----

    [Theory]
    [InlineData(GameEndEnum.WIN, false)]
    [InlineData(GameEndEnum.LOSE, false)]
    [InlineData(GameEndEnum.WIN, true)]
    public void However_a_tutorial_battle_ends_its_freeze_and_slow_down_are_gone(GameEndEnum result, bool leftEarly)
    {
        var tm = TutorialManager.GetSingleton();
        tm.IsInBattleTutorial = true;
        // Two separate stops are set: this one raises the flag that holds everyone but the player,
        // the next one halts the host clock.
        Step<Tutorial_BattleLogic_pause>("freeze", setup: s => s.IsPause = true).OnExcute(Array.Empty<object>());
        Step<Tutorial_IsPauseGame>("stop", setup: s => s.IsPauseTime = true).OnExcute(Array.Empty<object>());
        // The slow-down is kept in a static value apart from the host clock, so it has to be reset
        // on its own.
        CommonDefine.TimeScale = 0.2f;
        Assert.True(tm.IsPauseLogicExpectPlayer);
        // Makes sure both stops took hold, since otherwise the checks after the end would prove
        // nothing.
        Assert.Equal(0f, w.Host.Clock.TimeScale);

        if (leftEarly)
        {
            // The player leaves (a log-out) before the map's own end step.
            w.Manager.UnLoadBattle(null);
            // The unloading gets two frames to run before its effects are checked.
            w.Frames(2);
        }
        else Step<Tutorial_GameEnd>("end", setup: s => s.RESULT = result).OnExcute(Array.Empty<object>());

        Assert.False(tm.IsPauseLogicExpectPlayer);
        Assert.False(tm.IsInBattleTutorial);
        Assert.Equal((1f, 1f), (w.Host.Clock.TimeScale, CommonDefine.TimeScale));
        if (!leftEarly)
        {
            // A win is first place, a loss with no rival standing second, and the player is no longer new.
            var shown = Phalanx.Game.Battle.Screens.ResultPanel.Instance;
            Assert.Equal((result == GameEndEnum.WIN ? 1 : 2, result == GameEndEnum.WIN), (shown.mRank, shown.mIsWin));
            Assert.False(tm.NewPlayer());
        }
    }
}
