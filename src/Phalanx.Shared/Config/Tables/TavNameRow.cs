/*
 * Holds one TavName record, which carries two ints and no text of its own.
 */
namespace Phalanx.Game.Config;

public class TavNameRow : ITavRow
{
    public int ID { get; set; }
    public int NameID { get; set; }

    public static readonly TavLayout<TavNameRow> Layout = new TavLayout<TavNameRow>("TavName")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(NameID), static (r, v) => r.NameID = v);
}
