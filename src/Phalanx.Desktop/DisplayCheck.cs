using System.Runtime.InteropServices;

namespace Phalanx.Desktop;

/// <summary>
/// Raylib's window set-up crashes the process when it cannot reach an X display, so on Linux the display is
/// tried first and a missing one becomes a plain error message.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise what is missing.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "No X display to open the window on (DISPLAY is not set).";
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return $"The X display '{display}' cannot be reached.";
            XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library (libX11.so.6, Debian package libx11-6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
