/*
 * Sends each JSON POST through one long-lived HttpClient and turns time-outs, connection failures
 * and broken streams into HttpTransportException. A reply with any status, redirects and server
 * errors included, comes back as a plain HttpReply. Cancellation by the caller passes through as
 * OperationCanceledException.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Phalanx.Host.Net;

/// <summary>The transport over <see cref="HttpClient"/>.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    /// <summary>A reply longer than this is treated as a broken exchange.</summary>
    public const long MaxReplyBytes = 16 * 1024 * 1024;

    private readonly HttpClient client;

    public HttpClientTransport()
    {
        client = new HttpClient(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(10),
            AllowAutoRedirect = false,
        })
        {
            // Switched off because each call brings its own limit; the client's default would cut
            // longer ones short.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
    }

    public async Task<HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // One deadline spans connecting, sending and reading, as both awaits below take this
        // token.
        cts.CancelAfter(timeout);
        try
        {
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // Buffers the whole body before returning, so a reply over MaxReplyBytes fails here
            // with HttpRequestException.
            using var reply = await client.PostAsync(url, content, cts.Token).ConfigureAwait(false);
            var text = await reply.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpReply((int)reply.StatusCode, text);
        }
        catch (OperationCanceledException e) when (!cancel.IsCancellationRequested)
        {
            // Reached only while the caller's token is uncancelled, which leaves the deadline as
            // the cause.
            throw HttpTransportException.TimedOut(timeout, e);
        }
        catch (HttpRequestException e)
        {
            throw new HttpTransportException(e.Message, e);
        }
        catch (IOException e)
        {
            throw new HttpTransportException(e.Message, e);
        }
    }

    public void Dispose() => client.Dispose();
}
