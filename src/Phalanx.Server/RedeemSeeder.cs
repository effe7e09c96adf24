/*
 * Reads a JSON list of redeem codes and puts them in the store. Parse checks every entry before
 * Seed writes the first one, so a bad entry leaves the store as it was. Problems surface as
 * InvalidDataException naming the entry by its index from 0.
 */
using System.Globalization;
using System.Text.Json;
using Phalanx.Server.Storage;

namespace Phalanx.Server;

/// <summary>
/// Adds or updates redeem codes from a JSON file:
/// <code>
/// [ { "code": "WELCOME-2027", "cdkType": 2, "items": { "1002": 100 }, "maxUses": 0, "expiresAt": "2027-06-30T00:00:00Z" } ]
/// </code>
/// <c>cdkType</c> 2 is a code every player may use once, 1 one whose collection the game confirms;
/// <c>maxUses</c> 0 means no overall limit; <c>expiresAt</c> may be left out. A code already stored
/// keeps the uses it has had.
/// </summary>
public static class RedeemSeeder
{
    public const int MaxItemCount = 1_000_000;

    /// <summary>
    /// The property names are the JSON keys exactly as written, because the serializer matches case
    /// by default.
    /// </summary>
    private sealed class Entry
    {
        public string? code { get; set; }
        public int cdkType { get; set; }
        public Dictionary<string, long>? items { get; set; }
        public int maxUses { get; set; }
        public DateTimeOffset? expiresAt { get; set; }
    }

    public static IReadOnlyList<RedeemCode> Parse(string json)
    {
        List<Entry>? entries;
        try { entries = JsonSerializer.Deserialize<List<Entry>>(json); }
        catch (JsonException e) { throw new InvalidDataException("redeem codes: " + e.Message, e); }
        // The JSON text null gives no list and is refused, whereas an empty array is accepted and
        // seeds 0 codes.
        if (entries == null) throw new InvalidDataException("redeem codes: the file holds no list");
        var codes = new List<RedeemCode>();
        var seen = new HashSet<string>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i] ?? throw new InvalidDataException($"redeem codes: entry {i} is empty");
            string where = $"redeem codes: entry {i}";
            if (!GameService.IsValidCode(e.code)) throw new InvalidDataException($"{where}: a code is 1 to 64 letters, digits or '-'");
            if (!seen.Add(e.code!)) throw new InvalidDataException($"{where}: {e.code} is listed twice");
            // A left-out cdkType reads as 0 and is refused here too.
            if (e.cdkType is not (1 or 2)) throw new InvalidDataException($"{where}: cdkType must be 1 or 2");
            if (e.items == null || e.items.Count == 0) throw new InvalidDataException($"{where}: no items");
            // Sorted so that equal goods give equal text: {"7":1,"3":5} is stored as
            // {"3":5,"7":1}.
            var items = new SortedDictionary<int, int>();
            foreach (var (key, count) in e.items)
            {
                // NumberStyles.None takes digits only, so "+5", "-5" and " 5" all fail.
                if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
                    throw new InvalidDataException($"{where}: item id {key} is not a positive number");
                if (count < 1 || count > MaxItemCount)
                    throw new InvalidDataException($"{where}: item {id} count must be 1 to {MaxItemCount}");
                // The cast cannot overflow, as the count was just limited to MaxItemCount.
                items[id] = (int)count;
            }
            if (e.maxUses < 0) throw new InvalidDataException($"{where}: maxUses cannot be negative");
            // The expiry is stored in Unix milliseconds, and 0 stands for a code without one.
            codes.Add(new RedeemCode(e.code!, e.cdkType, JsonSerializer.Serialize(items), e.maxUses,
                e.expiresAt?.ToUnixTimeMilliseconds() ?? 0));
        }
        return codes;
    }

    /// <summary>
    /// Returns the number of codes in the file, updated ones included.
    /// </summary>
    public static int Seed(IGameStore store, string json)
    {
        var codes = Parse(json);
        foreach (var c in codes) store.UpsertRedeemCode(c);
        return codes.Count;
    }
}
