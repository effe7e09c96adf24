using Phalanx.Host.Scene;

namespace Phalanx.Host.Platform;

/// <summary>The keys the game and its developer scenes read.</summary>
public enum HostKey { W, A, S, D, Up, Down, Left, Right, F1, F2, F3, P, F4, F5, BackQuote, LeftBracket, RightBracket, Space, Escape, Q, Alpha1, Alpha2 }

/// <summary>
/// The keyboard as game code sees it, sampled once at the start of every simulation frame: a key is
/// pressed on the frame it goes down, released on the frame it comes up, held every frame while down.
/// The desktop sets <see cref="Source"/> from the window; tests press keys through <see cref="SetDown"/>.
/// </summary>
public static class KeyInput
{
    private static readonly int Count = Enum.GetValues<HostKey>().Length;
    private static readonly bool[] down = new bool[Count];
    private static readonly bool[] before = new bool[Count];
    private static readonly bool[] scripted = new bool[Count];
    private static SceneHost? attached;

    /// <summary>Whether a key is down right now; null reads the keys set by <see cref="SetDown"/>.</summary>
    public static Func<HostKey, bool>? Source { get; set; }

    /// <summary>Samples the keys at the start of each of the host's frames (a later host replaces an earlier one).</summary>
    public static void Attach(SceneHost host)
    {
        if (attached == host) return;
        if (attached != null) attached.FrameStarted -= Sample;
        attached = host;
        host.FrameStarted += Sample;
        Clear();
    }

    /// <summary>Forgets every key (a fresh run or test).</summary>
    public static void Clear()
    {
        Array.Clear(down);
        Array.Clear(before);
        Array.Clear(scripted);
    }

    public static void SetDown(HostKey key, bool isDown) => scripted[(int)key] = isDown;

    /// <summary>Takes this frame's key states; called by the host's frame start once attached.</summary>
    public static void Sample()
    {
        for (int i = 0; i < Count; i++)
        {
            before[i] = down[i];
            down[i] = Source != null ? Source((HostKey)i) : scripted[i];
        }
    }

    public static bool Held(HostKey key) => down[(int)key];
    public static bool Pressed(HostKey key) => down[(int)key] && !before[(int)key];
    public static bool Released(HostKey key) => !down[(int)key] && before[(int)key];
}
