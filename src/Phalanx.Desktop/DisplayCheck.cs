using System.Runtime.InteropServices;

namespace Phalanx.Desktop;

/// <summary>
/// Raylib's window set-up crashes the process when it cannot reach an X display, so on Linux the display is
/// tried first and a missing one becomes a plain error message.
/// </summary>
internal static partial class DisplayCheck
{
    private static IntPtr held;

    /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "No X display to open the window on (DISPLAY is not set).";
        try
        {
            if (held != IntPtr.Zero) return null;
            held = XOpenDisplay(null);
            // The connection stays open: closing the only client makes many X servers reset, and a reset
            // turns the window's own connection away a moment later.
            return held == IntPtr.Zero ? $"The X display '{display}' cannot be reached." : null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6, Debian package libx11-6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);
}
