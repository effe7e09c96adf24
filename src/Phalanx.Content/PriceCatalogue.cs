using System.Text.Json;

namespace Phalanx.Content;

/// <summary>The game server prices orders from this file, never from what a client sends.</summary>
public static class PriceCatalogue
{
    public const string FileName = "PriceCatalogue.json";

    public static byte[] Build(SourceTable recharge)
    {
        var products = recharge.Rows.Select(r => new
        {
            id = recharge.Id(r),
            shopId = recharge.Int(r, "ShopID"),
            storeId = recharge.Str(r, "GoogleID"),
            // Hundredths are rounded, so 4.99 is 499 and never 498.
            priceCnCents = (long)Math.Round((decimal)recharge.Float(r, "UnitPriceCn") * 100m, MidpointRounding.AwayFromZero),
            priceEnCents = (long)Math.Round((decimal)recharge.Float(r, "UnitPriceEn") * 100m, MidpointRounding.AwayFromZero),
        }).ToList();
        return JsonSerializer.SerializeToUtf8Bytes(new { version = 1, products }, ContentJson.Indented);
    }
}
