using System.Runtime.InteropServices;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Ui;
using Phalanx.Game.App;
using Phalanx.Game.App.Net;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;
using Raylib_cs;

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
    private SqlitePreferenceStore? store;

    protected InProcessWindowTest(XServer x, string folderPrefix)
    {
        X = x;
        Dir = Directory.CreateTempSubdirectory(folderPrefix);
        sink = (level, text) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(text); };
        HostLog.AddSink(sink);
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        store?.Dispose();
        HostLog.RemoveSink(sink);
        Dir.Delete(recursive: true);
    }

    /// <summary>Begins the next run, as a new process of the game on this machine would start.</summary>
    protected static void ResetGame() => HostContext.Current.NextRun();

    /// <summary>Forgets what battles load once and keep for the process, so that the next battle loads afresh.</summary>
    protected static void ForgetBattleCaches()
    {
        ResourceStore.Reset();
        TemplateLibrary.Current = new TemplateLibrary();
        BattleManager.ForgetTemplates();
        MapScenes.Forget();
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

    /// <summary>A window sized like a phone with the UI drawn in it, for screens put up by the test itself.</summary>
    protected sealed record UiWindow(DesktopWindow Window, UiRenderLayer Layer) : IDisposable
    {
        public void Dispose()
        {
            Layer.Dispose();
            Window.Dispose();
        }
    }

    /// <summary>
    /// Resizes the window and lets the display catch up before the test's first look: frames are drawn, not
    /// stepped, until the window's picture has the new size, so the game has not played a frame meanwhile.
    /// </summary>
    protected static void SizeWindow(DesktopWindow window, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++) window.DrawTimed();
        window.DrawTimed();
    }

    /// <summary>The battle's world drawn in <paramref name="window"/>, with the HUD's layer over it as the desktop
    /// program wires it when <paramref name="withHud"/>; the caller disposes the HUD's layer.</summary>
    protected static (BattleRenderLayer Battle, UiRenderLayer? Hud) AddBattleLayers(DesktopWindow window, SceneHost host, bool withHud = true)
    {
        var battle = new BattleRenderLayer(host);
        window.Layers.Add(battle);
        if (!withHud) return (battle, null);
        var hud = new UiRenderLayer { ReadInput = false }.Over(battle);
        window.Layers.Add(hud);
        return (battle, hud);
    }

    protected UiWindow OpenUiWindow(SceneHost host, string title)
    {
        var window = OpenWindow(host, title);
        SizeWindow(window, 500, 1000);
        var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        return new UiWindow(window, layer);
    }

    /// <summary>The whole game as the desktop program wires it (built-in server, SDK stand-in, UI) over one data folder.</summary>
    protected sealed record GameRun(SceneHost Host, DesktopLink Link, DesktopWindow Window, UiRenderLayer Layer, Main Main) : IDisposable
    {
        public void Dispose()
        {
            Host.Quit();
            Layer.Dispose();
            Window.Dispose();
            Link.Dispose();
        }
    }

    protected GameRun StartGame(DataFolder data, string title)
    {
        ResetGame();
        var host = new SceneHost();
        var link = DesktopLink.Start(data, HostSettings.Load(data), port: 0);
        link.Attach(host);
        var window = OpenWindow(host, title);
        window.Layers.Add(link.Overlay);
        var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        link.Overlay.Font = layer.Font;
        return new GameRun(host, link, window, layer, Program.StartGame(host, window, layer));
    }

    /// <summary>A first run that makes the account and ends <paramref name="guides"/>, saved; then the returning player's run,
    /// tapped through to the lobby.</summary>
    protected GameRun ReturningPlayer(DataFolder data, string title, params int[] guides)
    {
        using (var first = StartGame(data, title))
        {
            TapThrough(first);
            foreach (var g in guides) Player.Inst.EndGuide(g);
            WaitForSave(first);
        }
        var run = StartGame(data, title);
        TapThrough(run);
        run.Window.StepFrames(30);
        return run;
    }

    /// <summary>A data folder under the test's own folder, its preference store made the game's (closed with the test).</summary>
    protected (DataFolder Data, SqlitePreferenceStore Store) OpenDataFolder()
    {
        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        PersistenceHelper.Store = store;
        return (data, store);
    }

    /// <summary>Plays frames, tapping the loading screen whenever it waits for a tap, until <paramref name="done"/>.</summary>
    protected void TapUntil(GameRun run, Func<bool> done, string what, Action<UiButton> tap)
    {
        // A generous limit: the built-in server and the stand-in answer in their own time.
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, $"never happened: {what} ({string.Join("; ", Errors)})");
            StepWaiting(run);
            var button = run.Main.LoadingUI!.BGBtn!;
            if (button.VisibleInTree && run.Main.LoadingUI.IsShown) tap(button);
        }
    }

    /// <summary>
    /// One undrawn frame of a wait. While a reply is on its way the frame takes its own length of real time: frames
    /// that nobody draws pass far faster than the wall clock, and the game's clock, which runs on frames between the
    /// server's time stamps, would run ahead of the built-in server's.
    /// </summary>
    private static void StepWaiting(GameRun run)
    {
        run.Window.StepFrames(1);
        if (NetworkHelper.Inst?.InFlight > 0) Thread.Sleep(TimeSpan.FromSeconds(FrameClock.SimulationStep));
    }

    /// <summary>Plays frames until no request is on its way, so what the test looks at has the server's answers in.</summary>
    protected static void Settle(GameRun run)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        run.Window.StepFrames(1);
        while (NetworkHelper.Inst?.InFlight > 0)
        {
            Assert.True(DateTime.UtcNow < limit, "a request never came back");
            StepWaiting(run);
        }
        run.Window.StepFrames(2);
    }

    /// <summary>Taps the loading screen, as the mouse would, until start-up hands over.</summary>
    protected void TapThrough(GameRun run) => TapUntil(run, () => run.Main.AppStart, "start-up handed over", Click);

    /// <summary>Plays frames until the progress the test gave the player has reached the built-in server.</summary>
    protected static void WaitForSave(GameRun run)
    {
        var limit = DateTime.UtcNow.AddSeconds(60);
        run.Window.StepFrames(2);
        while (Player.Inst.mSaveFlag || run.Main.isPushingData || run.Main.PushPending)
        {
            Assert.True(DateTime.UtcNow < limit, "the save never reached the server");
            StepWaiting(run);
        }
    }

    /// <summary>A press and release at the middle of the node, hit-tested like the mouse's.</summary>
    protected static void Click(UiNode node)
    {
        var p = node.LocalToGlobal(node.Size / 2);
        UiRoot.Inst.Input.TouchBegin(0, p);
        UiRoot.Inst.Input.TouchEnd(0, p);
    }

    /// <summary>A fresh account on the shipped tables, loaded as the game loads it; the test then states its progress.</summary>
    protected static Player FreshAccount()
    {
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        PersistenceHelper.Store = new MemoryPreferenceStore();
        var player = Player.Inst;
        player.LoadSaveData();
        player.LoadDataEnd();
        return player;
    }

    /// <summary>Draws <paramref name="frames"/> frames and reads the screenshot taken after them.</summary>
    private protected Screenshot Shot(DesktopWindow window, string name, int frames = 1)
    {
        var file = Path.Combine(Dir.FullName, name);
        Assert.True(window.RunForScreenshot(frames, file), "the screenshot was written");
        if (Environment.GetEnvironmentVariable("PHALANX_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(file, Path.Combine(keep, name), true);
        return Screenshot.Load(file);
    }

    /// <summary>Text drawn in the node's rectangle: enough glyph pixels, yet not so many that it is a filled block.</summary>
    private protected static void AssertText(Screenshot shot, string what, UiNode node, int atLeast = 10, double share = 0.7)
    {
        var (ink, area) = UiScreenshotTests.InkIn(shot, node);
        Assert.True(ink >= atLeast, $"{what}: {ink} glyph pixels in {area}");
        Assert.True(ink < area * share, $"{what}: {ink} of {area} pixels differ, not text");
    }
}
