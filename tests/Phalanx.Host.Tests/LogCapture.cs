/*
 * Adds a sink to HostLog on construction and removes it on disposal, so a test can read what was
 * logged in between.
 */
using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Tests;

/// <summary>Collects host log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture()
    {
        // Lines is locked because a line may be logged from another thread.
        sink = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        HostLog.AddSink(sink);
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => HostLog.RemoveSink(sink);
}
