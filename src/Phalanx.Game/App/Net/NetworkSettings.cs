using System.Net;

namespace Phalanx.Game.App.Net;

/// <summary>How the game reaches its server; the desktop fills it from settings.json or the embedded server.</summary>
public sealed class NetworkSettings
{
    /// <summary>Base address of the test server (chosen when <see cref="NetworkHelper.Server"/> is TEST).</summary>
    public string? TestAddress { get; set; }

    /// <summary>Base address of the live server.</summary>
    public string? OnlineAddress { get; set; }

    /// <summary>Seconds a request may take before it counts as failed.</summary>
    public float RequestTimeout { get; set; } = 8f;

    /// <summary>First wait, in unscaled seconds, before a failed start-up request is sent again.</summary>
    public float RetryInitialDelay { get; set; } = 0.5f;

    /// <summary>The wait doubles after each failure up to this.</summary>
    public float RetryMaxDelay { get; set; } = 5f;

    /// <summary>A login unanswered this long (frame time) is sent again.</summary>
    public float LoginResendAfter { get; set; } = 10f;

    /// <summary>
    /// Real seconds a purchase may wait for the payment side's answer before the one-purchase lock is
    /// freed; an answer that comes later is delivered as an undelivered order.
    /// </summary>
    public float PurchaseAnswerTimeout { get; set; } = 600f;

    /// <summary>
    /// Parses a base address. Plain HTTP is accepted only for this machine; anything else must be HTTPS.
    /// The base always ends with '/', so a message path can be appended.
    /// </summary>
    public static bool TryParseBase(string? address, out Uri? uri, out string? why)
    {
        uri = null;
        why = null;
        if (string.IsNullOrWhiteSpace(address)) { why = "no server address is set"; return false; }
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            why = "the server address is not an http(s) address";
            return false;
        }
        if (parsed.Scheme == Uri.UriSchemeHttp && !IsLoopback(parsed))
        {
            why = "a server that is not on this machine must be reached over HTTPS";
            return false;
        }
        var text = parsed.GetLeftPart(UriPartial.Path);
        if (!text.EndsWith('/')) text += "/";
        uri = new Uri(text);
        return true;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
