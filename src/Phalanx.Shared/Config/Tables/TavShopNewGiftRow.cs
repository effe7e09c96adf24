/*
 * Holds one TavShopNewGift record made up of ints, set through the static Layout.
 */
namespace Phalanx.Game.Config;

public class TavShopNewGiftRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Des { get; set; }
    public int RechargeID { get; set; }
    /// <summary>
    /// Only the number is kept, not a reference to another row, so following it takes a separate
    /// lookup by the caller.
    /// </summary>
    public int NextGift { get; set; }
    public int ItemID { get; set; }

    public static readonly TavLayout<TavShopNewGiftRow> Layout = new TavLayout<TavShopNewGiftRow>("TavShopNewGift")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(Des), static (r, v) => r.Des = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(NextGift), static (r, v) => r.NextGift = v)
        .Int(nameof(ItemID), static (r, v) => r.ItemID = v);
}
