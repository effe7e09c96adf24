using System.Net;
using System.Text;
using Phalanx.Host.Net;
using Phalanx.Server;
using Phalanx.Server.Storage;

namespace Phalanx.Game.Tests.App;

/// <summary>A game server for a test world, reached in process or over loopback sockets.</summary>
internal interface ITestServer : IDisposable
{
    /// <summary>Where the client posts; ends in '/'.</summary>
    Uri Address { get; }

    /// <summary>The folder holding the server's database.</summary>
    string DataDir { get; }

    /// <summary>The transport that reaches this server from the client.</summary>
    IHttpTransport Transport { get; }

    MarkPaidResult MarkOrderPaid(string orderId);

    OrderRecord? FindOrder(string orderId);
}

/// <summary>
/// The game server's service, store and catalogue without the HTTP host: requests go straight to the
/// handler through <see cref="InProcessTransport"/>, with the JSON texts and error answers the hosted
/// server gives.
/// </summary>
internal sealed class InProcessServer : ITestServer
{
    private static readonly string[] Paths = ServerApp.Paths;

    private readonly SqliteGameStore store;
    private readonly ServerOptions options;
    public readonly GameService Service;
    public readonly InProcessTransport InProcess;

    public InProcessServer(ServerOptions options, TimeProvider? clock = null)
    {
        this.options = options;
        Directory.CreateDirectory(options.DataDir);
        var catalogue = Catalogue.Load(options.ResolveCataloguePath());
        store = new SqliteGameStore(Path.Combine(options.DataDir, ServerOptions.DatabaseFileName));
        Service = new GameService(store, catalogue, options, clock);
        InProcess = new InProcessTransport(this);
    }

    /// <summary>A loopback address nothing listens on: only this server's transport answers it.</summary>
    public Uri Address { get; } = new("http://127.0.0.1:1/");

    public string DataDir => options.DataDir;

    public IHttpTransport Transport => InProcess;

    public IGameStore Store => store;

    public MarkPaidResult MarkOrderPaid(string orderId) => Service.MarkOrderPaid(orderId);

    public OrderRecord? FindOrder(string orderId) => string.IsNullOrEmpty(orderId) ? null : store.GetOrder(orderId);

    /// <summary>One POST as the hosted server answers it: the routes it maps, its size limit, 500 when the handler fails.</summary>
    public HttpReply Answer(string absolutePath, string json)
    {
        var path = absolutePath.Trim('/');
        if (Array.FindIndex(Paths, p => string.Equals(p, path, StringComparison.OrdinalIgnoreCase)) is var at && at < 0)
            return new HttpReply(404, "");
        var body = Encoding.UTF8.GetByteCount(json) > options.MaxBodyBytes ? null : json;
        try
        {
            return new HttpReply(200, ServerApp.ReplyTo(Service, Paths[at], body, IPAddress.Loopback));
        }
        catch (Exception)
        {
            // What the HTTP host answers for a handler that throws: a bare 500.
            return new HttpReply(500, "");
        }
    }

    public void Dispose() => store.Dispose();
}

/// <summary>
/// Hands each post for its server's address to the server's handler on a worker thread, so the reply
/// arrives later as it would over the wire. Posts elsewhere go out over real sockets. A test stalls the
/// posts it picks with <see cref="Stall"/>; those end in the client's time-out, worded as the socket transport words it.
/// </summary>
internal sealed class InProcessTransport(InProcessServer server) : IHttpTransport
{
    private HttpClientTransport? elsewhere;

    /// <summary>Posts this picks get no reply until their time-out.</summary>
    public Func<Uri, string, bool>? Stall { get; set; }

    public Task<HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!string.Equals(url.Authority, server.Address.Authority, StringComparison.OrdinalIgnoreCase))
            return (elsewhere ??= new HttpClientTransport()).PostJsonAsync(url, json, timeout, cancel);
        var stall = Stall;
        return Task.Run(async () =>
        {
            if (stall?.Invoke(url, json) == true)
            {
                await Task.Delay(timeout, cancel).ConfigureAwait(false);
                throw HttpTransportException.TimedOut(timeout);
            }
            return server.Answer(url.AbsolutePath, json);
        }, cancel);
    }
}

/// <summary>The embedded server on a free loopback port, for the tests about the socket path.</summary>
internal sealed class SocketServer : ITestServer
{
    private readonly EmbeddedServer server;
    private readonly HttpClientTransport transport = new();

    public SocketServer(ServerOptions options, TimeProvider? clock = null)
    {
        DataDir = options.DataDir;
        server = EmbeddedServer.Start(options, port: 0, clock: clock);
    }

    public Uri Address => server.Address;

    public string DataDir { get; }

    public IHttpTransport Transport => transport;

    public MarkPaidResult MarkOrderPaid(string orderId) => server.MarkOrderPaid(orderId);

    public OrderRecord? FindOrder(string orderId) => server.FindOrder(orderId);

    public void Dispose()
    {
        transport.Dispose();
        server.Dispose();
    }
}
