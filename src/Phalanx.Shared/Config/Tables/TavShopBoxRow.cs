/*
 * Holds one TavShopBox record, set through the static Layout.
 */
namespace Phalanx.Game.Config;

public class TavShopBoxRow : ITavRow
{
    public int ID { get; set; }
    public int Des { get; set; }
    public int ShopID { get; set; }
    /// <summary>
    /// RefreshTime and AddTime are both plain ints; no clock is read and no time is computed here.
    /// </summary>
    public int RefreshTime { get; set; }
    public int DefaultState { get; set; }
    public string Vfx { get; set; } = "";
    public int AddTime { get; set; }

    /// <summary>
    /// Vfx is the only Text entry; the rest use Int, matching the declared property types.
    /// </summary>
    public static readonly TavLayout<TavShopBoxRow> Layout = new TavLayout<TavShopBoxRow>("TavShopBox")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Des), static (r, v) => r.Des = v)
        .Int(nameof(ShopID), static (r, v) => r.ShopID = v)
        .Int(nameof(RefreshTime), static (r, v) => r.RefreshTime = v)
        .Int(nameof(DefaultState), static (r, v) => r.DefaultState = v)
        .Text(nameof(Vfx), static (r, v) => r.Vfx = v)
        .Int(nameof(AddTime), static (r, v) => r.AddTime = v);
}
