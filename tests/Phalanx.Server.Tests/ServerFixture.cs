/*
 * Gives the other tests a running server, a clock they control and short helpers to talk to it.
 * The LiveServer constructor prepares a folder and options and starts the server; after that a
 * request object passes through Post, which derives the path and serializes it, down to PostBytes,
 * which sends it. Ok and Fails then sort replies by the error code in the body, since the HTTP
 * status is expected to be 200 either way. Dispose stops the server and removes the folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Phalanx.Protocol;

namespace Phalanx.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// Read and changed through Interlocked, because server threads read the time while a test
    /// moves it.
    /// </summary>
    private long ms;
    public ManualClock(long startMs) => ms = startMs;
    public long Ms => Interlocked.Read(ref ms);
    public void Advance(long by) => Interlocked.Add(ref ms, by);
    /// <summary>
    /// Only the wall clock is overridden. Timers and elapsed-time stamps of TimeProvider still
    /// follow real time, so Advance does not fire them.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(Interlocked.Read(ref ms));
}

/// <summary>A real server on a free loopback port, over a fresh data folder, with a client to post to it.</summary>
public sealed class LiveServer : IDisposable
{
    public const long StartMs = 1_800_000_000_000;
    /// <summary>
    /// Shared by all the servers and never disposed, since a client per test would leave many
    /// closed sockets waiting.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(1) });

    public LiveServer(bool devMode = false, string? catalogue = null, Action<ServerOptions>? configure = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "phalanx-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        string? cataloguePath = null;
        if (catalogue != null)
        {
            cataloguePath = Path.Combine(DataDir, "prices.json");
            File.WriteAllText(cataloguePath, catalogue);
        }
        Clock = new ManualClock(StartMs);
        var options = new ServerOptions { DataDir = DataDir, DevMode = devMode, CataloguePath = cataloguePath };
        // Runs after the defaults are set and before the server starts, so a test's values win and
        // are in place from the first request.
        configure?.Invoke(options);
        Server = EmbeddedServer.Start(options, port: 0, clock: Clock);
    }

    public string DataDir { get; }
    public ManualClock Clock { get; }
    public EmbeddedServer Server { get; }

    public Task<string> PostRaw(string path, string body) => PostBytes(path, Encoding.UTF8.GetBytes(body));

    public async Task<string> PostBytes(string path, byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var reply = await Http.PostAsync(new Uri(Server.Address, path), content);
        var text = await reply.Content.ReadAsStringAsync();
        // Refused requests must also come with status 200; their error is in the body. The reply
        // text is added to the message to make a failure readable.
        Assert.True(200 == (int)reply.StatusCode, $"HTTP {(int)reply.StatusCode} for {path}: {text}");
        return text;
    }

    /// <summary>
    /// Passes the runtime type, as the static type here is only object.
    /// </summary>
    public Task<string> Post(object request) => PostRaw(PathOf(request), ProtocolJson.Serialize(request, request.GetType()));

    /// <summary>
    /// Takes the path from the part of reqType before the first underscore: "common_timestamp" goes
    /// to "common". The value is read by reflection from a field, so reqType must remain a public
    /// field, and one without an underscore makes the slice throw.
    /// </summary>
    public static string PathOf(object request)
    {
        var reqType = (string)request.GetType().GetField("reqType")!.GetValue(request)!;
        return reqType[..reqType.IndexOf('_')];
    }

    /// <summary>Posts and expects a good reply.</summary>
    public async Task<T> Ok<T>(object request)
    {
        var text = await Post(request);
        // Every reply is first read as an error record; a good one has no errCode and so reads as
        // 0.
        var err = ProtocolJson.Deserialize<ErrorReturn.Response>(text);
        Assert.True(err == null || err.errCode == 0, $"expected a reply, got {text}");
        return ProtocolJson.Deserialize<T>(text)!;
    }

    /// <summary>Posts and expects an error record; returns its code.</summary>
    public async Task<int> Fails(object request) => ErrorOf(await Post(request));

    public static int ErrorOf(string text)
    {
        var err = ProtocolJson.Deserialize<ErrorReturn.Response>(text);
        Assert.True(err != null && err.errCode != 0, $"expected an error, got {text}");
        return err!.errCode;
    }

    /// <summary>
    /// The same device id leads to the same account, but each call issues a new token.
    /// </summary>
    public async Task<Login.Response> Login(string deviceId)
    {
        var req = new Login.Request();
        req.body.deviceId = deviceId;
        return await Ok<Login.Response>(req);
    }

    public async Task<string> Token(string deviceId) => (await Login(deviceId)).token!;

    /// <summary>
    /// Places an order over HTTP, then marks it paid directly on the server object, so no payment
    /// provider is needed.
    /// </summary>
    public async Task<string> PaidOrder(string token, string itemId = "1")
    {
        var order = await Ok<shop_order.RequstOrder.Response>(OrderRequest(token, itemId));
        Assert.Equal(Storage.MarkPaidResult.Paid, Server.MarkOrderPaid(order.orderId!));
        return order.orderId!;
    }

    public static shop_order.RequstOrder.Request OrderRequest(string? token, string itemId = "1", long price = 600, int num = 1)
    {
        var r = new shop_order.RequstOrder.Request { token = token };
        r.body.itemId = itemId;
        r.body.num = num;
        r.body.price = price;
        r.body.des = "Pack";
        r.body.deviceId = "ignored";
        return r;
    }

    public void Dispose()
    {
        // The server goes first, to release its database. A folder that still cannot be deleted
        // for an IOException is left behind rather than failing the test.
        Server.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
