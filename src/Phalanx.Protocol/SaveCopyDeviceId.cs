using System.Text.Json;
using System.Text.Json.Nodes;

namespace Phalanx.Protocol;

/// <summary>
/// The account object of an uploaded save carries the device id, the account's only credential, under
/// <see cref="Key"/>. The server keeps only its hash there (<see cref="Hide"/>); the client, which knows
/// its own id, puts the id back into the copy it pulls (<see cref="Restore"/>), so its save comes back
/// unchanged and a copy of another device's account still reads as another account.
/// </summary>
public static class SaveCopyDeviceId
{
    public const string Key = "UUID";
    public const string HashPrefix = "sha256:";

    public static string HashOf(string deviceId) => HashPrefix + PublicId.Sha256Hex(deviceId);

    /// <summary>
    /// The account text with every device id value replaced by its hash (a value already hashed and an
    /// empty one stay). A text that is not an account object (a "mKeys"/"mValues" pair of lists) holds
    /// no device id where the game puts one, and comes back as it is.
    /// </summary>
    public static string? Hide(string? playerData)
    {
        if (string.IsNullOrEmpty(playerData)) return playerData;
        return Rewrite(playerData, static v => v.Length == 0 || v.StartsWith(HashPrefix, StringComparison.Ordinal) ? v : HashOf(v));
    }

    /// <summary>
    /// The pulled account text with the device id in place of its hash when the hash is this device's;
    /// any other text is returned as it came.
    /// </summary>
    public static string? Restore(string? playerData, string? deviceId)
    {
        if (string.IsNullOrEmpty(playerData) || string.IsNullOrEmpty(deviceId)) return playerData;
        var mine = HashOf(deviceId);
        return Rewrite(playerData, v => v == mine ? deviceId : v);
    }

    private static string Rewrite(string text, Func<string, string> value)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return text; }
        if (root is not JsonObject obj || obj["mKeys"] is not JsonArray keys || obj["mValues"] is not JsonArray values) return text;
        bool changed = false;
        for (int i = 0; i < keys.Count && i < values.Count; i++)
        {
            if (keys[i] is not JsonValue k || k.GetValueKind() != JsonValueKind.String || k.GetValue<string>() != Key) continue;
            if (values[i] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                // Not a text the game writes; keep nothing of it rather than a credential in some other shape.
                values[i] = "";
                changed = true;
                continue;
            }
            var before = v.GetValue<string>();
            var after = value(before);
            if (after == before) continue;
            values[i] = after;
            changed = true;
        }
        return changed ? obj.ToJsonString(ProtocolJson.Options) : text;
    }
}
