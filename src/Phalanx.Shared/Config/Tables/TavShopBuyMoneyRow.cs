/*
 * Holds one TavShopBuyMoney record, which is just its ID and a ShopID number.
 */
namespace Phalanx.Game.Config;

public class TavShopBuyMoneyRow : ITavRow
{
    public int ID { get; set; }
    public int ShopID { get; set; }

    public static readonly TavLayout<TavShopBuyMoneyRow> Layout = new TavLayout<TavShopBuyMoneyRow>("TavShopBuyMoney")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(ShopID), static (r, v) => r.ShopID = v);
}
