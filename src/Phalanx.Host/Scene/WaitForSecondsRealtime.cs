namespace Phalanx.Host.Scene;

/// <summary>Waits this many seconds of unscaled host time (frame time summed, not the wall clock), resuming on a
/// later frame; reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    private long frame;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) { until = clock.RealTime + seconds; frame = clock.FrameCount; }
        if (clock.FrameCount == frame || clock.RealTime < until - 1e-9) return true;
        until = double.NaN;
        return false;
    }
}
