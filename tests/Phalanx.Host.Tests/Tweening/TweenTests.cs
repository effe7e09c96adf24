/*
 * Checks tweens as the host runs them: a test sets tweens up on the host's TweenManager, steps a
 * headless host by a number of frames of a given length, and then reads the tweened values.
 * Nothing moves between steps, so each expected value follows from the summed frame time. The
 * cases cover easing, delay, time scale, sequences, loops, killing, and callbacks that start new
 * tweens or throw.
 */
using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Host.Tweening;

namespace Phalanx.Host.Tests.Tweening;

public class TweenTests
{
    private readonly HeadlessHost headless = new();
    private SceneHost Host => headless.Host;
    private TweenManager Tweens => Host.Tweens;

    [Fact]
    public void A_value_tween_follows_its_ease_on_the_host_frames_and_stops_at_its_end()
    {
        float v = 0f;
        bool done = false;
        Tweens.To(() => v, x => v = x, 8f, 1f).SetEase(Ease.QuadIn).OnComplete(() => done = true);
        headless.StepFrames(1, 0.25f);
        Assert.Equal(0.5f, v, 4); // 8 × 0.25²
        headless.StepFrames(1, 0.25f);
        Assert.Equal(2f, v, 4);
        // The total is now 1.25 s for a tween of 1 s, so the value must be held at exactly 8 and
        // the finished tween dropped from the manager.
        headless.StepFrames(3, 0.25f);
        Assert.Equal(8f, v);
        Assert.True(done);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void A_transform_tween_takes_its_start_when_it_begins_after_its_delay()
    {
        var t = Host.CreateObject("a").Transform;
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetDelay(0.5f);
        t.Position = new Vector3(2, 0, 0); // moved before the delay ran out
        headless.StepFrames(1, 0.5f);
        headless.StepFrames(1, 0.5f);
        // The first frame uses up the delay and the second covers half the tween: 2 + (10 - 2) ×
        // 0.5 = 6. A start taken when the tween was made would give 5.
        Assert.Equal(6f, t.Position.X, 4);
    }

    [Fact]
    public void Scaled_tweens_stand_still_at_time_scale_zero_while_unscaled_ones_run()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, x => scaled = x, 1f, 1f);
        Tweens.To(() => unscaled, x => unscaled = x, 1f, 1f).SetUnscaled();
        Host.Clock.TimeScale = 0f;
        // Two frames of 0.25 s add up to half of the unscaled tween, while the scaled one gets no
        // time at all.
        headless.StepFrames(2, 0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 4);
    }

    [Fact]
    public void A_sequence_runs_appended_items_in_turn_joined_ones_alongside_and_callbacks_at_their_time()
    {
        var log = new List<string>();
        float a = 0f, b = 0f, c = 0f;
        var seq = Tweens.Sequence();
        // The timeline is: a from 0 to 1 s, b from 0 to 0.5 s beside it, the callback at 1 s, and
        // c from 1 to 2 s. InsertCallback takes an absolute time, so "quarter" fires first though
        // it is added last.
        seq.Append(new Tweener<float>(() => a, x => a = x, 1f, 1f, (s, e, p) => s + (e - s) * p))
           .Join(new Tweener<float>(() => b, x => b = x, 1f, 0.5f, (s, e, p) => s + (e - s) * p))
           .AppendCallback(() => log.Add($"after first a={a}"))
           .Append(new Tweener<float>(() => c, x => c = x, 2f, 1f, (s, e, p) => s + (e - s) * p))
           .InsertCallback(0.25f, () => log.Add("quarter"));
        seq.OnComplete(() => log.Add("done"));
        headless.StepFrames(1, 0.5f);
        Assert.Equal((0.5f, 1f, 0f), (a, b, c));
        // This frame runs from 0.5 to 1.25 s, across the callback at 1 s. The log must still read
        // a=1, so a has to reach its end before the callback runs, and c gets the remaining 0.25
        // s.
        headless.StepFrames(1, 0.75f);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, c, 4);
        headless.StepFrames(1, 1f);
        Assert.Equal(2f, c);
        Assert.Equal(new[] { "quarter", "after first a=1", "done" }, log);
    }

    [Fact]
    public void Loops_restart_or_run_back_and_forth_and_report_each_finished_loop()
    {
        float r = 0f, y = 0f;
        int rLoops = 0;
        Tweens.To(() => r, x => r = x, 1f, 1f).SetLoops(3).OnStepComplete(() => rLoops++);
        // A loop count of -1 runs without end, so this tween is the one still counted at the end
        // of the test.
        Tweens.To(() => y, x => y = x, 1f, 1f).SetLoops(-1, LoopType.Yoyo);
        // A quarter second into the second loop, the restarting tween is at 0.25 and the yoyo one,
        // running back from 1, is at 0.75. The time past the end of a loop carries over into the
        // next.
        headless.StepFrames(1, 1.25f);
        Assert.Equal(0.25f, r, 4);
        Assert.Equal(0.75f, y, 4);
        Assert.Equal(1, rLoops);
        headless.StepFrames(2, 1f);
        Assert.Equal(1f, r); // three loops done
        Assert.Equal(3, rLoops);
        Assert.Equal(0.75f, y, 4); // the fourth loop runs backwards again
        Assert.Equal(1, Tweens.Count);
    }

    [Fact]
    public void Kill_by_id_or_target_stops_where_it_is_or_jumps_to_the_end_when_asked()
    {
        var t = Host.CreateObject("a").Transform;
        float v = 0f;
        Tweens.Move(t, new Vector3(4, 0, 0), 1f);
        Tweens.Scale(t, new Vector3(3, 3, 3), 1f);
        Tweens.To(() => v, x => v = x, 10f, 1f).SetId("value");
        headless.StepFrames(1, 0.5f);

        Assert.Equal(2, Tweens.KillTarget(t));
        // Completing jumps to the end value of 10, while the KillTarget call above leaves position
        // and scale half way: 2 of 4, and 2 between 1 and 3.
        Assert.Equal(1, Tweens.Kill("value", complete: true));
        // Further frames show that the killed tweens really have stopped.
        headless.StepFrames(2, 0.5f);
        Assert.Equal(2f, t.Position.X, 4);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Assert.Equal(10f, v);
        Assert.False(Tweens.IsTweening("value"));
        Assert.Equal(0, Tweens.Kill("nothing"));
    }

    [Fact]
    public void A_tween_started_from_a_callback_first_moves_in_the_next_frame()
    {
        float v = 0f;
        Tweens.DelayedCall(0.1f, () => Tweens.To(() => v, x => v = x, 1f, 1f));
        // The frame passes the 0.1 s delay with 0.4 s to spare, but the new tween gets none of
        // that and starts from zero in the next frame.
        headless.StepFrames(1, 0.5f);
        Assert.Equal(0f, v);
        headless.StepFrames(1, 0.5f);
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void A_failing_callback_ends_its_own_tween_with_an_error_line_and_the_others_run_on()
    {
        var errors = new List<string>();
        // A named function, so that the finally block can hand the same sink to RemoveSink.
        // HostLog is static, and a sink left in it would go on hearing other tests.
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        HostLog.AddSink(Sink);
        Host.RethrowExceptions = false; // as in a player's build
        try
        {
            float v = 0f;
            // The setter throws the first time the tween writes its value.
            var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
            Tweens.To(() => v, x => v = x, 1f, 1f);
            headless.StepFrames(2, 0.25f);
            Assert.True(bad.IsKilled);
            Assert.Equal(0.5f, v, 4);
            // One error over two frames means that the failed tween was not run again in the
            // second.
            Assert.Single(errors);
        }
        finally
        {
            HostLog.RemoveSink(Sink);
        }
    }
}
