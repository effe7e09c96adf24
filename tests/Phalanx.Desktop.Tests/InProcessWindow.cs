using System.Runtime.InteropServices;
using Phalanx.Desktop.Rendering;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests;

[CollectionDefinition("in-process window", DisableParallelization = true)]
public sealed class InProcessWindowCollection;

/// <summary>
/// A test that opens the game's window inside the test process: it shares the game's process-wide singletons,
/// so its collection runs alone. It gets a temporary folder and the error lines logged meanwhile, and leaves
/// the singletons as a fresh process has them. Each test class names the collection itself.
/// </summary>
public abstract class InProcessWindowTest : IClassFixture<XServer>, IDisposable
{
    protected readonly XServer X;
    protected readonly DirectoryInfo Dir;
    protected readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> sink;

    protected InProcessWindowTest(XServer x, string folderPrefix)
    {
        X = x;
        Dir = Directory.CreateTempSubdirectory(folderPrefix);
        sink = (level, text) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(text); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        ResetGame();
        PersistenceHelper.Store = new MemoryPreferenceStore();
        Dir.Delete(recursive: true);
    }

    protected static void ResetGame()
    {
        SingletonSlots.ResetAll();
        UiPackages.RemoveAll();
        UiRoot.Reset();
        CommonData.SetInstance(null);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private void UseDisplay()
    {
        // The window library reads the display from the process environment, not from .NET's copy of it.
        Assert.Equal(0, setenv("DISPLAY", X.Display!, 1));
        Environment.SetEnvironmentVariable("DISPLAY", X.Display);
    }

    /// <summary>Opens the window; a display lost to another run's server is retried once on a fresh one.</summary>
    protected DesktopWindow OpenWindow(SceneHost host, string title)
    {
        if (X.Problem != null) Assert.Fail(X.Problem);
        UseDisplay();
        var window = new DesktopWindow(host);
        try
        {
            window.Open(title);
            return window;
        }
        catch (InvalidOperationException first)
        {
            window.Dispose();
            X.Restart();
            if (X.Problem != null) Assert.Fail($"{X.Problem} (first attempt: {first.Message})");
            UseDisplay();
            window = new DesktopWindow(host);
            window.Open(title);
            return window;
        }
    }
}
