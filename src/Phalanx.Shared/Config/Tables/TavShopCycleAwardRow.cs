/*
 * Holds one TavShopCycleAward record made up of ints, set through the static Layout.
 */
namespace Phalanx.Game.Config;

public class TavShopCycleAwardRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int RechargeID { get; set; }
    /// <summary>
    /// The numbered pairs are separate properties, not arrays, so a third value would need both a
    /// new property and a new layout entry.
    /// </summary>
    public int Diamonds1 { get; set; }
    public int Diamonds2 { get; set; }
    public int Buff1 { get; set; }
    public int Buff2 { get; set; }

    public static readonly TavLayout<TavShopCycleAwardRow> Layout = new TavLayout<TavShopCycleAwardRow>("TavShopCycleAward")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Int(nameof(RechargeID), static (r, v) => r.RechargeID = v)
        .Int(nameof(Diamonds1), static (r, v) => r.Diamonds1 = v)
        .Int(nameof(Diamonds2), static (r, v) => r.Diamonds2 = v)
        .Int(nameof(Buff1), static (r, v) => r.Buff1 = v)
        .Int(nameof(Buff2), static (r, v) => r.Buff2 = v);
}
