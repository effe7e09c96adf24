/*
 * Describes one TavTask row: a 4-byte id, then a length-prefixed text kept unparsed.
 */
namespace Phalanx.Game.Config;

public class TavTaskRow : ITavRow
{
    public int ID { get; set; }
    public string Elements { get; set; } = "";

    public static readonly TavLayout<TavTaskRow> Layout = new TavLayout<TavTaskRow>("TavTask")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Text(nameof(Elements), static (r, v) => r.Elements = v);
}
