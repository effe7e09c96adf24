namespace Phalanx.Host.Scene;

/// <summary>Waits this many seconds of scaled host time, resuming on a later frame. One instance may be
/// yielded again and again (its deadline is taken afresh at each yield).</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    private long frame;
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>Starts the wait over from now, as if it were yielded in this frame: a routine that keeps one wait
    /// for a count that may begin again (a countdown armed anew) restarts it instead of making another.</summary>
    public void Restart(FrameClock clock)
    {
        until = clock.Time + seconds;
        frame = clock.FrameCount;
    }

    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) { until = clock.Time + seconds; frame = clock.FrameCount; }
        if (clock.FrameCount == frame || clock.Time < until - 1e-9) return true;
        until = double.NaN;
        return false;
    }
}
