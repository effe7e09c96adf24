using System.Text.Json;
using Phalanx.Game.App;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Progression;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Native;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;
using Phalanx.Protocol;
using Phalanx.Server;

namespace Phalanx.Game.Tests.App;

/// <summary>
/// A native side that answers like a phone's: initialisation and guest login succeed (unless told
/// otherwise) and a payment waits for the test to decide.
/// </summary>
internal sealed class AutoNativeBridge : INativeBridge
{
    public readonly NativeMessageQueue Queue = new();
    public readonly List<string> Calls = new();
    public readonly List<string> Payments = new();
    /// <summary>The analytics design events the game sent, as their texts.</summary>
    public readonly List<string> DesignEvents = new();
    public string DeviceId = "device-" + Guid.NewGuid().ToString("N");
    public int InitState = 1;

    public object? Call(string method, params object?[] args)
    {
        Calls.Add(method);
        switch (method)
        {
            case "initSDK": Answer(0, InitState); break;
            case "guestLogion": Answer(1, 1, JsonSerializer.Serialize(new { nickName = "guest", userId = DeviceId, token = "sdk" })); break;
            case "pay": Payments.Add((string)args[0]!); break;
            case "analyticsDesignEvent" when args.Length > 0 && args[0] is string text: DesignEvents.Add(text); break;
        }
        return null;
    }

    public bool TryTakeMessage(out NativeMessage message) => Queue.TryTake(out message);

    public void Answer(int kind, int state, string? data = null) =>
        Queue.Send(SDKManager.EntrySDKCallback, ProtocolJson.Serialize(new SDKManager.AndroidCallbackData { Callback = kind, StateCode = state, Data = data }));

    public void Video(SDKManager.VideoCallback kind, string placement) =>
        Queue.Send(SDKManager.EntrySDKAdVideoCallback, ProtocolJson.Serialize(new SDKManager.AndroidAdVideoCallbackData { Callback = (int)kind, PlacementID = placement }));
}

/// <summary>
/// The whole game headless against the real game server (its handler in process, or on a free loopback
/// port for the tests about the socket path): the code-made first scene, the shipped tables, an in-memory store. <see cref="Restart"/> plays a new run of the application on
/// the same store and server, as after the game was closed.
/// </summary>
internal sealed class ShellWorld : IDisposable
{
    public readonly MemoryPreferenceStore Store = new();
    public readonly AutoNativeBridge Native = new();
    public readonly ITestServer Server;
    private readonly PacedTransport paced;
    public readonly List<(LogLevel Level, string Text)> Log = new();
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "phalanx-shell-tests", Guid.NewGuid().ToString("N"));
    private readonly Action<LogLevel, string> sink;

    public HeadlessHost Headless = null!;
    public Main Main = null!;

    /// <summary>Called once each later run is built, for what follows the new host (a test's clock).</summary>
    public Action? Restarted;

    /// <summary>The first start-up this world's stores were copied from, until its account's progress is laid in.</summary>
    private AfterStartUp? from;

    /// <param name="serverClock">The server's clock; the system clock when none is given.</param>
    /// <param name="overSockets">Reach the server over loopback sockets, as the desktop game does.</param>
    /// <param name="from">Start from a copy of a first start-up's stores (see <see cref="StartAgainWith"/>).</param>
    public ShellWorld(TimeProvider? serverClock = null, bool overSockets = false, AfterStartUp? from = null)
    {
        if (from != null)
        {
            from.CopyTo(dataDir, Store);
            Native.DeviceId = from.DeviceId;
            Log.AddRange(from.Log);
            this.from = from;
        }
        sink = (level, text) => { lock (Log) Log.Add((level, text)); };
        HostLog.AddSink(sink);
        var options = new ServerOptions { DataDir = dataDir };
        Server = overSockets ? new SocketServer(options, serverClock) : new InProcessServer(options, serverClock);
        paced = new PacedTransport(Server.Transport);
        Restart();
    }

    public AppLoaderUI Loader => Main.LoadingUI!;

    /// <summary>A new run; <paramref name="network"/> replaces the link to the world's server.</summary>
    public void Restart(NetworkSettings? network = null)
    {
        PersistenceHelper.Store = Store;
        NativeBridge.Current = Native;
        // A loaded machine may take longer over a reply than the game's own waits allow a phone's network;
        // these runs give it room unless a test says otherwise.
        NetworkHelper.DefaultSettings = network ?? new NetworkSettings
        {
            TestAddress = Server.Address.AbsoluteUri,
            RequestTimeout = 600f,
            LoginResendAfter = 600f,
        };
        Headless = new HeadlessHost();
        Main = FirstScene.Build(Headless.Host);
        Main.SceneObject.GetComponent<NetworkHelper>()!.Transport = paced;
        Restarted?.Invoke();
    }

    /// <summary>
    /// Steps frames until the condition holds; server exchanges run off the main thread. The wall-clock limit only
    /// guards against a hang: a loaded machine may take long over a reply. While a reply is awaited the frames
    /// keep pace with the wall clock (see <see cref="PacedTransport"/>).
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what, double seconds = 120)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, $"never happened: {what} (start-up {Main.Startup}, real time {Headless.Host.Clock.RealTime:F1})\n{AllLog()}");
            paced.Step(Headless, NetworkHelper.Inst);
        }
    }

    /// <summary>The player's two taps (initialise, log in) and everything up to the hand-over.</summary>
    public void StartUp()
    {
        PumpUntil(() => Loader.BGBtn!.Visible, "the tap prompt");
        Loader.BGBtn!.FireClick();
        PumpUntil(() => Main.isInitOK && Loader.BGBtn!.Visible, "the SDK initialised");
        Loader.BGBtn!.FireClick();
        PumpUntil(() => Main.AppStart, "the hand-over");
    }

    /// <summary>Steps frames until the player's last change is saved and uploaded.</summary>
    public void SaveUploaded() => PumpUntil(() => !Player.Inst.mSaveFlag && !Main.isPushingData && !Main.PushPending, "the save uploaded");

    /// <summary>
    /// A first start, after which the account has <paramref name="guides"/> finished and whatever
    /// <paramref name="progress"/> gives it; once that is uploaded, a second start, two frames past its hand-over.
    /// </summary>
    public void StartAgainWith(IEnumerable<int> guides, Action<Player>? progress = null)
    {
        if (from != null) ProgressIntoCopy(from, guides, progress);
        else
        {
            StartUp();
            foreach (var g in guides) Player.Inst.EndGuide(g);
            progress?.Invoke(Player.Inst);
            Player.Inst.SavePlayerData();
            SaveUploaded();
        }
        Restart();
        StartUp();
        Headless.StepFrames(2);
    }

    /// <summary>
    /// The first run's part of <see cref="StartAgainWith"/> on copied stores: this run loads the game and the
    /// copied save as far as the tap prompt, the progress goes in, and the game's own save and upload send it
    /// to the server over the first start-up's session, so both copies hold it as after a played first run.
    /// </summary>
    private void ProgressIntoCopy(AfterStartUp copy, IEnumerable<int> guides, Action<Player>? progress)
    {
        from = null;
        PumpUntil(() => Loader.BGBtn!.Visible, "the tap prompt");
        NetworkHelper.Inst!.OnInit(copy.Token);
        foreach (var g in guides) Player.Inst.EndGuide(g);
        progress?.Invoke(Player.Inst);
        Player.Inst.SavePlayerData();
        Player.Inst.Update();
        PumpUntil(() => !Player.Inst.mSaveFlag && !Main.isPushingData, "the save uploaded");
        Assert.False(Main.PushPending, "the server took the save");
    }

    /// <summary>A consistent copy of the server's database as it stands.</summary>
    public byte[] CopyServerDatabase() => AfterStartUp.Snapshot(Path.Combine(dataDir, ServerOptions.DatabaseFileName));

    /// <summary>Redeem codes the world's server knows, in the seeding file's form.</summary>
    public void SeedRedeemCodes(string json)
    {
        using var store = new Phalanx.Server.Storage.SqliteGameStore(Path.Combine(dataDir, ServerOptions.DatabaseFileName));
        RedeemSeeder.Seed(store, json);
    }

    /// <summary>Another account of the world's server uses a code.</summary>
    public void RedeemElsewhere(string code)
    {
        using var store = new Phalanx.Server.Storage.SqliteGameStore(Path.Combine(dataDir, ServerOptions.DatabaseFileName));
        store.UseRedeemCode(store.GetOrCreateAccount("device-" + Guid.NewGuid().ToString("N"), 0).Uid, code, 0);
    }

    public string AllLog()
    {
        lock (Log) return string.Join("\n", Log.Select(l => l.Text));
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        Server.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
