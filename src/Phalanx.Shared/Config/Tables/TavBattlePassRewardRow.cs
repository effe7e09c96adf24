/*
 * Holds one battle pass reward record, an id and three integer contents, with the Layout that ties
 * each column to its property.
 */
namespace Phalanx.Game.Config;

public class TavBattlePassRewardRow : ITavRow
{
    public int ID { get; set; }
    public int Content1 { get; set; }
    public int Content2 { get; set; }
    public int Content3 { get; set; }

    public static readonly TavLayout<TavBattlePassRewardRow> Layout = new TavLayout<TavBattlePassRewardRow>("TavBattlePassReward")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Content1), static (r, v) => r.Content1 = v)
        .Int(nameof(Content2), static (r, v) => r.Content2 = v)
        .Int(nameof(Content3), static (r, v) => r.Content3 = v);
}
