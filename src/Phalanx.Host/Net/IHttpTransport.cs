namespace Phalanx.Host.Net;

/// <summary>The HTTP seam: one JSON POST, completed off the main thread.</summary>
public interface IHttpTransport
{
    /// <summary>Posts <paramref name="json"/>; completes with the reply or fails with <see cref="HttpTransportException"/>.</summary>
    Task<HttpReply> PostJsonAsync(Uri url, string json, TimeSpan timeout, CancellationToken cancel = default);
}
