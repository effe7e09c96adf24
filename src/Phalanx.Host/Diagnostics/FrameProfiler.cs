using System.Diagnostics;

namespace Phalanx.Host.Diagnostics;

/// <summary>
/// Splits a frame's time and allocations between the kinds of work in it, for the benchmark's per-phase figures.
/// Off unless a benchmark turns it on; then each switch of phase costs one clock read, and going on in the same
/// phase costs none, so the host's walks over its components switch straight from one callback's phase to the next
/// (<see cref="Enter"/>) instead of back to <see cref="Phase.Other"/> in between: the frames measured should not
/// pay much for being measured. Time is charged exclusively: a unit's tick that moves its character charges the
/// move to physics and the rest to the tick. One thread at a time: it measures the thread that steps the host.
/// </summary>
public static class FrameProfiler
{
    /// <summary>Kinds of work in a frame. <see cref="Contacts"/> is the game's handlers of trigger contacts (bullet hits,
    /// pickups), <see cref="Visibility"/> the end-of-frame pass that finds which renderers are on screen, and
    /// <see cref="Other"/> what is left: the host's own walks over its components, starts and loads.</summary>
    public enum Phase { Other, Physics, Navigation, Ai, Refresh, Presentation, Ui, Tweens, Destroy, Contacts, Visibility }

    public const int PhaseCount = (int)Phase.Visibility + 1;

    private static readonly long[] ticks = new long[PhaseCount];
    private static readonly long[] bytes = new long[PhaseCount];
    // Sized for every kind of component a battle runs, so a kind first seen mid-battle does not grow it.
    private static readonly Dictionary<Type, Phase> categories = new(512);
    private static Phase current = Phase.Other;
    private static long mark, markBytes;
    private static bool enabled;

    public static bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            Reset();
        }
    }

    /// <summary>Makes <paramref name="phase"/> the one charged from now on; returns the one it replaced.</summary>
    public static Phase Enter(Phase phase)
    {
        var previous = current;
        if (enabled && phase != previous)
        {
            Charge();
            current = phase;
        }
        return previous;
    }

    /// <summary>The phase being charged.</summary>
    public static Phase Current => current;

    /// <summary>Goes back to the phase <see cref="Enter"/> returned.</summary>
    public static void Leave(Phase previous)
    {
        if (enabled && previous != current)
        {
            Charge();
            current = previous;
        }
    }

    /// <summary>The phase a component's per-frame callbacks are charged to, by where its type lives.</summary>
    public static Phase CategoryOf(object component) => CategoryOf(component.GetType());

    /// <summary>Looks up every component type of <paramref name="assembly"/> ahead, so that a measured pass does not pay
    /// the runtime's first look at a kind of component a battle only brings out late (a meteor, a turret).</summary>
    public static void Learn(System.Reflection.Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (!type.IsAbstract && typeof(Scene.Component).IsAssignableFrom(type)) CategoryOf(type);
    }

    private static Phase CategoryOf(Type type)
    {
        if (categories.TryGetValue(type, out var p)) return p;
        // The runtime builds a type's name and namespace at the first look; that is the profiler's cost, not the phase's.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ns = type.Namespace ?? "";
        p = type.Name.Contains("Refresh", StringComparison.Ordinal) ? Phase.Refresh
            : ns.Contains(".Ui", StringComparison.Ordinal) || ns.Contains(".Screens", StringComparison.Ordinal) ? Phase.Ui
            : ns.StartsWith("Phalanx.Game.Battle", StringComparison.Ordinal) ? Phase.Ai
            : ns.StartsWith("Phalanx.Host.Navigation", StringComparison.Ordinal) ? Phase.Navigation
            : ns.StartsWith("Phalanx.Host.Presentation", StringComparison.Ordinal) ? Phase.Presentation
            : Phase.Other;
        categories[type] = p;
        markBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return p;
    }

    /// <summary>Clears the totals and starts charging <see cref="Phase.Other"/>.</summary>
    public static void Reset()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        current = Phase.Other;
        mark = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Charges the time and bytes since the last switch to the running phase.</summary>
    public static void Flush()
    {
        if (enabled) Charge();
    }

    public static double Milliseconds(Phase phase) => ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    public static long Bytes(Phase phase) => bytes[(int)phase];

    private static void Charge()
    {
        long now = Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)current] += now - mark;
        bytes[(int)current] += allocated - markBytes;
        mark = now;
        markBytes = allocated;
    }
}
