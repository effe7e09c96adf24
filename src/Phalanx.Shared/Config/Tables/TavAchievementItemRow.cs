/*
 * Holds one achievement item record and describes its columns. A table built on Layout gets each
 * column's name and type from it, along with the setter that stores a parsed value in the row.
 */
namespace Phalanx.Game.Config;

public class TavAchievementItemRow : ITavRow
{
    public int ID { get; set; }
    public int lastaid { get; set; }
    public int atype { get; set; }
    public int languegeId { get; set; }
    public string condition { get; set; } = "";
    public int RewardItem { get; set; }
    public string AchieveLv { get; set; } = "";
    public float RewardParam { get; set; }

    /// <summary>
    /// nameof keeps column and property names equal, so renaming a property also renames the column
    /// looked for in the data.
    /// </summary>
    public static readonly TavLayout<TavAchievementItemRow> Layout = new TavLayout<TavAchievementItemRow>("TavAchievementItem")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(lastaid), static (r, v) => r.lastaid = v)
        .Int(nameof(atype), static (r, v) => r.atype = v)
        .Int(nameof(languegeId), static (r, v) => r.languegeId = v)
        .Text(nameof(condition), static (r, v) => r.condition = v)
        .Int(nameof(RewardItem), static (r, v) => r.RewardItem = v)
        .Text(nameof(AchieveLv), static (r, v) => r.AchieveLv = v)
        .Float(nameof(RewardParam), static (r, v) => r.RewardParam = v);
}
