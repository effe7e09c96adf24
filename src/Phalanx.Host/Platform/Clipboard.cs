namespace Phalanx.Host.Platform;

/// <summary>
/// The system clipboard as game code sees it. Without a window it is a text kept in memory, which is
/// also what tests read back; the desktop replaces <see cref="SetTextHandler"/> with the window's own.
/// </summary>
public static class Clipboard
{
    private static string text = "";

    /// <summary>Puts a text on the system clipboard; null keeps it in memory only.</summary>
    public static Action<string>? SetTextHandler { get; set; }

    /// <summary>The text last put there by the game.</summary>
    public static string Text => text;

    public static void SetText(string value)
    {
        text = value ?? "";
        SetTextHandler?.Invoke(text);
    }

    /// <summary>Back to the in-memory clipboard (a test's clean start).</summary>
    public static void Reset()
    {
        text = "";
        SetTextHandler = null;
    }
}
