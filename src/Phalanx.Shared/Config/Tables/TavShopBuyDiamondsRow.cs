/*
 * Holds one TavShopBuyDiamonds record made up of ints.
 */
namespace Phalanx.Game.Config;

public class TavShopBuyDiamondsRow : ITavRow
{
    public int ID { get; set; }
    public int RechargeID { get; set; }
    public int ItemID { get; set; }
    /// <summary>
    /// Stored separately from ItemID and defaults to 0, not 1, when its setter has not run.
    /// </summary>
    public int ItemNum { get; set; }

    public static readonly TavLayout<TavShopBuyDiamondsRow> Layout = new TavLayout<TavShopBuyDiamondsRow>("TavShopBuyDiamonds")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(ItemID), static (r, v) => r.ItemID = v)
        .Int(nameof(ItemNum), static (r, v) => r.ItemNum = v);
}
