using System.Collections;

namespace Phalanx.Host.Scene;

/// <summary>Something a routine can yield to wait on; the routine resumes once KeepWaiting turns false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting(FrameClock clock);
}

/// <summary>Waits this many seconds of scaled host time.</summary>
public sealed class WaitForSeconds : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) until = clock.Time + seconds;
        return clock.Time < until - 1e-9;
    }
}

/// <summary>Waits this many seconds of unscaled host time (frame time summed, not the wall clock).</summary>
public sealed class WaitForSecondsRealtime : IRoutineWait
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting(FrameClock clock)
    {
        if (double.IsNaN(until)) until = clock.RealTime + seconds;
        return clock.RealTime < until - 1e-9;
    }
}

public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => !condition();
}

public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => condition();
}

/// <summary>A running iterator routine. Yield null to wait a frame, an <see cref="IRoutineWait"/>,
/// another <see cref="Routine"/> or a nested IEnumerator.</summary>
public sealed class Routine : IRoutineWait
{
    private readonly Stack<IEnumerator> stack = new();
    private IRoutineWait? waiting;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    public Component? Owner { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    public bool KeepWaiting(FrameClock clock) => !IsDone;

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Advance(FrameClock clock)
    {
        if (IsDone) return false;
        if (Owner != null && (Owner.Destroyed || Owner.SceneObject.IsDestroyed)) { IsDone = true; return false; }
        if (waiting != null)
        {
            if (waiting.KeepWaiting(clock)) return true;
            waiting = null;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            moved = top.MoveNext();
            if (IsDone) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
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
    private readonly List<Routine> running = new();
    private readonly List<Routine> added = new();
    private readonly FrameClock clock;

    internal RoutineRunner(FrameClock clock) => this.clock = clock;

    public int Count => running.Count + added.Count;

    /// <summary>Starts a routine; it runs to its first wait at once.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(body, owner);
        if (r.Advance(clock)) added.Add(r);
        return r;
    }

    public void StopAllOwnedBy(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
        foreach (var r in added) if (r.Owner == owner) r.Stop();
    }

    internal void Step()
    {
        // Routines started this frame already ran to their first wait; they resume next frame.
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.Advance(clock)) r.Stop();
        }
        running.RemoveAll(static r => r.IsDone);
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }
}
