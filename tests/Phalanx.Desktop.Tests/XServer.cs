using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Phalanx.Desktop.Tests;

/// <summary>
/// An X display for window tests: a private Xvfb on a display it picks itself, or the session's DISPLAY when Xvfb
/// is not installed. With neither, the window tests fail and say what is missing.
/// </summary>
public sealed partial class XServer : IDisposable
{
    private Process? xvfb;
    private IntPtr keeper;

    public XServer() => Start();

    /// <summary>A fresh Xvfb on a fresh display. Several test runs on one machine share the X socket names, and a
    /// display can go away under a client when another run's server on it stops.</summary>
    public void Restart()
    {
        Dispose();
        lock (errors) errors.Clear();
        Display = null;
        Problem = null;
        Start();
    }

    private void Start()
    {
        var exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY");
            Problem = string.IsNullOrEmpty(Display)
                ? "No X server for the window tests: Xvfb is not installed and DISPLAY is not set. " +
                  "Run 'bash scripts/test.sh', which installs it (apt package xvfb)."
                : null;
            return;
        }
        // -displayfd makes Xvfb choose a free display and print its number once it accepts clients. It is started
        // through a shell that closes every inherited descriptor first: a test run's parent may hold locks on open
        // files (the landing script does), and a server left behind must never keep them. -terminate ends the
        // server once its last client leaves; the test process holds one connection (below) for as long as it needs
        // the display, so a run that dies takes its server with it; while it is held the server never resets
        // between clients (a reset turns the next client's connection away for a moment).
        var psi = new ProcessStartInfo("/bin/bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("i=3; while [ $i -lt 256 ]; do eval \"exec $i>&-\"; i=$((i+1)); done; exec \"$0\" \"$@\"");
        foreach (var a in new[] { exe, "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        xvfb = Process.Start(psi)!;
        xvfb.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result?.Trim(), out var n))
        {
            keeper = XOpenDisplay(":" + n);
            if (keeper != IntPtr.Zero)
            {
                Display = ":" + n;
                return;
            }
        }
        lock (errors) Problem = "Xvfb did not start: " + string.Join(" | ", errors);
    }

    private readonly List<string> errors = new();

    public string? Display { get; private set; }

    /// <summary>Why no display can be had; null when one is ready.</summary>
    public string? Problem { get; private set; }

    public void Dispose()
    {
        if (keeper != IntPtr.Zero)
        {
            // Closing only lets the server go; a failure here leaves nothing to undo.
            _ = XCloseDisplay(keeper);
            keeper = IntPtr.Zero;
        }
        if (xvfb == null) return;
        try
        {
            // A polite stop lets Xvfb remove its lock file and socket; a kill only when it will not go.
            if (!xvfb.HasExited)
            {
                using (var term = Process.Start("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit(5000);
                if (!xvfb.WaitForExit(5000)) xvfb.Kill();
            }
            xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
        xvfb = null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
