using System.Runtime.InteropServices;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Desktop;

/// <summary>
/// SIGTERM (a shutdown or log-out) and SIGINT (Ctrl+C) ask the game to close as the window's close button does:
/// the loop ends, the game saves, the store and the built-in server close, the process exits. A second signal
/// while that close hangs ends the process the system's way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Action onQuit;
    private int received;

    public QuitSignals(Action onQuit)
    {
        this.onQuit = onQuit;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                HostLog.Warning($"The game cannot hear {signal} here: {e.Message}");
            }
        }
    }

    /// <summary>A signal has asked the game to close.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
        HostLog.Info($"{context.Signal} received: saving and closing.");
        onQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
