using System.Globalization;
using System.Text.Json;

namespace Phalanx.Server;

/// <summary>
/// The products the server sells and their prices, read from the file the content compiler writes
/// from the recharge table ("PriceCatalogue.json" beside the game). Shape:
/// <code>
/// { "version": 1, "products": [ { "id": 10005, "shopId": 300, "storeId": "phalanx.first.charge", "priceCnCents": 600, "priceEnCents": 99 } ] }
/// </code>
/// <c>id</c> is the recharge row id (an order's <c>itemId</c>); prices are whole hundredths.
/// Unknown members are ignored; another version, a product without an id, a duplicate id or a price
/// that is not a whole non-negative number rejects the whole file.
/// </summary>
public sealed class Catalogue
{
    public const string FileName = "PriceCatalogue.json";

    /// <summary>The small catalogue shipped with the server, for a server run without compiled content.</summary>
    public const string DefaultFileName = "PriceCatalogue.default.json";

    public const int Version = 1;

    public sealed record Product(int Id, long PriceCn, long PriceEn, int ShopId, string StoreId);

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
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("products", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"{source}: a \"products\" array is required");
            if (root.TryGetProperty("version", out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var ver) && ver == Version))
                throw new InvalidDataException($"{source}: only version {Version} is understood");
            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("id", out var idEl)
                    || idEl.ValueKind != JsonValueKind.Number || !idEl.TryGetInt32(out var id))
                    throw new InvalidDataException($"{source}: product {index} has no integer id");
                var cn = Cents(item, "priceCnCents", source, id);
                var en = Cents(item, "priceEnCents", source, id);
                var shopId = item.TryGetProperty("shopId", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var sv) ? sv : 0;
                var storeId = item.TryGetProperty("storeId", out var g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : "";
                var key = id.ToString(CultureInfo.InvariantCulture);
                if (!products.TryAdd(key, new Product(id, cn, en, shopId, storeId)))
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

    private static long Cents(JsonElement item, string name, string source, int id)
    {
        if (!item.TryGetProperty(name, out var el) || el.ValueKind != JsonValueKind.Number || !el.TryGetInt64(out var cents) || cents < 0)
            throw new InvalidDataException($"{source}: product {id} needs {name} as a whole number of hundredths, 0 or more");
        return cents;
    }
}
