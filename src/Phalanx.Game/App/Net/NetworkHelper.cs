using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Net;
using Phalanx.Protocol;

namespace Phalanx.Game.App.Net;

/// <summary>
/// The game-server client. Each post runs as a routine of this component: the exchange itself runs
/// off the main thread, and the routine hands its outcome to the callback on the main thread, in the
/// frame the routine first sees it done.
/// </summary>
public sealed partial class NetworkHelper : SceneSingleton<NetworkHelper>
{
    public enum ServerAddress { TEST = 0, ONLINE = 1 }

    private static IHttpTransport? sharedTransport;

    public ServerAddress Server;

    /// <summary>What a newly made client starts with; the desktop sets it before the first scene.</summary>
    public static NetworkSettings? DefaultSettings
    {
        get => defaultSettings.Value;
        set => defaultSettings.Value = value;
    }

    private static readonly Phalanx.Host.Scene.HostSlot<NetworkSettings> defaultSettings = new(machine: true);

    public NetworkSettings Settings { get; set; } = DefaultSettings ?? new();

    /// <summary>The HTTP seam; the real client unless a test or the desktop sets another.</summary>
    public IHttpTransport Transport
    {
        get => transport ??= sharedTransport ??= new HttpClientTransport();
        set => transport = value;
    }
    private IHttpTransport? transport;

    /// <summary>Requests posted and not yet answered.</summary>
    public int InFlight { get; private set; }

    public string? TOKEN { get; set; }

    public ServerAddress GameServer => Server;

    public string URL
    {
        get
        {
            var address = Server == ServerAddress.ONLINE ? Settings.OnlineAddress : Settings.TestAddress;
            return NetworkSettings.TryParseBase(address, out var uri, out _) ? uri!.AbsoluteUri : "";
        }
    }

    protected override void OnStart() => Host.DontDestroyOnLoad(SceneObject);

    public void OnInit(string? aToken) => TOKEN = aToken;

    public void URL_Post<T>(string url, object data, NetworkCallback<T>? callback) where T : class =>
        URL_Post(url, ProtocolJson.Serialize(data, data.GetType()), callback);

    public void URL_Post<T>(string url, string js, NetworkCallback<T>? callback) where T : class
    {
        InFlight++;
        StartRoutine(Posting(url, js, callback));
    }

    private IEnumerator Posting<T>(string path, string js, NetworkCallback<T>? callback) where T : class
    {
        var address = Server == ServerAddress.ONLINE ? Settings.OnlineAddress : Settings.TestAddress;
        Task<HttpReply>? exchange = null;
        string? refused = null;
        if (NetworkSettings.TryParseBase(address, out var baseUri, out var why))
            exchange = Transport.PostJsonAsync(new Uri(baseUri!, path), js, TimeSpan.FromSeconds(Settings.RequestTimeout));
        else
            refused = why;

        // The answer always comes in a later frame than the post, however quick the exchange.
        yield return null;
        if (exchange != null)
            while (!exchange.IsCompleted) yield return null;

        InFlight--;
        string? replyText = null;
        if (refused != null)
        {
            TransportFailed(refused, callback);
        }
        else if (exchange!.IsFaulted || exchange.IsCanceled)
        {
            var e = exchange.Exception?.GetBaseException();
            TransportFailed(e?.Message ?? "request cancelled", callback);
        }
        else if (exchange.Result.StatusCode != 200)
        {
            TransportFailed($"HTTP/{exchange.Result.StatusCode}", callback);
        }
        else
        {
            replyText = exchange.Result.Text;
            Deliver(replyText, callback);
        }
        if (replyText != null) DebugTools.LogG("===> Response : " + Redact(replyText));
    }

    private static void TransportFailed<T>(string text, NetworkCallback<T>? callback) where T : class
    {
        HostLog.Error("WEB Request Error : " + text);
        Invoke(callback, null, new ErrorReturn.Response(ErrorCodes.Transport, text));
    }

    private static void Deliver<T>(string text, NetworkCallback<T>? callback) where T : class
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Invoke<T>(callback, null, null);
            return;
        }
        ErrorReturn.Response? error;
        T? reply;
        try
        {
            error = ProtocolJson.Deserialize<ErrorReturn.Response>(text);
            reply = error is { errCode: not 0 } ? null : ProtocolJson.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            // A reply that is not the record's JSON still ends the request, as a failed exchange.
            TransportFailed("Malformed reply: " + e.Message, callback);
            return;
        }
        if (error is { errCode: not 0 }) Invoke(callback, null, error);
        else Invoke(callback, reply, null);
    }

    private static void Invoke<T>(NetworkCallback<T>? callback, T? msg, ErrorReturn.Response? error) where T : class
    {
        if (callback == null) return;
        try
        {
            callback(msg, error);
        }
        catch (Exception e)
        {
            // One faulty handler must not take the client down with it.
            HostLog.Error("Network callback failed: " + e);
        }
    }

    // A pulled save's player and shop texts hold the device id and the delivered order ids (as values of
    // key lists, so they cannot be picked out one by one): the whole texts are blanked.
    [GeneratedRegex("\"(token|orderId|playerData|shopData)\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SecretMember();

    /// <summary>The text with session tokens, order ids and the save texts that carry ids blanked, for logs.</summary>
    public static string Redact(string text) => SecretMember().Replace(text, "\"$1\":\"***\"");
}
