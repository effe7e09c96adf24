using System.Globalization;
using System.Text.Json;

namespace Phalanx.Server;

/// <summary>
/// The products the server sells and their prices, read from a JSON file that the content compiler
/// writes from the recharge table. Shape:
/// <code>
/// { "products": [ { "id": 1, "priceCn": 6, "priceEn": 0.99, "shopId": 300, "googleId": "pack_1" } ] }
/// </code>
/// <c>id</c> is the recharge row id (the order's <c>itemId</c>); the two prices are the table's prices
/// in whole units, kept in hundredths here (0.99 is 99); <c>shopId</c> and <c>googleId</c> are carried
/// for reference. Unknown members are ignored; a product without an id, a duplicate id or a negative
/// price rejects the whole file.
/// </summary>
public sealed class Catalogue
{
    public const string FileName = "recharge-catalogue.json";

    public sealed record Product(int Id, long PriceCn, long PriceEn, int ShopId, string GoogleId);

    private readonly Dictionary<string, Product> byItemId;

    private Catalogue(Dictionary<string, Product> products) => byItemId = products;

    public IReadOnlyCollection<Product> Products => byItemId.Values;

    /// <summary>The product an order names by its <c>itemId</c> text, or null.</summary>
    public Product? Find(string? itemId) =>
        itemId != null && byItemId.TryGetValue(itemId, out var p) ? p : null;

    public static Catalogue Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { throw new InvalidDataException($"price catalogue {path}: {e.Message}", e); }
        return Parse(text, path);
    }

    public static Catalogue Parse(string json, string source = "catalogue")
    {
        var products = new Dictionary<string, Product>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: a \"products\" array is required");
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("id", out var idEl)
                    || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out var id))
                    throw new InvalidDataException($"{source}: product {index} has no integer id");
                var cn = Hundredths(item, "priceCn", source, id);
                var en = Hundredths(item, "priceEn", source, id);
                var shopId = item.TryGetProperty("shopId", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var sv) ? sv : 0;
                var googleId = item.TryGetProperty("googleId", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : "";
                var key = id.ToString(CultureInfo.InvariantCulture);
                if (!products.TryAdd(key, new Product(id, cn, en, shopId, googleId)))
                    throw new InvalidDataException($"{source}: product {id} is listed twice");
                index++;
            }
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        return new Catalogue(products);
    }

    private static long Hundredths(JsonElement item, string name, string source, int id)
    {
        if (!item.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number || !el.TryGetDecimal(out var price))
            throw new InvalidDataException($"{source}: product {id} has no number {name}");
        if (price < 0) throw new InvalidDataException($"{source}: product {id} has a negative {name}");
        // Money is rounded to the cent, never cut: 4.99 is 499.
        return (long)decimal.Round(price * 100m, 0, MidpointRounding.AwayFromZero);
    }
}
