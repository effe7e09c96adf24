/*
 * Holds one TavParameter record.
 */
namespace Phalanx.Game.Config;

public class TavParameterRow : ITavRow
{
    public int ID { get; set; }
    /// <summary>
    /// The int and the text are separate values, so setting Param1 leaves Param2 at its current
    /// value.
    /// </summary>
    public int Param1 { get; set; }
    public string Param2 { get; set; } = "";

    public static readonly TavLayout<TavParameterRow> Layout = new TavLayout<TavParameterRow>("TavParameter")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Param1), static (r, v) => r.Param1 = v)
        .Text(nameof(Param2), static (r, v) => r.Param2 = v);
}
