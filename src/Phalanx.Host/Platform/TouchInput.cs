using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Platform;

/// <summary>
/// Touches as game code sees them, sampled once at the start of every simulation frame like <see cref="KeyInput"/>.
/// A finger that comes up is reported once more, in its Ended phase. The desktop feeds the mouse as finger 0
/// through <see cref="Source"/>; tests put fingers down with <see cref="SetFinger"/>.
/// </summary>
public static class TouchInput
{
    private sealed class State
    {
        public readonly Dictionary<int, Vector2> Scripted = new();
        public readonly Dictionary<int, Vector2> Down = new();
        public readonly List<Touch> Touches = new();
        public SceneHost? Attached;
    }

    private static readonly HostState<State> state = new();
    private static readonly HostSlot<Func<IReadOnlyDictionary<int, Vector2>>> source = new(machine: true);

    /// <summary>The fingers down right now (id → bottom-left position); null reads the scripted fingers.</summary>
    public static Func<IReadOnlyDictionary<int, Vector2>>? Source
    {
        get => source.Value;
        set => source.Value = value;
    }

    public static int touchCount => state.Value.Touches.Count;

    public static Touch GetTouch(int index) => state.Value.Touches[index];

    public static IReadOnlyList<Touch> Touches => state.Value.Touches;

    public static void Attach(SceneHost host)
    {
        var s = state.Value;
        if (s.Attached == host) return;
        if (s.Attached != null) s.Attached.FrameStarted -= Sample;
        s.Attached = host;
        host.FrameStarted += Sample;
        Clear();
    }

    public static void Clear()
    {
        var s = state.Value;
        s.Scripted.Clear();
        s.Down.Clear();
        s.Touches.Clear();
    }

    /// <summary>Puts a scripted finger down at <paramref name="position"/> (or moves it), or lifts it with null.</summary>
    public static void SetFinger(int fingerId, Vector2? position)
    {
        var scripted = state.Value.Scripted;
        if (position is { } p) scripted[fingerId] = p;
        else scripted.Remove(fingerId);
    }

    public static void Sample()
    {
        var s = state.Value;
        var (down, touches) = (s.Down, s.Touches);
        IReadOnlyDictionary<int, Vector2> now = Source != null ? Source() : s.Scripted;
        touches.Clear();
        foreach (var (id, p) in down)
            if (!now.ContainsKey(id)) touches.Add(new Touch(id, p, TouchPhase.Ended));
        foreach (var (id, p) in now)
        {
            var phase = !down.TryGetValue(id, out var before) ? TouchPhase.Began : before == p ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(id, p, phase));
        }
        down.Clear();
        foreach (var (id, p) in now) down[id] = p;
    }
}
