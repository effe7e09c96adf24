namespace Phalanx.Host.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>The host's log. Lines go to every attached sink; tests attach one to catch error lines.</summary>
public static class HostLog
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string>[] sinks = Array.Empty<Action<LogLevel, string>>();

    /// <summary>Writes to standard error when no other sink is attached (the desktop sets its own).</summary>
    public static bool ConsoleFallback { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            var list = sinks.ToList();
            list.Remove(sink);
            sinks = list.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        if (current.Length == 0)
        {
            if (ConsoleFallback && level != LogLevel.Info) Console.Error.WriteLine($"[{level}] {message}");
            return;
        }
        foreach (var s in current) s(level, message);
    }
}
