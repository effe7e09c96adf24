/*
 * Holds one TavShopRandomFragment record made up of ints; nothing random is drawn in this class.
 */
namespace Phalanx.Game.Config;

public class TavShopRandomFragmentRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int RechargeID { get; set; }
    public int Goods { get; set; }
    public int ItemNum { get; set; }
    public int ItemMoney { get; set; }
    /// <summary>
    /// ItemMoney and Moneyum are distinct values with their own entries, and nameof passes each
    /// identifier to the layout exactly as it is spelled.
    /// </summary>
    public int Moneyum { get; set; }

    public static readonly TavLayout<TavShopRandomFragmentRow> Layout = new TavLayout<TavShopRandomFragmentRow>("TavShopRandomFragment")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(Goods), static (r, v) => r.Goods = v)
        .Int(nameof(ItemNum), static (r, v) => r.ItemNum = v)
        .Int(nameof(ItemMoney), static (r, v) => r.ItemMoney = v)
        .Int(nameof(Moneyum), static (r, v) => r.Moneyum = v);
}
