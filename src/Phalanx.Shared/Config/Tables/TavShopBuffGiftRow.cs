/*
 * Holds one TavShopBuffGift record made up of ints.
 */
namespace Phalanx.Game.Config;

public class TavShopBuffGiftRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    /// <summary>
    /// RechargeID and ItemID are stored as given; this class looks up no other record with them.
    /// </summary>
    public int RechargeID { get; set; }
    public int ItemID { get; set; }

    public static readonly TavLayout<TavShopBuffGiftRow> Layout = new TavLayout<TavShopBuffGiftRow>("TavShopBuffGift")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(ItemID), static (r, v) => r.ItemID = v);
}
