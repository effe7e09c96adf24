using System.Runtime.CompilerServices;

namespace Phalanx.Host.Scene;

/// <summary>
/// One run of the game: its scene host and whatever the game reaches through static accessors (singletons,
/// panels, run-time switches, and the machine it runs on: the log's sinks, the preference store, the resource
/// folder). Code finds its run through <see cref="Current"/>: the run of the host being stepped, or else the
/// run this logical flow (a thread, a test) began last. Two runs never share a player. A host made where one
/// already runs begins a new run, as a new process of the game would: the game's state starts from nothing,
/// the machine's (slots made with <c>machine: true</c>) carries over.
/// </summary>
public sealed class HostContext
{
    // The host being stepped is found with one thread-static read; the flow's run is the slower fallback for
    // code that runs between frames (a launcher, a test's own lines).
    [ThreadStatic] private static HostContext? entered;
    private static readonly AsyncLocal<HostContext?> flow = new();
    private static int slotCount;
    private static int[] machineSlots = Array.Empty<int>();
    private static readonly object Gate = new();

    private object?[] slots = new object?[Math.Max(32, Volatile.Read(ref slotCount))];
    private readonly object writeGate = new();

    /// <summary>The run's scene host, once one has been made in it.</summary>
    public SceneHost? Host { get; internal set; }

    /// <summary>The run code on this thread belongs to; a flow that has none begins one.</summary>
    public static HostContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => entered ?? FlowRun();
    }

    private static HostContext FlowRun() => flow.Value ?? Begin();

    /// <summary>Begins a fresh run for this logical flow (what a new process of the game would start with).</summary>
    public static HostContext Begin()
    {
        var run = new HostContext();
        flow.Value = run;
        return run;
    }

    /// <summary>Makes this run the current one on this thread until the scope ends (a host's frame).</summary>
    public EnteredScope Enter()
    {
        var previous = entered;
        entered = this;
        return new EnteredScope(previous);
    }

    public readonly struct EnteredScope : IDisposable
    {
        private readonly HostContext? previous;
        internal EnteredScope(HostContext? previous) => this.previous = previous;
        public void Dispose() => entered = previous;
    }

    /// <summary>Begins, for this logical flow, the run a new process on the same machine would start: the game's
    /// state starts from nothing, what the machine's slots hold in this run carries over. A host made where one
    /// already runs begins its run so.</summary>
    public HostContext NextRun()
    {
        var next = new HostContext();
        foreach (var i in Volatile.Read(ref machineSlots)) next.Write(i, Read(i));
        flow.Value = next;
        return next;
    }

    internal static int NewSlot(bool machine)
    {
        var index = Interlocked.Increment(ref slotCount) - 1;
        if (machine) lock (Gate) machineSlots = [.. machineSlots, index];
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? Read(int slot)
    {
        var s = slots;
        return (uint)slot < (uint)s.Length ? s[slot] : null;
    }

    internal void Write(int slot, object? value)
    {
        // Writes are rare (a first use, a seam set) and may come from a helper thread of the run (the desktop's
        // server start-up); under the lock none is lost to a growing array.
        lock (writeGate)
        {
            if (slot >= slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                Volatile.Write(ref slots, grown);
            }
            slots[slot] = value;
        }
    }

    /// <summary>Forgets the game's state in this run (what a restart of the game on the same host would);
    /// the host and the machine's slots stay.</summary>
    public void ClearSlots()
    {
        var machine = Volatile.Read(ref machineSlots);
        var kept = new object?[machine.Length];
        for (int i = 0; i < machine.Length; i++) kept[i] = Read(machine[i]);
        lock (writeGate) Array.Clear(slots);
        for (int i = 0; i < machine.Length; i++) Write(machine[i], kept[i]);
    }
}
