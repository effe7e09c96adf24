/*
 * Holds one TavShopShow record, set through the static Layout that TavShopShowTable passes to its
 * base.
 */
namespace Phalanx.Game.Config;

public class TavShopShowRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Type { get; set; }
    public string ShopImg { get; set; } = "";
    public int EndDisappear { get; set; }
    public int Label { get; set; }
    /// <summary>
    /// The only float in the row; it is stored as given and not applied to any price here.
    /// </summary>
    public float Disc { get; set; }
    public int LimitType { get; set; }
    /// <summary>
    /// Kept beside LimitType with no check between them; an unset value is 0, which looks the same
    /// as a stored 0.
    /// </summary>
    public int LimitNum { get; set; }
    public int Shield { get; set; }
    public int FuncOpenID { get; set; }

    /// <summary>
    /// One entry for each property, in declaration order.
    /// </summary>
    public static readonly TavLayout<TavShopShowRow> Layout = new TavLayout<TavShopShowRow>("TavShopShow")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(Type), static (r, v) => r.Type = v)
        .Text(nameof(ShopImg), static (r, v) => r.ShopImg = v)
        .Int(nameof(EndDisappear), static (r, v) => r.EndDisappear = v)
        .Int(nameof(Label), static (r, v) => r.Label = v)
        .Float(nameof(Disc), static (r, v) => r.Disc = v)
        .Int(nameof(LimitType), static (r, v) => r.LimitType = v)
        .Int(nameof(LimitNum), static (r, v) => r.LimitNum = v)
        .Int(nameof(Shield), static (r, v) => r.Shield = v)
        .Int(nameof(FuncOpenID), static (r, v) => r.FuncOpenID = v);
}
