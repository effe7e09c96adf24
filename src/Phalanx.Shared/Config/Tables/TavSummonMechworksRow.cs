/*
 * Describes one row of the TavSummonMechworks file, two whole numbers and six floats read in the
 * order the layout lists them.
 */
namespace Phalanx.Game.Config;

public class TavSummonMechworksRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public float Atk { get; set; }
    public float AtkRange { get; set; }
    public float Crit { get; set; }
    public float CritDamage { get; set; }
    public float MoveSpeed { get; set; }
    public float AtkSpeed { get; set; }

    /// <summary>
    /// With loaded set to false the compiler ships no file for this table, though its layout still
    /// stands in TavSchema. A row is always 8 × 4 = 32 bytes.
    /// </summary>
    public static readonly TavLayout<TavSummonMechworksRow> Layout = new TavLayout<TavSummonMechworksRow>("TavSummonMechworks", loaded: false)
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Float(nameof(Atk), static (r, v) => r.Atk = v)
        .Float(nameof(AtkRange), static (r, v) => r.AtkRange = v)
        .Float(nameof(Crit), static (r, v) => r.Crit = v)
        .Float(nameof(CritDamage), static (r, v) => r.CritDamage = v)
        .Float(nameof(MoveSpeed), static (r, v) => r.MoveSpeed = v)
        .Float(nameof(AtkSpeed), static (r, v) => r.AtkSpeed = v);
}
