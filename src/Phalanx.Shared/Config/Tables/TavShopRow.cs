/*
 * Holds one TavShop record made up of ints; TavShopTable passes its Layout on.
 */
namespace Phalanx.Game.Config;

public class TavShopRow : ITavRow
{
    public int ID { get; set; }
    public int ItemID { get; set; }
    public int CostItem { get; set; }
    /// <summary>
    /// A whole number kept apart from CostItem, unlike the float prices in TavRechargeRow.
    /// </summary>
    public int Price { get; set; }
    public int BuyNum { get; set; }
    /// <summary>
    /// Independent of BuyNum: setting one does not change the other.
    /// </summary>
    public int LookBuyNum { get; set; }

    public static readonly TavLayout<TavShopRow> Layout = new TavLayout<TavShopRow>("TavShop")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(ItemID), static (r, v) => r.ItemID = v)
        .Int(nameof(CostItem), static (r, v) => r.CostItem = v)
        .Int(nameof(Price), static (r, v) => r.Price = v)
        .Int(nameof(BuyNum), static (r, v) => r.BuyNum = v)
        .Int(nameof(LookBuyNum), static (r, v) => r.LookBuyNum = v);
}
