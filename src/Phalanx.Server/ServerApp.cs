using System.Net;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Phalanx.Protocol;
using Phalanx.Server.Storage;

namespace Phalanx.Server;

/// <summary>Puts a <see cref="GameService"/> behind HTTP: one POST route per message path.</summary>
public static class ServerApp
{
    public static readonly string[] Paths = ["login", "common", "shop", "admin"];

    /// <param name="embedded">Hosted inside another program, which owns the process: the host then leaves
    /// SIGTERM and SIGINT to it instead of taking them for its own shutdown.</param>
    public static WebApplication Build(string[] args, ServerOptions options, GameService service, bool quiet, bool embedded = false)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (!quiet) builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
        // An HTTPS address takes its certificate from the settings (Kestrel:Certificates:Default:...).
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
        });
        builder.Services.Configure<KestrelServerOptions>(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        if (embedded) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = builder.Build();
        foreach (var path in Paths)
        {
            var p = path;
            app.MapPost("/" + p, (HttpContext ctx) => Answer(ctx, p, service, options));
        }
        if (options.DevMode)
        {
            // Development only: lets a payment tool outside the game confirm an order.
            app.MapPost("/dev/markPaid", async (HttpContext ctx) =>
            {
                if (!IsLoopback(ctx)) { ctx.Response.StatusCode = 404; return; }
                var text = await ReadBody(ctx, options.MaxBodyBytes);
                string? orderId = null;
                try
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(text ?? "");
                    if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                        && doc.RootElement.TryGetProperty("orderId", out var o) && o.ValueKind == System.Text.Json.JsonValueKind.String)
                        orderId = o.GetString();
                }
                catch (System.Text.Json.JsonException) { }
                var result = orderId == null ? MarkPaidResult.NotFound : service.MarkOrderPaid(orderId);
                ctx.Response.ContentType = "application/json";
                await ctx.Response.WriteAsync($"{{\"result\":\"{result}\"}}");
            });
        }
        return app;
    }

    private static bool IsLoopback(HttpContext ctx) =>
        ctx.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);

    private static async Task<string?> ReadBody(HttpContext ctx, long limit)
    {
        try
        {
            using var reader = new StreamReader(ctx.Request.Body, Encoding.UTF8);
            var text = await reader.ReadToEndAsync(ctx.RequestAborted);
            return Encoding.UTF8.GetByteCount(text) > limit ? null : text;
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException)
        {
            return null;
        }
    }

    private static async Task Answer(HttpContext ctx, string path, GameService service, ServerOptions options)
    {
        var body = await ReadBody(ctx, options.MaxBodyBytes);
        // The rest of an oversized body is not read; the connection cannot be reused.
        if (body == null) ctx.Response.Headers.Connection = "close";
        var reply = ReplyTo(service, path, body, ctx.Connection.RemoteIpAddress ?? IPAddress.None);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(reply, Encoding.UTF8);
    }

    /// <summary>The reply text to a body posted to <paramref name="path"/>; a null body was over the size limit.</summary>
    public static string ReplyTo(GameService service, string path, string? body, IPAddress remote) =>
        body == null
            ? ProtocolJson.Serialize(new ErrorReturn.Response(ErrorCodes.BodyTooLarge, "the request is too large"))
            : service.Handle(path, body, remote);

    /// <summary>Whether an address may be served over plain HTTP: loopback hosts only.</summary>
    public static bool IsAllowedPlainHttp(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttp) return true;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    public static string? FirstBoundAddress(WebApplication app)
    {
        var feature = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>();
        return feature?.Addresses.FirstOrDefault();
    }
}

/// <summary>The lifetime of a server inside another program: it starts and stops when told, and listens to no signals.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
