/*
 * Checks the action system that moves, scales, tints, fades and toggles scene objects over time,
 * along with the tween ids. Tests drive actions in two ways: Started binds an action to the target
 * so that the test can call Step itself and read the returned leftover time, while RunAction
 * together with Frame goes through the shared ActionManager as a running game does. The host and
 * the target object are new for each test, but the manager and the game clock are static.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Actions;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Parallel = Phalanx.Game.Foundation.Actions.Parallel;

namespace Phalanx.Game.Tests.Foundation;

public class ActionTests
{
    private readonly HeadlessHost headless = new();
    private readonly SceneObject obj;

    public ActionTests()
    {
        obj = headless.Host.CreateObject("target");
    }

    /// <summary>
    /// Compares each axis to four decimals, since positions built up from several steps carry
    /// rounding error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// Binds the action to the target without the manager, so time passes only when the test calls
    /// Step.
    /// </summary>
    private T Started<T>(T action) where T : ActionBase
    {
        action.StartWithTarget(obj);
        return action;
    }

    /// <summary>Runs the manager one frame with this much game time.</summary>
    private void Frame(float dt)
    {
        // The runner takes its time from this static value, so it has to be set before the host
        // steps.
        CommonDefine.DeltaTime = dt;
        headless.Step(dt);
    }

    [Fact]
    public void A_sequence_hands_a_finished_childs_leftover_to_the_next_child_in_the_same_step()
    {
        bool called = false;
        var seq = Started(Sequence.Create(DelayTime.Create(1f), CallFunc.Create(() => called = true)));
        // Step returns the time left over. A negative result means that the action still needs
        // time.
        Assert.True(seq.Step(0.6f) < 0f);
        Assert.False(called);
        // Two steps of 0.6 s against a delay of 1 s leave 0.2 s. The callback takes no time, so
        // the same 0.2 comes out at the end.
        Assert.Equal(0.2f, seq.Step(0.6f), 4);
        Assert.True(called);
        Assert.True(seq.Done);

        var moves = Started(Sequence.Create(MoveTo.Create(0.5f, new Vector3(1, 0, 0)), MoveTo.Create(0.5f, new Vector3(3, 0, 0))));
        // Both moves end within one step: 1.2 s less 0.5 and 0.5 leaves 0.2, and the target stands
        // at the end of the second move.
        Assert.Equal(0.2f, moves.Step(1.2f), 4);
        Assert.Equal(3f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void A_repeat_restarts_its_action_from_zero_in_the_frame_after_each_run()
    {
        // With steps of 0.75 s the second one ends the first run at x = 1 and drops the 0.5 s left
        // over. The third starts the next run from zero and reaches 1.75, and the fourth ends it
        // at 2.
        var rep = Started(Repeat.Create(MoveBy.Create(1f, new Vector3(1, 0, 0)), 2));
        float[] xs = new float[4];
        for (int i = 0; i < 4; i++)
        {
            rep.Step(0.75f);
            xs[i] = obj.Transform.Position.X;
            Assert.Equal(i == 3, rep.Done);
        }
        Assert.Equal(new[] { 0.75f, 1f, 1.75f, 2f }, xs);

        // A count of zero is done at its first step and never moves the target, so x stays at 2.
        var none = Started(Repeat.Create(MoveBy.Create(1f, new Vector3(5, 0, 0)), 0));
        none.Step(0.5f);
        Assert.True(none.Done);
        Assert.Equal(2f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void A_parallel_runs_its_children_side_by_side_and_lasts_as_long_as_the_longest()
    {
        Assert.Equal(2f, Parallel.Create(DelayTime.Create(1f), DelayTime.Create(2f)).Duration);
        // The length of a nested sequence does not count here: the result is 0.5 although the
        // sequence waits for 3 s.
        Assert.Equal(0.5f, Parallel.Create(DelayTime.Create(0.5f), Sequence.Create(DelayTime.Create(3f))).Duration);

        // The move lasts 1 s and the scaling 2 s. After 0.5 s the scale is a quarter of the way
        // from 1 to 3, which is 1.5. After 1.5 s the move rests at its end while the parallel goes
        // on for the scaling.
        var par = Started(Parallel.Create(MoveBy.Create(1f, new Vector3(2, 0, 0)), ScaleTo.Create(2f, new Vector3(3, 3, 3))));
        par.Step(0.5f);
        Assert.Equal(1f, obj.Transform.Position.X, 4);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 4);
        par.Step(1f);
        Assert.False(par.Done);
        Assert.Equal(2f, obj.Transform.Position.X, 4);
        Assert.Equal(0f, par.Step(0.5f), 4);
        Assert.True(par.Done);
        Assert.Equal(3f, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_runner_steps_by_game_time_and_starts_actions_from_callbacks_in_the_next_frame()
    {
        var log = new List<string>();
        // The callback starts a move while the manager is stepping. That move gets no time in the
        // same frame, so x is still 0 after the first frame and 0.25 after the second.
        obj.RunAction(Sequence.Create(CallFunc.Create(() =>
        {
            log.Add("first");
            obj.RunAction(MoveBy.Create(1f, new Vector3(1, 0, 0)));
        }), DelayTime.Create(1f)));
        Frame(0.25f);
        Assert.Equal(new[] { "first" }, log);
        Assert.Equal(0f, obj.Transform.Position.X);
        Frame(0.25f);
        Assert.Equal(0.25f, obj.Transform.Position.X, 4);

        // Before start-up the game clock stands still: instants at the head still run, intervals wait.
        bool instant = false;
        // Two frames of zero length run the callback but leave the move at its start, so the
        // sequence is not done.
        var waiting = obj.RunAction(Sequence.Create(CallFunc.Create(() => instant = true), MoveBy.Create(1f, new Vector3(0, 0, 5))));
        Frame(0f);
        Frame(0f);
        Assert.True(instant);
        Assert.False(waiting.Done);
        Assert.Equal(0f, obj.Transform.Position.Z);
    }

    [Fact]
    public void A_done_action_is_not_started_again_until_it_is_reset()
    {
        var move = MoveBy.Create(0.5f, new Vector3(1, 0, 0));
        obj.RunAction(move);
        Frame(0.5f);
        // A further frame after the move has used up its 0.5 s adds nothing, so x stays at 1.
        Frame(0.5f);
        Assert.True(move.Done);
        Assert.Equal(1f, obj.Transform.Position.X, 4);

        // The action is still marked done, so running it again has no effect.
        obj.RunAction(move);
        Frame(0.5f);
        Assert.Equal(1f, obj.Transform.Position.X, 4);

        // Clears the done state. The move is relative, so the next run goes from 1 to 2.
        move.reset();
        obj.RunAction(move);
        Frame(0.5f);
        Assert.Equal(2f, obj.Transform.Position.X, 4);
    }

    [Fact]
    public void RemoveSelf_ends_the_sequence_that_holds_it_and_destroys_the_object()
    {
        bool after = false;
        // The removal comes first, so the callback behind it must never run although it is in the
        // same sequence.
        var seq = obj.RunAction(Sequence.Create(RemoveSelf.Create(false), CallFunc.Create(() => after = true)));
        Frame(0.1f);
        Assert.True(seq.Done);
        Assert.False(after);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(0, ActionManager.Instance.RunningCount);
    }

    [Fact]
    public void Stopping_leaves_the_object_where_it_is_and_tags_pick_what_stops()
    {
        var other = headless.Host.CreateObject("other");
        var tagged = MoveBy.Create(1f, new Vector3(1, 0, 0));
        // Two objects each get an action with tag 7, and one action has no tag, so stopping can be
        // checked by object as well as by tag.
        tagged.TagId = 7;
        var untagged = ScaleBy.Create(1f, new Vector3(1, 1, 1));
        var elsewhere = MoveBy.Create(1f, new Vector3(0, 1, 0));
        elsewhere.TagId = 7;
        obj.RunAction(tagged);
        obj.RunAction(untagged);
        other.RunAction(elsewhere);
        Frame(0.5f);

        // Stops tag 7 on this object only. The move stays at 0.5, while the untagged scaling and
        // the other object's tagged move go on to 0.75 of their way.
        obj.StopAllActionsByTagId(7);
        Frame(0.25f);
        Assert.Equal(0.5f, obj.Transform.Position.X, 4);
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(0.75f, other.Transform.Position.Y, 4);

        // Called on the manager, the same tag stops the action on the other object too.
        // StopAllActions then ends the untagged scaling, so the last frame changes nothing.
        ActionManager.Instance.StopAllActionsByTagId(7);
        obj.StopAllActions();
        Frame(0.25f);
        Assert.Equal(0.75f, other.Transform.Position.Y, 4);
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_destroyed_target_ends_its_actions_without_further_effect()
    {
        var move = obj.RunAction(MoveBy.Create(1f, new Vector3(1, 0, 0)));
        Frame(0.5f);
        // Destroyed between two frames, so the manager finds the target gone at its next step. It
        // must then mark the move done and let go of it.
        headless.Host.DestroyImmediate(obj);
        Frame(0.5f);
        Assert.True(move.Done);
        Assert.Equal(0, ActionManager.Instance.RunningCount);
    }

    [Fact]
    public void MoveTo_goes_in_even_steps_and_jumps_rise_to_their_peak_between_landings()
    {
        var move = Started(MoveTo.Create(1f, new Vector3(10, 0, 0)));
        var xs = Enumerable.Range(0, 4).Select(_ => { move.Step(0.25f); return obj.Transform.Position.X; }).ToArray();
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, xs);

        obj.Transform.Position = Vector3.Zero;
        // Two jumps in 1 s take 0.5 s each. At 0.25 s the first is at its peak of 2 with x at 1,
        // and at 0.5 s it has landed with x at 2.
        var jump = Started(JumpBy.Create(1f, new Vector3(4, 0, 0), 2f, 2));
        jump.Step(0.25f);
        AssertNear(new Vector3(1, 2, 0), obj.Transform.Position);
        jump.Step(0.25f);
        AssertNear(new Vector3(2, 0, 0), obj.Transform.Position);

        obj.Transform.Position = Vector3.Zero;
        // A single jump peaks halfway through, so at 0.5 s the height is 1 and z is 3 of 6.
        var jumpTo = Started(JumpTo.Create(1f, new Vector3(0, 0, 6), 1f, 1));
        jumpTo.Step(0.5f);
        AssertNear(new Vector3(0, 1, 3), obj.Transform.Position);
    }

    [Fact]
    public void By_actions_add_up_with_each_other_and_with_outside_changes()
    {
        var a = Started(MoveBy.Create(1f, new Vector3(1, 0, 0)));
        var b = Started(MoveBy.Create(1f, new Vector3(0, 0, 1)));
        for (int i = 0; i < 4; i++)
        {
            a.Step(0.25f);
            b.Step(0.25f);
            // An outside push in the middle of both moves. Each step adds only its own share to
            // the current position, so the 5 survives to the end.
            if (i == 1) obj.Transform.Position += new Vector3(0, 5, 0);
        }
        AssertNear(new Vector3(1, 5, 1), obj.Transform.Position);

        var turn = Started(RotateBy.Create(1f, new Vector3(0, 90, 0)));
        turn.Step(0.5f);
        turn.Step(0.5f);
        AssertNear(new Vector3(0, 90, 0), obj.Transform.LocalEulerAngles);
    }

    [Fact]
    public void Eases_reshape_the_progress_and_colour_blends_stay_within_their_ends()
    {
        var expo = Started(EaseExpoIn.Create(MoveTo.Create(1f, new Vector3(10, 0, 0))));
        expo.Step(1f);
        // The eased progress ends at 0.999 and not at 1, so a move of 10 stops at 9.99.
        Assert.Equal(9.99f, obj.Transform.Position.X, 4);

        obj.Transform.Position = Vector3.Zero;
        var graphic = obj.AddComponent<Graphic>();
        graphic.Color = new Color(0, 0, 0, 1);
        // This ease runs past its end before settling, so at 0.6 s the progress is above 1. The
        // position follows it beyond 10, while the colour is held at 1.
        var move = Started(EaseBackOut.Create(MoveTo.Create(1f, new Vector3(10, 0, 0)), 1.70158f));
        var tint = Started(EaseBackOut.Create(TintTo.Create(1f, new Color(1, 1, 1, 1)), 1.70158f));
        move.Step(0.6f);
        tint.Step(0.6f);
        Assert.True(obj.Transform.Position.X > 10f);
        Assert.Equal(1f, graphic.Color.R);

        // This ease first pulls back, so early on the target lies behind the point it started
        // from. That point is read after the start but before the first step.
        var back = Started(EaseBackIn.Create(MoveTo.Create(1f, new Vector3(20, 0, 0)), 2f));
        var startX = obj.Transform.Position.X;
        back.Step(0.2f);
        Assert.True(obj.Transform.Position.X < startX);
    }

    [Fact]
    public void Elastic_in_out_with_period_zero_behaves_as_with_period_point_four_five()
    {
        // The inner delay is only something to wrap: the action is never started, and the curve is
        // read directly through ease.
        var zero = EaseElasticInOut.Create(DelayTime.Create(1f), 0f);
        var given = EaseElasticInOut.Create(DelayTime.Create(1f), 0.45f);
        foreach (var p in new[] { 0.2f, 0.4f, 0.7f })
            Assert.Equal(given.ease(p), zero.ease(p));
    }

    [Fact]
    public void A_fade_changes_the_canvas_group_when_there_is_one_and_the_graphic_otherwise()
    {
        var graphic = obj.AddComponent<Graphic>();
        var group = obj.AddComponent<CanvasGroup>();
        var fade = Started(FadeOut.Create(1f));
        fade.Step(0.5f);
        Assert.Equal(0.5f, group.Alpha, 4);
        // With both components present only the group fades; the graphic keeps its full alpha.
        Assert.Equal(1f, graphic.Color.A);

        var plain = headless.Host.CreateObject("plain");
        var g2 = plain.AddComponent<Graphic>();
        g2.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        var fadeIn = FadeIn.Create(1f);
        fadeIn.StartWithTarget(plain);
        fadeIn.Step(0.25f);
        // Only alpha moves, from 0 to 0.25 after a quarter of the time. Red, green and blue stay
        // as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), g2.Color);

        var bare = headless.Host.CreateObject("bare");
        var nothing = FadeTo.Create(1f, 0f);
        nothing.StartWithTarget(bare);
        Assert.Equal(0f, nothing.Step(1f), 4); // runs its time, changes nothing
    }

    [Fact]
    public void Active_and_visibility_instants_flip_their_flags()
    {
        var child = headless.Host.CreateObject("child", obj.Transform);
        var renderer = child.AddComponent<ShapeRenderer>();
        var seq = Sequence.Create(Visible.Create(false), ActiveToggle.Create());
        seq.StartWithTarget(child);
        // Instants need no time, so one step of zero runs both of them.
        seq.Step(0f);
        Assert.False(renderer.Enabled);
        Assert.False(child.ActiveSelf);

        var back = Sequence.Create(Active.Create(true), VisibleToggle.Create());
        back.StartWithTarget(child);
        // The steps are called directly, so they also run on an object that is inactive at this
        // moment.
        back.Step(0f);
        Assert.True(child.ActiveSelf);
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Tween_ids_name_a_transform_and_kind_and_kill_only_their_own()
    {
        var other = headless.Host.CreateObject("other").Transform;
        var idMove = TweenIdHelper.GenId(obj.Transform, TweenIdHelper.ETweenType.ETT_Move);
        Assert.EndsWith("-ETT_Move", idMove);
        // The same transform and kind give the same id each time, which is what lets a later call
        // find the tween to kill.
        Assert.Equal(idMove, TweenIdHelper.GenId(obj.Transform, TweenIdHelper.ETweenType.ETT_Move));
        Assert.NotEqual(idMove, TweenIdHelper.GenId(other, TweenIdHelper.ETweenType.ETT_Move));

        float v = 0f;
        var seq = TweenIdHelper.GetSequence(obj.Transform, TweenIdHelper.ETweenType.ETT_Scale);
        seq.Append(headless.Host.Tweens.To(() => v, x => v = x, 4f, 1f));
        // Killing the move id must leave the scale sequence running, so after 0.5 s of 1 s the
        // value is halfway to 4.
        TweenIdHelper.KillTweener(obj.Transform, TweenIdHelper.ETweenType.ETT_Move, true);
        headless.Step(0.5f);
        Assert.Equal(2f, v, 4);
        TweenIdHelper.KillTweener(obj.Transform, TweenIdHelper.ETweenType.ETT_Scale, true);
        // Killing with true completes the tween first, so the value jumps from 2 to its end.
        Assert.Equal(4f, v);
    }
}
