using System.Net.Sockets;
using Phalanx.Server.Storage;

namespace Phalanx.Server;

/// <summary>
/// The game server run inside the desktop game, on loopback only. It takes port 1990 when that is free
/// and any free port otherwise; <see cref="Address"/> is where the client should post.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly WebApplication app;
    private readonly GameService service;
    private readonly IGameStore store;
    private int disposed;

    private EmbeddedServer(WebApplication app, GameService service, IGameStore store, Uri address)
    {
        this.app = app;
        this.service = service;
        this.store = store;
        Address = address;
    }

    /// <summary>Where a damaged database found at start was moved before a new one was made, or null.</summary>
    public string? SetAsideDatabase { get; private set; }

    /// <summary>The base address, ending in '/', e.g. http://127.0.0.1:1990/.</summary>
    public Uri Address { get; }

    public static EmbeddedServer Start(string dataDir, int port = ServerOptions.DefaultPort, string? cataloguePath = null)
    {
        var options = new ServerOptions { DataDir = dataDir, CataloguePath = cataloguePath };
        return Start(options, port);
    }

    public static EmbeddedServer Start(ServerOptions options, int port = ServerOptions.DefaultPort, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(options.DataDir);
        var catalogue = Catalogue.Load(options.ResolveCataloguePath());
        var dbPath = Path.Combine(options.DataDir, ServerOptions.DatabaseFileName);
        string? aside = null;
        SqliteGameStore store;
        try
        {
            store = new SqliteGameStore(dbPath);
        }
        catch (DamagedStoreException e)
        {
            // The player's own server: a fresh one lets the game go on, and the old file is kept for a look.
            aside = SqliteGameStore.SetAside(e.Path, (clock ?? TimeProvider.System).GetUtcNow());
            store = new SqliteGameStore(dbPath);
        }
        try
        {
            var service = new GameService(store, catalogue, options, clock);
            EmbeddedServer server;
            try
            {
                server = Launch(options, service, store, port);
            }
            catch (IOException) when (port != 0)
            {
                // The usual port is taken (another copy of the game, or anything else): take a free one.
                server = Launch(options, service, store, 0);
            }
            server.SetAsideDatabase = aside;
            return server;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static EmbeddedServer Launch(ServerOptions options, GameService service, IGameStore store, int port)
    {
        var url = $"http://127.0.0.1:{port}";
        var app = ServerApp.Build(["--urls", url], options, service, quiet: true, embedded: true);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException || e.InnerException is IOException || e is SocketException)
        {
            (app as IDisposable)?.Dispose();
            throw new IOException($"port {port} is not free", e);
        }
        var bound = ServerApp.FirstBoundAddress(app) ?? url;
        return new EmbeddedServer(app, service, store, new Uri(bound.TrimEnd('/') + "/"));
    }

    /// <summary>The payment stand-in's confirmation that an order was paid.</summary>
    public MarkPaidResult MarkOrderPaid(string orderId) => service.MarkOrderPaid(orderId);

    /// <summary>An order as the server knows it (price from the catalogue), or null.</summary>
    public OrderRecord? FindOrder(string orderId) => string.IsNullOrEmpty(orderId) ? null : store.GetOrder(orderId);

    internal IGameStore Store => store;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try { app.StopAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult(); }
        finally
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            store.Dispose();
        }
    }
}
