namespace Phalanx.Host.Platform;

/// <summary>
/// The system clipboard as game code sees it. Without a window it is a text kept in memory, which is
/// also what tests read back; the desktop replaces <see cref="SetTextHandler"/> with the window's own.
/// </summary>
public static class Clipboard
{
    private sealed class State
    {
        public string Text = "";
        public Action<string>? SetTextHandler;
    }

    private static readonly Scene.HostState<State> state = new(machine: true);

    /// <summary>Puts a text on the system clipboard; null keeps it in memory only.</summary>
    public static Action<string>? SetTextHandler
    {
        get => state.Value.SetTextHandler;
        set => state.Value.SetTextHandler = value;
    }

    /// <summary>The text last put there by the game.</summary>
    public static string Text => state.Value.Text;

    public static void SetText(string value)
    {
        var s = state.Value;
        s.Text = value ?? "";
        s.SetTextHandler?.Invoke(s.Text);
    }

    /// <summary>Back to the in-memory clipboard (a test's clean start).</summary>
    public static void Reset()
    {
        var s = state.Value;
        s.Text = "";
        s.SetTextHandler = null;
    }
}
