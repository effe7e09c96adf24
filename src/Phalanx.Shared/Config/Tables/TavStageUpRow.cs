/*
 * Describes one row of the TavStageUp file, whose layout fills these properties cell by cell from
 * one moving byte offset.
 */
namespace Phalanx.Game.Config;

public class TavStageUpRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Icon { get; set; } = "";
    public string Map_Bg { get; set; } = "";
    public string Stage_Map { get; set; } = "";
    public int Map { get; set; }
    public int MapName { get; set; }
    public int MapNum { get; set; }
    public int MapDes { get; set; }
    public int UnlockAward { get; set; }

    /// <summary>
    /// The call order is the byte order in the file, and ID has to come first or AddColumn throws.
    /// A row takes at least 40 bytes: seven 4-byte numbers and three 4-byte text lengths.
    /// </summary>
    public static readonly TavLayout<TavStageUpRow> Layout = new TavLayout<TavStageUpRow>("TavStageUp")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Text(nameof(Map_Bg), static (r, v) => r.Map_Bg = v)
        .Text(nameof(Stage_Map), static (r, v) => r.Stage_Map = v)
        .Int(nameof(Map), static (r, v) => r.Map = v)
        .Int(nameof(MapName), static (r, v) => r.MapName = v)
        .Int(nameof(MapNum), static (r, v) => r.MapNum = v)
        .Int(nameof(MapDes), static (r, v) => r.MapDes = v)
        .Int(nameof(UnlockAward), static (r, v) => r.UnlockAward = v);
}
