using Phalanx.Game.App.Net;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Native;
using Phalanx.Host.Platform;
using Phalanx.Server;

namespace Phalanx.Desktop.Sdk;

/// <summary>
/// The desktop game's two outside links: the game server (the one settings.json names, or the
/// built-in one on loopback) and the SDK stand-in, installed as the native side.
/// </summary>
public sealed class DesktopLink : IDisposable
{
    private DesktopLink(NetworkSettings network, DesktopSdk sdk, EmbeddedServer? server)
    {
        Network = network;
        Sdk = sdk;
        Server = server;
        Overlay = new DesktopSdkOverlay(sdk);
    }

    public NetworkSettings Network { get; }
    public DesktopSdk Sdk { get; }
    public DesktopSdkOverlay Overlay { get; }

    /// <summary>The built-in server, when settings.json names none.</summary>
    public EmbeddedServer? Server { get; }

    /// <summary>
    /// Starts the built-in server when the settings name no server, and installs the SDK stand-in.
    /// <paramref name="cataloguePath"/> is the compiled price catalogue (null: the one beside the server).
    /// </summary>
    /// <summary>Adds the per-frame pump of the stand-in to the host's persistent objects.</summary>
    public void Attach(Phalanx.Host.Scene.SceneHost host)
    {
        var obj = host.CreateObject("DesktopSdk");
        host.DontDestroyOnLoad(obj);
        obj.AddComponent<DesktopSdkPump>().Sdk = Sdk;
    }

    public static DesktopLink Start(DataFolder folder, HostSettings settings, string? cataloguePath = null, int port = ServerOptions.DefaultPort)
    {
        var sdkOptions = new DesktopSdkOptions
        {
            DataDir = folder.Ensure(),
            InitFails = settings.Sdk.InitFails,
            LoginFails = settings.Sdk.LoginFails,
            VideoUnavailable = !settings.Sdk.VideoReady,
            VideoSeconds = settings.Sdk.VideoSeconds,
            PaymentSucceeds = settings.Sdk.PaymentSucceeds,
            SavedAccountId = static () => Phalanx.Game.App.Main.SavedAccountId(Phalanx.Game.Progression.PersistenceHelper.Store),
        };

        var address = settings.ServerAddress;
        EmbeddedServer? server = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            try
            {
                server = EmbeddedServer.Start(folder.PathOf("server"), port, cataloguePath);
                if (server.SetAsideDatabase != null)
                    HostLog.Error("The built-in game server's database was damaged; it was moved to " + server.SetAsideDatabase + " and a new one was started.");
                address = server.Address.AbsoluteUri;
                HostLog.Info("The built-in game server listens on " + address);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                          or Microsoft.Data.Sqlite.SqliteException)
            {
                // The game still starts; its server steps report that no server can be reached.
                HostLog.Error("The built-in game server could not start: " + e.Message);
            }
        }
        else if (!NetworkSettings.TryParseBase(address, out _, out var why))
        {
            HostLog.Error("settings.json: the server address is refused: " + why);
        }

        var network = new NetworkSettings { TestAddress = address, OnlineAddress = address };
        NetworkHelper.DefaultSettings = network;
        var stand = new DesktopSdk(sdkOptions, server == null ? null : server.MarkOrderPaid);
        NativeBridge.Current = stand;
        return new DesktopLink(network, stand, server);
    }

    public void Dispose()
    {
        if (ReferenceEquals(NativeBridge.Current, Sdk)) NativeBridge.Current = null;
        if (ReferenceEquals(NetworkHelper.DefaultSettings, Network)) NetworkHelper.DefaultSettings = null;
        if (Server == null) return;
        Server.Dispose();
        HostLog.Info("The built-in game server has stopped listening on " + Server.Address.AbsoluteUri);
    }
}
