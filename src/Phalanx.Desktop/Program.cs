using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Game.App;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Host.Audio;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The terminal shows plain text; colour markup is for the developer console's window.
        HostLog.AddSink(static (level, text) => Console.Error.WriteLine($"[{level}] {Phalanx.Host.DevGui.RichText.Strip(text)}"));
        var options = DesktopOptions.Parse(args);
        try
        {
            if (options.DataDir != null) DataFolder.Current = new DataFolder(options.DataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            HostLog.Error($"The data folder '{options.DataDir}' cannot be used ({e.Message}); choose another with --data DIR.");
            return 3;
        }
        var data = DataFolder.Current;
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(data);
            if (folderLock == null)
            {
                HostLog.Error($"Another copy of the game is already using the data folder {data.Root}; close it first, or start this one with another --data DIR.");
                return 4;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that takes no lock file takes no save either: the game starts and tells the player so in
            // its own window, in their language, rather than here.
            HostLog.Warning($"The data folder {data.Root} takes no lock file ({e.Message}).");
            folderLock = null;
        }
        using (folderLock)
            return Run(options, data);
    }

    private static int Run(DesktopOptions options, DataFolder data)
    {
        // Raylib's file lines would reach the terminal before the window quietens them.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The font and the pictures take longer to read than the store and the window take to open: a helper
        // thread reads them meanwhile, and the window's thread only puts them on the GPU.
        var uiAssets = Ui.UiAssets.StartReading(Phalanx.Host.Resources.ResourceStore.Current);
        var settings = HostSettings.Load(data);
        if (settings.Logging) DebugTools.DebugOpen = true;
        Phalanx.Game.Config.GameLanguage.Chosen = Phalanx.Game.Config.GameLanguage.Choose(settings.Language, Environment.GetEnvironmentVariable);

        // The built-in server takes a good part of a second to come up: it starts now, while the store and the
        // window open, and the game's objects are made only once it is there.
        var linkStart = Task.Run(() => DesktopLink.Start(data, settings));
        DesktopLink Link() => linkStart.GetAwaiter().GetResult();
        SqlitePreferenceStore store;
        try
        {
            store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Playing on without a place to save would lose the player's progress; say so and stop instead.
            HostLog.Error($"The data folder {data.Root} cannot hold the save ({e.Message}); choose another with --data DIR.");
            Link().Dispose();
            return 3;
        }

        PersistenceHelper.Store = store;
        // The calendar runs on the real clock: the window may drop simulation frames, the calendar must not.
        var realClock = System.Diagnostics.Stopwatch.StartNew();
        TimeStampUpdater.DefaultRealClock = () => realClock.Elapsed.TotalSeconds;
        using var audio = Audio.RaylibAudio.TryOpen();
        if (audio != null)
        {
            AudioDevice.Current = audio;
            HostMemory.Sounds = audio.LoadedSounds;
        }
        var host = new SceneHost();
        DesktopKeys.Attach(host);
        if (audio != null)
        {
            var pump = host.CreateObject("Audio");
            host.DontDestroyOnLoad(pump);
            pump.AddComponent<Audio.AudioPump>().Audio = audio;
        }
        using var window = new DesktopWindow(host);
        using var signals = new QuitSignals(window.RequestClose);
        DesktopKeys.WindowToDesign = p => window.Letterbox.ToDesign(p);
        try
        {
            try
            {
                window.Open("Phalanx");
                Clipboard.SetTextHandler = static t => Raylib_cs.Raylib.SetClipboardText(t);
            }
            catch (InvalidOperationException e)
            {
                HostLog.Error(e.Message);
                Link().Dispose();
                return 2;
            }
            using var ui = Ui.UiRenderLayer.TryCreate(uiAssets);
            using var link = Link();
            link.Attach(host);
            // The developer console is there in every run; the backquote key opens it.
            var console = host.CreateObject("DebuggerHelper");
            host.DontDestroyOnLoad(console);
            console.AddComponent<Phalanx.Game.DevTools.DebuggerHelper>();
            window.Layers.Add(link.Overlay);
            if (ui != null) window.Layers.Add(ui);
            var menus = new DevGuiLayer(host) { Font = ui?.Font };
            link.Overlay.Font = ui?.Font;
            MakeModal(link.Overlay, menus, ui);
            window.Layers.Add(menus.Pass);
            window.Layers.Add(menus);
            var battle = new BattleRenderLayer(host);
            window.Layers.Add(battle);
            ui?.Over(battle);
            Phalanx.Game.DevTools.BattleShowcase.Register();
            Phalanx.Game.DevTools.TestBattleScene.Register();
            Phalanx.Game.DevTools.RewardScenes.Register();
            Phalanx.Game.DevTools.Scenes.PrototypeScenes.Register();
            Phalanx.Game.DevTools.TestToolScene.Register();
            if (options.Scene == null || !DeveloperScenes.TryOpen(options.Scene, host))
            {
                var main = StartGame(host, window, ui);
                if (link.Server?.SetAsideDatabase != null) main.AddStartupNotice(Phalanx.Game.App.Main.ServerResetNotice);
            }

            if (options.Screenshot != null)
                return window.RunForScreenshot(options.Frames, options.Screenshot) ? 0 : 1;
            if (options.Timing)
            {
                var timing = new StartupTiming();
                window.AfterFrame = () => { timing.AfterFrame(); return timing.Done; };
            }
            window.Run();
            return 0;
        }
        finally
        {
            // An orderly close: components hear it first (pending saves), then the store commits what is left.
            host.Quit();
            store.Dispose();
        }
    }

    /// <summary>The stand-in's payment dialog and video are modal: while one shows, the game hears no pointer and no
    /// keys. The menus' pass, which runs before the UI draws, tells the UI each frame whether it may read input.</summary>
    public static void MakeModal(DesktopSdkOverlay overlay, DevGuiLayer menus, Ui.UiRenderLayer? ui)
    {
        DesktopKeys.Modal = () => overlay.Captures;
        if (ui != null) menus.GameInputAllowed = allowed => ui.ReadInput = allowed && !overlay.Captures;
    }

    /// <summary>The game proper: the first scene, with the loading screen's backdrop drawn while it shows.</summary>
    public static Main StartGame(SceneHost host, DesktopWindow window, Ui.UiRenderLayer? ui)
    {
        window.Layers.Add(new StartScreenLayer { IsShown = static () => AppLoaderUI.Inst?.IsShown == true, Font = ui?.Font, Pictures = ui?.Pictures });
        return FirstScene.Build(host);
    }
}
