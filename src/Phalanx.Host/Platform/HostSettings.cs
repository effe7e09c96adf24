/*
 * Turns the JSON text of the settings file into an immutable record, falling back to defaults
 * instead of throwing on bad content. Load reads the file and hands its text to Parse, which
 * checks the root and then reads one key at a time through small typed helpers. A file-level
 * problem discards everything, while a wrong value costs only its own key. Problems are reported
 * through HostLog, and the helpers share Wrong for that.
 */
using System.Text.Json;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Platform;

/// <summary>
/// What a player or developer may set in settings.json in the data folder. Unknown keys are ignored; a key of the
/// wrong type is reported and left at its default; an unreadable file is reported and the defaults used.
/// </summary>
public sealed record HostSettings
{
    /// <summary>The game server's address; absent or empty: the embedded server on loopback.</summary>
    public string? ServerAddress { get; init; }

    /// <summary>The game's own log lines (the debug switch) are on from the start.</summary>
    public bool Logging { get; init; }

    public SdkStandInSettings Sdk { get; init; } = new();

    /// <summary>The language of the game's texts, "zh" or "en"; absent: the system locale decides.</summary>
    public string? Language { get; init; }

    public static HostSettings Load(DataFolder folder) => Load(folder.SettingsFile);

    public static HostSettings Load(string path)
    {
        string text;
        try
        {
            // Must come before the File.Exists test, which is false for a folder and would pass it
            // off as a missing file without a report.
            if (Directory.Exists(path))
            {
                HostLog.Error($"Settings file {path} is a folder, not a file; the defaults are used.");
                return new HostSettings();
            }
            // No file is a normal first start, so the defaults come back without a log line.
            if (!File.Exists(path)) return new HostSettings();
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also reached when the file vanishes between the check and the read, since a missing
            // file raises an IOException.
            HostLog.Error($"Settings file {path} could not be read ({e.Message}); the defaults are used.");
            return new HostSettings();
        }
        return Parse(text, path);
    }

    /// <summary>
    /// The source name only labels the log lines; nothing is read from it.
    /// </summary>
    public static HostSettings Parse(string json, string source = "settings.json")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            HostLog.Error($"Settings file {source} is not valid JSON ({e.Message}); the defaults are used.");
            return new HostSettings();
        }
        // The elements read below are views into the document, so every value is taken out before
        // it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                HostLog.Error($"Settings file {source} must hold a JSON object; the defaults are used.");
                return new HostSettings();
            }
            var defaults = new HostSettings();
            var sdk = new SdkStandInSettings();
            if (root.TryGetProperty("sdk", out var s))
            {
                if (s.ValueKind == JsonValueKind.Object)
                {
                    sdk = new SdkStandInSettings
                    {
                        PaymentSucceeds = Bool(s, "paymentSucceeds", sdk.PaymentSucceeds, source),
                        VideoReady = Bool(s, "videoReady", sdk.VideoReady, source),
                        InitFails = Bool(s, "initFails", sdk.InitFails, source),
                        LoginFails = Bool(s, "loginFails", sdk.LoginFails, source),
                        VideoSeconds = Seconds(s, "videoSeconds", sdk.VideoSeconds, source),
                    };
                }
                else Wrong(source, "sdk", "an object");
            }
            // An address of only spaces is trimmed to nothing and becomes null, the same as an
            // absent one.
            return new HostSettings
            {
                ServerAddress = Text(root, "server", source) is { Length: > 0 } address ? address : null,
                Logging = Bool(root, "logging", defaults.Logging, source),
                Sdk = sdk,
                Language = LanguageOf(root, source),
            };
        }
    }

    /// <summary>
    /// An absent key falls back silently, but an explicit null is reported like any other wrong
    /// type.
    /// </summary>
    private static bool Bool(JsonElement obj, string key, bool fallback, string source)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Wrong(source, key, "true or false");
        return fallback;
    }

    private static double Seconds(JsonElement obj, string key, double fallback, string source)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        // Both ends count: 600 is taken, while 600.5 or -1 is reported and gives the fallback.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d >= 0 && d <= 600) return d;
        Wrong(source, key, "a number of seconds from 0 to 600");
        return fallback;
    }

    /// <summary>
    /// Null means absent, explicitly null or wrongly typed; only the last is reported. An empty
    /// string is returned as it is, so callers decide what it means.
    /// </summary>
    private static string? Text(JsonElement obj, string key, string source)
    {
        if (!obj.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!.Trim();
        Wrong(source, key, "a text");
        return null;
    }

    private static string? LanguageOf(JsonElement root, string source)
    {
        var text = Text(root, "language", source);
        if (text == null) return null;
        // Case and outer spaces are forgiven, so " EN " gives "en", but "en-US" or an empty text
        // is reported and gives null.
        var lower = text.ToLowerInvariant();
        if (lower is "zh" or "en") return lower;
        Wrong(source, "language", "\"zh\" or \"en\"");
        return null;
    }

    private static void Wrong(string source, string key, string what) =>
        HostLog.Error($"Settings file {source}: '{key}' must be {what}; it is ignored.");
}
