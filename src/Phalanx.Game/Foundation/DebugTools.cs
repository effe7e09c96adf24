using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.Foundation;

/// <summary>The switchable front of the game's own log output; silent while <see cref="DebugOpen"/> is off.</summary>
public static class DebugTools
{
    private sealed class Switch
    {
        public bool Open;
    }

    // The launcher's logging setting turns it on as well, so a run begun for a new host keeps it.
    private static readonly Phalanx.Host.Scene.HostState<Switch> debug = new(machine: true);

    /// <summary>Turned on only by the native bridge's OpenDebug message.</summary>
    public static bool DebugOpen
    {
        get => debug.Value.Open;
        set => debug.Value.Open = value;
    }

    public static void Log(object? msg) { if (DebugOpen) HostLog.Info(msg?.ToString() ?? "Null"); }
    public static void LogError(object? msg) { if (DebugOpen) HostLog.Error(msg?.ToString() ?? "Null"); }
    public static void LogR(string msg) { if (DebugOpen) HostLog.Info($"<color=#FF0000>{msg}</color>"); }
    public static void LogB(string msg) { if (DebugOpen) HostLog.Info($"<color=#0000FF>{msg}</color>"); }
    public static void LogG(string msg) { if (DebugOpen) HostLog.Info($"<color=#00FF00>{msg}</color>"); }
    public static void LogRByTag(string tag, string msg) { if (DebugOpen) HostLog.Info($"<color=#FF0000>{tag}</color>\n{msg}"); }
    public static void LogBByTag(string tag, string msg) { if (DebugOpen) HostLog.Info($"<color=#0000FF>{tag}</color>\n{msg}"); }
    public static void LogGByTag(string tag, string msg) { if (DebugOpen) HostLog.Info($"<color=#00FF00>{tag}</color>\n{msg}"); }
}
