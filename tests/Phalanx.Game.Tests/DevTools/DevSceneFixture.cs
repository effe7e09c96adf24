using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.DevTools;

/// <summary>A fresh headless host for one developer scene, its log lines, and keys pressed frame by frame.</summary>
public class DevSceneFixture : IDisposable
{
    private readonly Action<LogLevel, string> sink;
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public readonly HeadlessHost Headless;

    public DevSceneFixture()
    {
        RandomStreams.Seed(RandomStreams.DefaultSeed);
        sink = (level, text) => { lock (Lines) Lines.Add((level, text)); };
        HostLog.AddSink(sink);
        Headless = new HeadlessHost();
        KeyInput.Attach(Headless.Host);
    }

    public SceneHost Host => Headless.Host;

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    public void Frames(int n = 1) => Headless.StepFrames(n);

    /// <summary>Presses the keys for one frame and lets them go the frame after.</summary>
    public void Press(params HostKey[] keys)
    {
        foreach (var k in keys) KeyInput.SetDown(k, true);
        Frames();
        foreach (var k in keys) KeyInput.SetDown(k, false);
        Frames();
    }

    /// <summary>Holds the keys for <paramref name="frames"/> frames, then lets them go.</summary>
    public void Hold(int frames, params HostKey[] keys)
    {
        foreach (var k in keys) KeyInput.SetDown(k, true);
        Frames(frames);
        foreach (var k in keys) KeyInput.SetDown(k, false);
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        HostLog.RemoveSink(sink);
        Headless.Host.Clock.TimeScale = 1f;
    }
}
