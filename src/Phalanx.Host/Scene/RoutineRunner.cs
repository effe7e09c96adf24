using System.Collections;

namespace Phalanx.Host.Scene;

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
