using System.Collections.Concurrent;
using Phalanx.Game.App.Net;
using Phalanx.Game.App.Sdk;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Native;
using Phalanx.Host.Net;
using Phalanx.Host.Scene;
using Phalanx.Protocol;
using Phalanx.Server;

namespace Phalanx.Game.Tests.App;

/// <summary>Forwards to another transport (or answers itself) and keeps every posted text.</summary>
internal sealed class RecordingTransport(IHttpTransport? inner, Func<Uri, string, HttpReply>? answer = null) : IHttpTransport
{
    public readonly ConcurrentQueue<(Uri Url, string Json)> Posts = new();

    public Task<HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default)
    {
        Posts.Enqueue((url, json));
        if (answer != null) return Task.Run(() => answer(url, json), cancel);
        return inner!.PostJsonAsync(url, json, timeout, cancel);
    }
}

/// <summary>A native side the test scripts: records calls, answers what the test sends.</summary>
internal sealed class ScriptedNativeBridge : INativeBridge
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly NativeMessageQueue Queue = new();
    public readonly Dictionary<string, object?> Results = new();

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return Results.TryGetValue(method, out var r) ? r : null;
    }

    public bool TryTakeMessage(out NativeMessage message) => Queue.TryTake(out message);

    public void Answer(int kind, int state, string? data = null, string? error = null) =>
        Queue.Send(SDKManager.EntrySDKCallback, ProtocolJson.Serialize(new SDKManager.AndroidCallbackData { Callback = kind, StateCode = state, Data = data, ErrorMsg = error }));

    public void Video(SDKManager.VideoCallback kind, string placement, string? error = null) =>
        Queue.Send(SDKManager.EntrySDKAdVideoCallback, ProtocolJson.Serialize(new SDKManager.AndroidAdVideoCallbackData { Callback = (int)kind, PlacementID = placement, ErrorMsg = error }));

    public int CountOf(string method) => Calls.Count(c => c.Method == method);
}

/// <summary>
/// A headless first scene with the client and the SDK end, and (when asked) the real game server: its
/// handler in process, or the embedded server on a free loopback port when the test is about the socket
/// path. Log lines are caught so tests can look for secrets and error lines.
/// </summary>
internal sealed class ClientWorld : IDisposable
{
    public readonly HeadlessHost Headless;
    public readonly NetworkHelper Net;
    public readonly SDKManager Sdk;
    public readonly ScriptedNativeBridge Native = new();
    public readonly RecordingTransport Transport;
    private readonly PacedTransport paced;
    public readonly ITestServer? Server;
    public readonly List<(LogLevel Level, string Text)> Log = new();
    private readonly string? dataDir;
    public string? DataDir => dataDir;
    private readonly Action<LogLevel, string> sink;

    public ClientWorld(bool withServer = true, Func<Uri, string, HttpReply>? answer = null, bool overSockets = false)
    {
        sink = (level, text) => { lock (Log) Log.Add((level, text)); };
        HostLog.AddSink(sink);
        NativeBridge.Current = Native;

        if (withServer)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "phalanx-client-tests", Guid.NewGuid().ToString("N"));
            // The server's own small catalogue, so orders here do not depend on the game's content.
            var options = new ServerOptions
            {
                DataDir = dataDir,
                CataloguePath = Path.Combine(AppContext.BaseDirectory, Catalogue.DefaultFileName),
            };
            Server = overSockets ? new SocketServer(options) : new InProcessServer(options);
        }
        Transport = new RecordingTransport(Server?.Transport ?? new HttpClientTransport(), answer);

        Headless = new HeadlessHost();
        var first = Headless.Host.CreateObject("Main");
        Net = first.AddComponent<NetworkHelper>();
        Sdk = first.AddComponent<SDKManager>();
        Net.Transport = paced = new PacedTransport(Transport);
        Net.Settings.TestAddress = Server?.Address.AbsoluteUri ?? "http://127.0.0.1:9/";
        // A loaded machine may take long over a reply; it must not count as a time-out unless the test
        // shortens it on purpose.
        Net.Settings.RequestTimeout = 600f;
        Headless.Step();
    }

    /// <summary>
    /// Steps frames until the condition holds; the exchange itself runs off the main thread. The wall-clock limit
    /// only guards against a hang; while a reply is awaited the frames keep pace with the wall clock (see
    /// <see cref="PacedTransport"/>).
    /// </summary>
    public void PumpUntil(Func<bool> condition, double seconds = 120)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "the client never finished");
            paced.Step(Headless, Net);
        }
    }

    /// <summary>Posts through the client and waits for its one callback.</summary>
    public (T? Msg, ErrorReturn.Response? Err) Send<T>(string path, object request) where T : class
    {
        int calls = 0;
        T? msg = null;
        ErrorReturn.Response? err = null;
        Net.URL_Post<T>(path, request, (m, e) => { calls++; msg = m; err = e; });
        Assert.Equal(0, calls);
        PumpUntil(() => calls > 0 && Net.InFlight == 0);
        Headless.StepFrames(3);
        Assert.Equal(1, calls);
        return (msg, err);
    }

    public string LoginAs(string deviceId)
    {
        var req = new Login.Request();
        req.body.deviceId = deviceId;
        var (reply, err) = Send<Login.Response>("login", req);
        Assert.Null(err);
        Net.OnInit(reply!.token);
        return reply.token!;
    }

    public string AllLog()
    {
        lock (Log) return string.Join("\n", Log.Select(l => l.Text));
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        Server?.Dispose();
        if (dataDir != null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
