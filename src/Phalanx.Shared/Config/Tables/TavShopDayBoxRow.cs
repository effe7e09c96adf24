/*
 * Holds one TavShopDayBox record made up of ints.
 */
namespace Phalanx.Game.Config;

public class TavShopDayBoxRow : ITavRow
{
    public int ID { get; set; }
    /// <summary>
    /// Stored as a raw int with no enum, so values outside any expected set are kept too.
    /// </summary>
    public int Type { get; set; }
    public int RechargeID { get; set; }
    public int ItemID { get; set; }

    public static readonly TavLayout<TavShopDayBoxRow> Layout = new TavLayout<TavShopDayBoxRow>("TavShopDayBox")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(ItemID), static (r, v) => r.ItemID = v);
}
