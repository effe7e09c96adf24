using Phalanx.Host.Scene;

namespace Phalanx.Host.Platform;

/// <summary>
/// The keyboard as game code sees it, sampled once at the start of every simulation frame: a key is
/// pressed on the frame it goes down, released on the frame it comes up, held every frame while down.
/// The desktop sets <see cref="Source"/> from the window; tests press keys through <see cref="SetDown"/>.
/// </summary>
public static class KeyInput
{
    private static readonly int Count = Enum.GetValues<HostKey>().Length;
    private sealed class State
    {
        public readonly bool[] Down = new bool[Count];
        public readonly bool[] Before = new bool[Count];
        public readonly bool[] Scripted = new bool[Count];
        public SceneHost? Attached;
    }

    private static readonly HostState<State> state = new();
    private static readonly HostSlot<Func<HostKey, bool>> source = new(machine: true);

    /// <summary>Whether a key is down right now; null reads the keys set by <see cref="SetDown"/>.</summary>
    public static Func<HostKey, bool>? Source
    {
        get => source.Value;
        set => source.Value = value;
    }

    /// <summary>Samples the keys at the start of each of the host's frames (a later host replaces an earlier one).</summary>
    public static void Attach(SceneHost host)
    {
        var s = state.Value;
        if (s.Attached == host) return;
        if (s.Attached != null) s.Attached.FrameStarted -= Sample;
        s.Attached = host;
        host.FrameStarted += Sample;
        Clear();
    }

    /// <summary>Forgets every key (a fresh run or test).</summary>
    public static void Clear()
    {
        var s = state.Value;
        Array.Clear(s.Down);
        Array.Clear(s.Before);
        Array.Clear(s.Scripted);
    }

    public static void SetDown(HostKey key, bool isDown) => state.Value.Scripted[(int)key] = isDown;

    /// <summary>Takes this frame's key states; called by the host's frame start once attached.</summary>
    public static void Sample()
    {
        var s = state.Value;
        var read = Source;
        for (int i = 0; i < Count; i++)
        {
            s.Before[i] = s.Down[i];
            s.Down[i] = read != null ? read((HostKey)i) : s.Scripted[i];
        }
    }

    public static bool Held(HostKey key) => state.Value.Down[(int)key];
    public static bool Pressed(HostKey key) { var s = state.Value; return s.Down[(int)key] && !s.Before[(int)key]; }
    public static bool Released(HostKey key) { var s = state.Value; return !s.Down[(int)key] && s.Before[(int)key]; }
}
