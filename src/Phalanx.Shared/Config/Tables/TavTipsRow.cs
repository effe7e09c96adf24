/*
 * Describes one TavTips row, two whole numbers that take 8 bytes in the file.
 */
namespace Phalanx.Game.Config;

public class TavTipsRow : ITavRow
{
    public int ID { get; set; }
    public int NameID { get; set; }

    public static readonly TavLayout<TavTipsRow> Layout = new TavLayout<TavTipsRow>("TavTips")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(NameID), static (r, v) => r.NameID = v);
}
