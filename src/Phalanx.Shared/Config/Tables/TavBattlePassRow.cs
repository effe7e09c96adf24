/*
 * Holds one battle pass record and the Layout that fills it column by column. Content is text,
 * while PassName is an integer and not the name itself.
 */
namespace Phalanx.Game.Config;

public class TavBattlePassRow : ITavRow
{
    public int ID { get; set; }
    public string Content { get; set; } = "";
    public int ContentNum { get; set; }
    public int PassName { get; set; }
    public long STimeStamp { get; set; }
    public int LevelExp { get; set; }
    public int DiamondUnlock { get; set; }
    public int MaxLvReward { get; set; }

    /// <summary>
    /// The setters are static lambdas that capture nothing, so this one layout can fill any number
    /// of rows.
    /// </summary>
    public static readonly TavLayout<TavBattlePassRow> Layout = new TavLayout<TavBattlePassRow>("TavBattlePass")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Text(nameof(Content), static (r, v) => r.Content = v)
        .Int(nameof(ContentNum), static (r, v) => r.ContentNum = v)
        .Int(nameof(PassName), static (r, v) => r.PassName = v)
        .Long(nameof(STimeStamp), static (r, v) => r.STimeStamp = v)
        .Int(nameof(LevelExp), static (r, v) => r.LevelExp = v)
        .Int(nameof(DiamondUnlock), static (r, v) => r.DiamondUnlock = v)
        .Int(nameof(MaxLvReward), static (r, v) => r.MaxLvReward = v);
}
