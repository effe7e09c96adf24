namespace Phalanx.Host.Diagnostics;

/// <summary>The host's log. Lines go to every sink attached in the current run; tests attach one to catch
/// the error lines of their own run.</summary>
public static class HostLog
{
    private sealed class Sinks
    {
        public readonly object Gate = new();
        public Action<LogLevel, string>[] All = Array.Empty<Action<LogLevel, string>>();
    }

    private static readonly Scene.HostState<Sinks> sinks = new(machine: true);

    /// <summary>Writes to standard error when no other sink is attached (the desktop sets its own).</summary>
    public static bool ConsoleFallback { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        var s = sinks.Value;
        lock (s.Gate) s.All = [.. s.All, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        var s = sinks.Value;
        lock (s.Gate)
        {
            var list = s.All.ToList();
            list.Remove(sink);
            s.All = list.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = Volatile.Read(ref sinks.Value.All);
        if (current.Length == 0)
        {
            if (ConsoleFallback && level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var s in current) s(level, message);
    }
}
