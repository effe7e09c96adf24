using System.Collections;

namespace Phalanx.Host.Scene;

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
