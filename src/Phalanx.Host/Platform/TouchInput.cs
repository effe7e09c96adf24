using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen in this frame; the position is in screen pixels with the origin at the bottom-left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);

/// <summary>
/// Touches as game code sees them, sampled once at the start of every simulation frame like <see cref="KeyInput"/>.
/// A finger that comes up is reported once more, in its Ended phase. The desktop feeds the mouse as finger 0
/// through <see cref="Source"/>; tests put fingers down with <see cref="SetFinger"/>.
/// </summary>
public static class TouchInput
{
    private static readonly Dictionary<int, Vector2> scripted = new();
    private static readonly Dictionary<int, Vector2> down = new();
    private static readonly List<Touch> touches = new();
    private static SceneHost? attached;

    /// <summary>The fingers down right now (id → bottom-left position); null reads the scripted fingers.</summary>
    public static Func<IReadOnlyDictionary<int, Vector2>>? Source { get; set; }

    public static int touchCount => touches.Count;

    public static Touch GetTouch(int index) => touches[index];

    public static IReadOnlyList<Touch> Touches => touches;

    public static void Attach(SceneHost host)
    {
        if (attached == host) return;
        if (attached != null) attached.FrameStarted -= Sample;
        attached = host;
        host.FrameStarted += Sample;
        Clear();
    }

    public static void Clear()
    {
        scripted.Clear();
        down.Clear();
        touches.Clear();
    }

    /// <summary>Puts a scripted finger down at <paramref name="position"/> (or moves it), or lifts it with null.</summary>
    public static void SetFinger(int fingerId, Vector2? position)
    {
        if (position is { } p) scripted[fingerId] = p;
        else scripted.Remove(fingerId);
    }

    public static void Sample()
    {
        IReadOnlyDictionary<int, Vector2> now = Source != null ? Source() : scripted;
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
