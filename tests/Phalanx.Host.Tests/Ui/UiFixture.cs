/*
 * Gives UI tests a reset root, a list of logged errors and helpers to place nodes, tap and pass
 * time. The constructor and Dispose bracket each test, since xUnit makes a new instance for every
 * one.
 */
using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

/// <summary>A fresh 720 x 1440 UI root and an error-line catcher for every test.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly UiRoot Root;
    protected readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> sink;

    protected UiTestBase()
    {
        Root = UiRoot.Reset();
        // Locked because log lines may come from other threads.
        sink = (level, msg) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(msg); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        HostLog.RemoveSink(sink);
    }

    protected static T At<T>(T node, float x, float y, float w, float h) where T : UiNode
    {
        node.SetPosition(x, y);
        node.SetSize(w, h);
        return node;
    }

    protected void Tap(Vector2 p, int finger = 0)
    {
        Root.Input.TouchBegin(finger, p);
        Root.Input.TouchEnd(finger, p);
    }

    protected void Step(float seconds, float frame = 1f / 30f)
    {
        // The small subtraction keeps rounding noise from adding a frame: 0.5 s gives 15 frames,
        // not 16.
        int n = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (int i = 0; i < n; i++) Root.Update(frame);
    }
}
