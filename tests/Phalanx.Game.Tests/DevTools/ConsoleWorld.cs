using Phalanx.Game.DevTools;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.DevTools;

/// <summary>A fresh console in a headless host, with a fixed local clock and no log file unless a test opens one.</summary>
internal sealed class ConsoleWorld : IDisposable
{
    public readonly HeadlessHost Run;
    public readonly CMD_MobileConsole Console;
    public readonly List<(LogLevel Level, string Text)> Log = new();
    private readonly Action<LogLevel, string> sink;

    public DateTime LocalNow = new(2026, 3, 10, 12, 34, 56);

    public ConsoleWorld()
    {
        Run = new HeadlessHost();
        KeyInput.Attach(Run.Host);
        TouchInput.Attach(Run.Host);
        CMD_MobileConsole.Now = () => LocalNow;
        sink = (level, text) => { lock (Log) Log.Add((level, text)); };
        HostLog.AddSink(sink);
        Console = CMD_MobileConsole.Instance!;
        Run.Step();
    }

    public SceneHost Host => Run.Host;

    /// <summary>Runs a command line and answers the text of the output it logged (null when it logged none).</summary>
    public string? Eval(string line)
    {
        var before = CMD_MobileConsole.MessagesOf().Count(m => m.type == CMD_MobileConsole.MessageType.OUTPUT);
        Console.EvalInputString(line);
        var outputs = CMD_MobileConsole.MessagesOf().Where(m => m.type == CMD_MobileConsole.MessageType.OUTPUT).ToList();
        return outputs.Count > before ? outputs[^1].text : null;
    }

    /// <summary>One frame: a simulation step and a menu pass, as the desktop runs them.</summary>
    public void Frame()
    {
        Run.Step();
        Host.DrawMenus();
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
    }
}
