/*
 * Holds one TavShopTimeGift record. The class stores values only: it starts no timer and evaluates
 * no check, and TavShopTimeGiftTable passes its static Layout to the base.
 */
namespace Phalanx.Game.Config;

public class TavShopTimeGiftRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Des { get; set; }
    public int Type { get; set; }
    public int RechargeID { get; set; }
    public int Space { get; set; }
    public int FirstSpace { get; set; }
    public int LifeTime { get; set; }
    public int ItemNum { get; set; }
    /// <summary>
    /// Spelled ItemId, unlike ItemID in the other shop rows, so nameof passes "ItemId" to the
    /// layout.
    /// </summary>
    public int ItemId { get; set; }
    /// <summary>
    /// Both check lists are kept as unsplit strings that start out empty rather than null.
    /// </summary>
    public string FirstCheckList { get; set; } = "";
    public string SpaceCheckList { get; set; } = "";
    public int PopType { get; set; }

    /// <summary>
    /// FirstSpace and Space have their own setters, so neither supplies a default for the other.
    /// </summary>
    public static readonly TavLayout<TavShopTimeGiftRow> Layout = new TavLayout<TavShopTimeGiftRow>("TavShopTimeGift")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(Des), static (r, v) => r.Des = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(Space), static (r, v) => r.Space = v)
        .Int(nameof(FirstSpace), static (r, v) => r.FirstSpace = v)
        .Int(nameof(LifeTime), static (r, v) => r.LifeTime = v)
        .Int(nameof(ItemNum), static (r, v) => r.ItemNum = v)
        .Int(nameof(ItemId), static (r, v) => r.ItemId = v)
        .Text(nameof(FirstCheckList), static (r, v) => r.FirstCheckList = v)
        .Text(nameof(SpaceCheckList), static (r, v) => r.SpaceCheckList = v)
        .Int(nameof(PopType), static (r, v) => r.PopType = v);
}
