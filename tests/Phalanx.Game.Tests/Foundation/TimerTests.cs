/*
 * Drives TimerHelper through a headless host that the tests step by hand, so the number of runs
 * can be checked exactly. The constructor fetches the helper and steps once, which means tests
 * schedule from frame 1, and Mark notes the frame of each run.
 */
using Phalanx.Game.Foundation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Foundation;

public class TimerTests
{
    private readonly HeadlessHost headless = new();
    private readonly TimerHelper timers;
    private readonly List<string> runs = new();

    public TimerTests()
    {
        timers = TimerHelper.Inst;
        headless.Step(); // starts the timer component
    }

    private void Mark() => runs.Add("f" + headless.Host.Clock.FrameCount);

    [Fact]
    public void A_frame_timer_runs_every_period_as_many_times_as_counted_then_goes()
    {
        timers.FrameLoop(Mark, 3, 2);
        // Nine steps reach frame 10, where a third run would fall (1 + 3 × 3), so the count of 2
        // is what stops it.
        headless.StepFrames(9);
        Assert.Equal(new[] { "f4", "f7" }, runs); // the 3rd and the 6th frame after scheduling
        Assert.Empty(timers.FrameList);

        runs.Clear();
        timers.FrameLoop(Mark, 1, 0); // a count of 0 still runs once
        headless.StepFrames(3);
        Assert.Single(runs);
    }

    [Fact]
    public void A_period_of_zero_runs_at_once_with_its_arguments_and_schedules_nothing()
    {
        int got = 0;
        // No handle comes back for a period of 0, so callers that keep one must expect null.
        Assert.Null(timers.FrameLoop<int>(v => got = v, 0, 1, 42));
        Assert.Equal(42, got);
        Assert.Empty(timers.FrameList);
    }

    [Fact]
    public void Clearing_a_callback_scheduled_twice_leaves_one_and_clearing_by_owner_takes_all_of_its()
    {
        timers.FrameLoop(Mark, 1, -1);
        timers.FrameLoop(Mark, 1, -1);
        // The cast selects clearing by callback; one remaining timer gives 2 runs in two frames,
        // where two would give 4.
        timers.Clear((Action)Mark);
        headless.StepFrames(2);
        Assert.Equal(2, runs.Count);

        timers.FrameLoop(Mark, 2, -1);
        timers.SecondLoop(Mark, 500, -1);
        // Mark is an instance method, so this object is the owner of the three timers still
        // listed.
        timers.Clear(this);
        Assert.Empty(timers.FrameList);
        Assert.Empty(timers.SecondList);
    }

    [Fact]
    public void An_endless_time_timer_runs_once_a_period_of_host_time_and_catches_up_one_run_a_fixed_step()
    {
        // The period is in milliseconds: nothing has run at 0.9 s, one run at 1.1 s, two at 2.1 s.
        var h = timers.SecondLoop(Mark, 1000, -1)!;
        headless.StepSeconds(0.9f);
        Assert.Empty(runs);
        headless.StepSeconds(0.2f);
        Assert.Single(runs);
        headless.StepSeconds(1f);
        Assert.Equal(2, runs.Count);
        timers.Clear(h);
        headless.StepSeconds(2f);
        Assert.Equal(2, runs.Count);
    }

    [Fact]
    public void A_counted_time_timer_runs_its_count_and_goes()
    {
        timers.SecondLoop(Mark, 1000, 2);
        headless.StepSeconds(5f);
        Assert.Equal(2, runs.Count);
        Assert.Empty(timers.SecondList);
    }
}
