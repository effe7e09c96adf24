/*
 * Holds one TavShopFirstGift record.
 */
namespace Phalanx.Game.Config;

public class TavShopFirstGiftRow : ITavRow
{
    public int ID { get; set; }
    public int Title { get; set; }
    /// <summary>
    /// An int named Item rather than ItemID, and nameof passes exactly that name to the layout.
    /// </summary>
    public int Item { get; set; }

    public static readonly TavLayout<TavShopFirstGiftRow> Layout = new TavLayout<TavShopFirstGiftRow>("TavShopFirstGift")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Title), static (r, v) => r.Title = v)
        .Int(nameof(Item), static (r, v) => r.Item = v);
}
