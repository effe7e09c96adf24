using System.Text.Json;
using Phalanx.Game.App.Net;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Native;
using Phalanx.Server;

namespace Phalanx.Desktop.Sdk;

/// <summary>
/// The desktop game's two outside links: the game server (the one settings.json names, or the
/// built-in one on loopback) and the SDK stand-in. settings.json members read here:
/// <code>
/// { "server": "https://...", "sdk": { "initFails": false, "loginFails": false, "videoUnavailable": false, "videoSeconds": 5 } }
/// </code>
/// </summary>
public sealed class DesktopLink : IDisposable
{
    public const string SettingsFileName = "settings.json";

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
    /// Reads the settings, starts the built-in server when needed and installs the SDK stand-in as
    /// the native side. <paramref name="cataloguePath"/> is the compiled price catalogue.
    /// </summary>
    public static DesktopLink Start(string dataDir, string? cataloguePath = null, int port = ServerOptions.DefaultPort)
    {
        var settings = ReadSettings(Path.Combine(dataDir, SettingsFileName));
        var sdkOptions = new DesktopSdkOptions { DataDir = dataDir };
        string? address = null;
        if (settings is { } s)
        {
            if (s.TryGetProperty("server", out var srv) && srv.ValueKind == JsonValueKind.String) address = srv.GetString();
            if (s.TryGetProperty("sdk", out var sdk) && sdk.ValueKind == JsonValueKind.Object)
            {
                sdkOptions.InitFails = Flag(sdk, "initFails");
                sdkOptions.LoginFails = Flag(sdk, "loginFails");
                sdkOptions.VideoUnavailable = Flag(sdk, "videoUnavailable");
                if (sdk.TryGetProperty("videoSeconds", out var vs) && vs.ValueKind == JsonValueKind.Number && vs.TryGetDouble(out var secs) && secs >= 0)
                    sdkOptions.VideoSeconds = secs;
            }
        }

        EmbeddedServer? server = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            server = EmbeddedServer.Start(Path.Combine(dataDir, "server"), port, cataloguePath);
            address = server.Address.AbsoluteUri;
        }
        else if (!NetworkSettings.TryParseBase(address, out _, out var why))
        {
            HostLog.Error("settings.json: server address refused: " + why);
        }

        var network = new NetworkSettings { TestAddress = address, OnlineAddress = address };
        var stand = new DesktopSdk(sdkOptions, server == null ? null : server.MarkOrderPaid);
        NativeBridge.Current = stand;
        return new DesktopLink(network, stand, server);
    }

    private static bool Flag(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    private static JsonElement? ReadSettings(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            HostLog.Error("settings.json is not readable and was ignored: " + e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(NativeBridge.Current, Sdk)) NativeBridge.Current = null;
        Server?.Dispose();
    }
}
