namespace Phalanx.Host.Scene;

/// <summary>
/// The one live component of a kind in each run (the battle's poison circle, its refreshers): it counts while
/// it and its object are alive and belong to the current run's host.
/// </summary>
public sealed class LiveSlot<T> where T : Component
{
    private readonly HostSlot<T> slot = new();

    public T? Value
    {
        get
        {
            var run = HostContext.Current;
            var c = slot.In(run);
            return IsLive(c, run) ? c : null;
        }
    }

    /// <summary>Whether <paramref name="c"/> is alive and belongs to <paramref name="run"/>'s host.</summary>
    public static bool IsLive(Component? c, HostContext run) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.Host.Context == run;

    /// <summary>The stored one of the component's own run, alive or not.</summary>
    public T? StoredFor(Component c) => slot.In(c.Host.Context);

    public void Set(T c) => slot.Set(c.Host.Context, c);

    /// <summary>Forgets <paramref name="c"/> when it is the one stored (a component going away).</summary>
    public void Forget(T c)
    {
        if (slot.In(c.Host.Context) == c) slot.Set(c.Host.Context, null);
    }
}
