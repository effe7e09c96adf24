using System.Collections;

namespace Phalanx.Host.Scene;

/// <summary>Something a routine can yield to wait on; the routine resumes once KeepWaiting turns false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits this many seconds of scaled host time, resuming on a later frame. One instance may be
/// yielded again and again (its deadline is taken afresh at each yield).</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    private long frame;
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) { until = clock.Time + seconds; frame = clock.FrameCount; }
        if (clock.FrameCount == frame || clock.Time < until - 1e-9) return true;
        until = double.NaN;
        return false;
    }
}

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

/// <summary>Waits until the condition holds; checked at the yield and then once a frame.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => !condition();
}

/// <summary>Waits while the condition holds; checked at the yield and then once a frame.</summary>
public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>A running iterator routine. Yield null to wait a frame, an <see cref="IRoutineWait"/>,
/// another <see cref="Routine"/> (resumes once that one has finished) or a nested IEnumerator (runs inline).</summary>
public sealed class Routine : IRoutineWait
{
    // The running iterator; the ones it nested into wait below it. Most routines never nest, so the stack is made
    // only when one does.
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;
    private IRoutineWait? waiting;

    internal Routine(IEnumerator body, Component? owner)
    {
        top = body;
        Owner = owner;
    }

    internal static Routine Finished()
    {
        var r = new Routine(Enumerable.Empty<object>().GetEnumerator(), null);
        r.IsDone = true;
        return r;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    public bool KeepWaiting(FrameClock clock) => !IsDone;

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Advance(SceneHost host)
    {
        if (IsDone) return false;
        // A routine belongs to its component: it ends with it and with its object's activity.
        if (Owner != null && !Owner.CanRunRoutines) { IsDone = true; return false; }
        var clock = host.Clock;
        if (waiting != null)
        {
            if (waiting.KeepWaiting(clock)) return true;
            waiting = null;
        }
        while (top != null)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                IsDone = true;
                host.ReportException(e, Owner, "a routine");
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>()).Push(top);
                    top = nested;
                    continue;
                case IRoutineWait wait:
                    if (wait.KeepWaiting(clock)) { waiting = wait; return true; }
                    continue;
                default:
                    return true;
            }
        }
        IsDone = true;
        return false;
    }
}

/// <summary>Runs routines once per frame after the components' ticks.</summary>
public sealed class RoutineRunner
{
    private readonly List<(Routine Routine, long StartFrame)> running = new();
    private readonly SceneHost host;

    internal RoutineRunner(SceneHost host) => this.host = host;

    public int Count => running.Count(static r => !r.Routine.IsDone);

    /// <summary>Starts a routine; it runs to its first wait at once and resumes from the next frame on.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        if (owner != null && !owner.CanRunRoutines)
        {
            Diagnostics.HostLog.Error($"A routine cannot start on '{owner.SceneObject.Name}': its object is inactive or gone.");
            return Routine.Finished();
        }
        var r = new Routine(body, owner);
        if (r.Advance(host)) running.Add((r, host.Clock.FrameCount));
        return r;
    }

    public void StopAllOwnedBy(Component owner)
    {
        foreach (var (r, _) in running) if (r.Owner == owner) r.Stop();
    }

    public void StopAll()
    {
        foreach (var (r, _) in running) r.Stop();
    }

    internal void Step()
    {
        // A routine started during this frame already ran to its first wait; it resumes next frame.
        var frame = host.Clock.FrameCount;
        for (int i = 0; i < running.Count; i++)
        {
            var (r, started) = running[i];
            if (started < frame) r.Advance(host);
        }
        running.RemoveAll(static r => r.Routine.IsDone);
    }
}
