/*
 * Drives Animator components through a HeadlessHost and checks which state they are in after the
 * frames have run. Each test builds an AnimatorController from states, clips and transitions,
 * assigns it to an animator, sets parameters and then steps the host, since transitions are taken
 * during a step. UnitController and SpeedSwitch supply the shared set-ups, and EventLog records
 * the clip events that reach the animator's object. The later tests change a controller while it
 * is in use and reach parameters by number instead of by name.
 */
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Presentation;

public class AnimatorTests
{
    private sealed class EventLog : Component, IAnimationEventHandler
    {
        public readonly List<string> Calls = new();
        public void OnAnimationEvent(string functionName) => Calls.Add(functionName);
    }

    /// <summary>Idle, attack and death states picked by the integer "state", a hit trigger, a deploy clip.</summary>
    private static AnimatorController UnitController()
    {
        // With a clip of one second, the event times 0.25 and 0.75 are the same in seconds and as
        // a share of the clip. A null source in the transitions below means that they can be taken
        // from any state.
        var attack = new AnimationClip("Attack", 1f, loop: true, new AnimationEvent(0.25f, "OnFire"), new AnimationEvent(0.75f, "OnFireEnd"));
        return new AnimatorController("unit")
            .AddParameter("state", AnimatorParameterType.Int)
            .AddParameter("hit", AnimatorParameterType.Trigger)
            .AddState(new AnimatorState("Idle", new AnimationClip("Idle", 2f, loop: true)))
            .AddState(new AnimatorState("Attack", attack))
            .AddState(new AnimatorState("Dead1", new AnimationClip("Hero_Dead1", 1.4f)))
            .AddState(new AnimatorState("Hit", new AnimationClip("Hit", 0.5f)))
            .AddTransition(new AnimatorTransition(null, "Attack", new AnimatorCondition("state", ConditionMode.Equals, 5)))
            .AddTransition(new AnimatorTransition(null, "Dead1", new AnimatorCondition("state", ConditionMode.Equals, 3)))
            .AddTransition(new AnimatorTransition("Attack", "Idle", new AnimatorCondition("state", ConditionMode.Equals, 0)))
            .AddTransition(new AnimatorTransition(null, "Hit", new AnimatorCondition("hit", ConditionMode.If)))
            .AddTransition(new AnimatorTransition("Hit", "Idle") { ExitTime = 1f });
    }

    private static (HeadlessHost run, Animator animator, EventLog log) Unit()
    {
        // The log sits on the same object as the animator, which is where the clip events are
        // delivered. The controller's first state, Idle, is the one the animator starts in.
        var run = new HeadlessHost();
        var o = run.Host.CreateObject("model");
        var animator = o.AddComponent<Animator>();
        animator.Controller = UnitController();
        var log = o.AddComponent<EventLog>();
        return (run, animator, log);
    }

    [Fact]
    public void Parameters_pick_states_and_clip_lengths_are_known_by_name()
    {
        var (run, animator, _) = Unit();
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);

        // Only the any-state transition to Dead1 asks for 3, so one step is enough to leave Idle.
        animator.SetInteger("state", 3);
        run.Step();
        Assert.True(animator.GetCurrentStateInfo().IsName("Dead1"));
        // The state is called Dead1 but its clip is Hero_Dead1, so the clip is found by part of
        // its name. Single also fails if two clips match.
        Assert.Equal(1.4f, animator.Controller!.AnimationClips.Single(c => c.Name.Contains("Dead1")).Length);

        // The controller declares neither "movingatk" nor "angle"; values set under undeclared
        // names must still be readable, and must not disturb "state".
        animator.SetBool("movingatk", true);
        animator.SetFloat("angle", 90f);
        Assert.True(animator.GetBool("movingatk"));
        Assert.Equal(90f, animator.GetFloat("angle"));
        Assert.Equal(3, animator.GetInteger("state"));
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var (run, animator, _) = Unit();
        // The transition to Hit can start from any state. If the trigger stayed set after being
        // used, the unit would enter Hit again once it was back in Idle.
        animator.SetTrigger("hit");
        run.Step();
        Assert.Equal("Hit", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsTriggerSet("hit"));

        // The Hit clip lasts 0.5 seconds and its way out has no condition, only an exit time of 1,
        // the end of the clip. After 0.6 seconds the animator has therefore passed on to Idle.
        run.StepSeconds(0.6f);   // the hit clip ends and the state goes back to idle without a second hit
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Clip_events_fire_once_per_pass_at_their_times_and_normalised_time_passes_one()
    {
        var (run, animator, log) = Unit();
        // "state" stays at 5 throughout, so the any-state transition to Attack keeps matching
        // while Attack plays. It must not restart the state, or the clip would never get as far as
        // its second event.
        animator.SetInteger("state", 5);

        run.StepSeconds(0.5f);
        Assert.Equal(new[] { "OnFire" }, log.Calls);
        run.StepSeconds(1.0f);   // past 0.75, round the loop, past 0.25 again
        Assert.Equal(new[] { "OnFire", "OnFireEnd", "OnFire" }, log.Calls);
        // About 1.5 seconds of a one-second looping clip have played, so the normalised time is
        // near 1.5: it counts whole passes and does not wrap to 0.5.
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime >= 1f);
    }

    [Fact]
    public void Speed_zero_holds_the_clip_and_Play_jumps_to_a_state()
    {
        var (run, animator, log) = Unit();
        animator.SetInteger("state", 5);
        // The second argument is a normalised time. Starting at 0.5 skips the event at 0.25, which
        // must not be fired late, and with speed 0 the one at 0.75 is never reached.
        animator.Play("Attack", 0.5f);
        animator.Speed = 0f;
        run.StepSeconds(1f);
        Assert.Empty(log.Calls);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Theory]
    [InlineData(ConditionMode.Greater, 2f, 3f, true)]
    [InlineData(ConditionMode.Greater, 2f, 2f, false)]
    [InlineData(ConditionMode.Less, 2f, 1f, true)]
    [InlineData(ConditionMode.NotEqual, 2f, 2f, false)]
    [InlineData(ConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(ConditionMode.IfNot, 0f, 1f, false)]
    public void Each_test_on_a_declared_or_undeclared_parameter_decides_the_move(ConditionMode mode, float threshold, float value, bool moves)
    {
        // The same rows run with and without a declaration, as a condition on an undeclared
        // parameter must be decided by the value set on the animator.
        foreach (var declared in new[] { true, false })
        {
            var run = new HeadlessHost();
            var c = new AnimatorController("c")
                .AddState(new AnimatorState("A", new AnimationClip("A", 1f, loop: true)))
                .AddState(new AnimatorState("B", new AnimationClip("B", 1f, loop: true)))
                .AddTransition(new AnimatorTransition("A", "B", new AnimatorCondition("p", mode, threshold)));
            // The default of 7 differs from the value set in each row, so a default that wrongly
            // won would show. In the row Greater 2 with value 2, for example, 7 would move to B
            // where the test expects A.
            if (declared) c.AddParameter("p", AnimatorParameterType.Float, 7f);
            var animator = run.Host.CreateObject("m").AddComponent<Animator>();
            animator.Controller = c;
            // The value is set after the controller is assigned and before the step, so the first
            // frame already decides on it. For IfNot the value 0 counts as false and 1 as true.
            animator.SetFloat("p", value);
            run.Step();
            Assert.Equal(moves ? "B" : "A", animator.GetCurrentStateInfo().Name);
            Assert.Equal(value, animator.GetFloat("p"));
        }
    }

    [Fact]
    public void A_controller_changed_in_use_plays_its_new_transitions_and_keeps_the_values_set()
    {
        var run = new HeadlessHost();
        var c = new AnimatorController("c")
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddState(new AnimatorState("A", new AnimationClip("A", 1f, loop: true)));
        var animator = run.Host.CreateObject("m").AddComponent<Animator>();
        animator.Controller = c;
        animator.SetFloat("speed", 2f);
        // "go" is neither declared nor used by a transition yet, so the step below leaves it set.
        animator.SetTrigger("go");
        run.Step();
        // The controller is extended while the animator is using it. The animator has to notice
        // the new parameter, state and transition, yet keep the trigger and the speed it was given
        // earlier.
        c.AddParameter("go", AnimatorParameterType.Trigger)
            .AddState(new AnimatorState("B", new AnimationClip("B", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("A", "B", new AnimatorCondition("go", ConditionMode.If)));
        Assert.True(animator.IsTriggerSet("go"));
        run.Step();
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        // Once declared as a trigger and used by the transition, "go" is cleared, although it was
        // set before its declaration.
        Assert.False(animator.IsTriggerSet("go"));
        Assert.Equal(2f, animator.GetFloat("speed"));
    }

    /// <summary>States A and B, A left for B once the float "speed" passes 1.</summary>
    private static (HeadlessHost run, AnimatorController controller, Animator animator) SpeedSwitch()
    {
        // There is no way back from B here; tests that need one add their own transition to the
        // returned controller.
        var run = new HeadlessHost();
        var c = new AnimatorController("c")
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddState(new AnimatorState("A", new AnimationClip("A", 1f, loop: true)))
            .AddState(new AnimatorState("B", new AnimationClip("B", 1f, loop: true)))
            .AddTransition(new AnimatorTransition("A", "B", new AnimatorCondition("speed", ConditionMode.Greater, 1f)));
        var animator = run.Host.CreateObject("m").AddComponent<Animator>();
        animator.Controller = c;
        return (run, c, animator);
    }

    [Fact]
    public void A_state_left_alone_for_frames_is_left_as_soon_as_a_parameter_or_the_state_changes()
    {
        var (run, c, animator) = SpeedSwitch();
        c.AddTransition(new AnimatorTransition("B", "A", new AnimatorCondition("speed", ConditionMode.Less, 0f)));
        // 0.5 is neither above 1 nor below 0, so no transition applies and the animator idles in A
        // for three frames. An animator that skips its checks while nothing changes must take them
        // up again after each of the changes below.
        animator.SetFloat("speed", 0.5f);
        run.StepFrames(3);
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
        animator.SetFloat("speed", 2f);
        run.Step();
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        // Put back by hand with the parameter still calling for B: the next frame leaves A again.
        animator.Play("A");
        run.Step();
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        // No transition tests "stray". Setting it next to "speed" checks that an unrelated change
        // does not hide the one that matters: -1 is below 0, so B is left for A.
        animator.SetFloat("stray", 1f);
        animator.SetFloat("speed", -1f);
        run.Step();
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Parameters_set_by_number_are_the_ones_of_their_names_declared_or_not_and_through_a_controller_change()
    {
        var (run, c, animator) = SpeedSwitch();
        run.Step();
        // Numbered after the controller was worked out, and one name the controller does not declare.
        var speed = Animator.ParameterId("speed");
        // Numbers come from a static method, so they are not tied to one animator. The random name
        // makes sure that no other test has asked for this one before.
        var lateName = "late-" + Guid.NewGuid().ToString("N");
        var late = Animator.ParameterId(lateName);
        Assert.Equal(speed, Animator.ParameterId("speed"));
        animator.SetFloat(speed, 2f);
        animator.SetBool(late, true);
        run.Step();
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        Assert.Equal(2f, animator.GetFloat("speed"));
        Assert.True(animator.GetBool(lateName));

        // The name was set as a bool while undeclared and is now declared as an integer. The
        // number obtained earlier must still reach it, so setting 4 satisfies the new transition.
        c.AddParameter(lateName, AnimatorParameterType.Int)
            .AddTransition(new AnimatorTransition("B", "A", new AnimatorCondition(lateName, ConditionMode.Equals, 4f)));
        animator.SetInteger(late, 4);
        // Speed drops to 0 so that the A to B transition, which needs more than 1, cannot pull the
        // animator back.
        animator.SetFloat(speed, 0f);
        run.Step();
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
        Assert.Equal(4, animator.GetInteger(lateName));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.SetInteger(-1, 0));
    }
}
