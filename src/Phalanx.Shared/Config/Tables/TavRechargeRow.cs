/*
 * Holds one TavRecharge record, filled through its static Layout. The class is partial, so members
 * can be declared in another part of it without touching the layout.
 */
namespace Phalanx.Game.Config;

public partial class TavRechargeRow : ITavRow
{
    public int ID { get; set; }
    public float UnitPriceCn { get; set; }
    public float UnitPriceEn { get; set; }
    public int UnitTitle { get; set; }
    public int UnitDesc { get; set; }
    /// <summary>
    /// An int, whereas GoogleID is text, so the two cannot share one typed lookup.
    /// </summary>
    public int IosID { get; set; }
    public string GoogleID { get; set; } = "";
    public int ShopID { get; set; }

    /// <summary>
    /// Both prices use Float, so they carry binary rounding; compare them with care.
    /// </summary>
    public static readonly TavLayout<TavRechargeRow> Layout = new TavLayout<TavRechargeRow>("TavRecharge")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Float(nameof(UnitPriceCn), static (r, v) => r.UnitPriceCn = v)
        .Float(nameof(UnitPriceEn), static (r, v) => r.UnitPriceEn = v)
        .Int(nameof(UnitTitle), static (r, v) => r.UnitTitle = v)
        .Int(nameof(UnitDesc), static (r, v) => r.UnitDesc = v)
        .Int(nameof(IosID), static (r, v) => r.IosID = v)
        .Text(nameof(GoogleID), static (r, v) => r.GoogleID = v)
        .Int(nameof(ShopID), static (r, v) => r.ShopID = v);
}
