using System.Text.Encodings.Web;
using System.Text.Json;

namespace Phalanx.Protocol;

/// <summary>
/// The one serializer setting both ends share: public fields in declaration order, compact text,
/// nulls written, unknown members ignored, missing members left at the record's defaults.
/// </summary>
public static class ProtocolJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The texts travel as HTTP bodies, never inside a web page: quotes inside the nested save texts
        // stay \" and non-Latin names stay readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Parses a reply or request; throws <see cref="JsonException"/> on text that is not the record's JSON.</summary>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static T? Deserialize<T>(JsonElement element) => element.Deserialize<T>(Options);
}

/// <summary>Error codes carried in <see cref="ErrorReturn.Response.errCode"/>.</summary>
public static class ErrorCodes
{
    public const int Success = 0;

    /// <summary>Made by the client itself when the transport fails or the reply cannot be read.</summary>
    public const int Transport = 9001;

    public const int MalformedRequest = 1001;
    public const int UnknownRequest = 1002;
    public const int WrongPath = 1003;
    public const int BadToken = 1004;
    public const int NotFound = 1005;
    public const int InvalidArgument = 1006;
    public const int BodyTooLarge = 1007;

    /// <summary>
    /// Too many requests from one account or one address in a short time. Nothing was done; the client
    /// sends the same request again after a pause (a save is never dropped for it).
    /// </summary>
    public const int RateLimited = 1008;
    public const int ServerFault = 1500;
}
