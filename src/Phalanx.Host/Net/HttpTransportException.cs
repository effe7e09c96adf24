namespace Phalanx.Host.Net;

/// <summary>Raised by a transport when no reply arrived: no connection, a time-out, a broken stream.</summary>
public sealed class HttpTransportException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>No reply within <paramref name="timeout"/>, worded alike by every transport.</summary>
    public static HttpTransportException TimedOut(TimeSpan timeout, Exception? inner = null) =>
        new($"Request timeout after {timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s", inner);
}
