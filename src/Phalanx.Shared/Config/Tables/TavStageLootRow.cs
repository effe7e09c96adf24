/*
 * Holds one TavStageLoot record of ints, floats and two strings, set through its static Layout. It
 * only carries data: no reward is rolled and no enemy value is scaled in this class.
 */
namespace Phalanx.Game.Config;

public class TavStageLootRow : ITavRow
{
    public int ID { get; set; }
    public int VictoryStar { get; set; }
    public int FailStar { get; set; }
    public int Money { get; set; }
    /// <summary>
    /// A float beside the int Money; the two are stored separately, so Money is the figure before
    /// any use of this one.
    /// </summary>
    public float MoneyVolatility { get; set; }
    public int EnemyLevel { get; set; }
    public float EnemyPercentage { get; set; }
    public float OfflineBase { get; set; }
    public int EXP { get; set; }
    /// <summary>
    /// Lower-case first letter, which nameof passes on unchanged to the layout.
    /// </summary>
    public int defaultSkill { get; set; }
    /// <summary>
    /// Like DropBox, kept as unparsed text that is empty, not null, until set.
    /// </summary>
    public string SkillLibrary { get; set; } = "";
    public int SkillNumber { get; set; }
    public int SkillParameter { get; set; }
    public int FirstAward { get; set; }
    /// <summary>
    /// The four RankAward values are set one by one, so a row can hold some of them while the rest
    /// stay 0.
    /// </summary>
    public int RankAwardPos { get; set; }
    public int RankAwardType { get; set; }
    public int RankAwardID { get; set; }
    public int RankAwardNum { get; set; }
    public string DropBox { get; set; } = "";
    public int EnemySkillRank { get; set; }

    /// <summary>
    /// The generic argument fixes the type of r, so each setter can reach only members of
    /// TavStageLootRow, and a mistyped property name fails at compile time.
    /// </summary>
    public static readonly TavLayout<TavStageLootRow> Layout = new TavLayout<TavStageLootRow>("TavStageLoot")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(VictoryStar), static (r, v) => r.VictoryStar = v)
        .Int(nameof(FailStar), static (r, v) => r.FailStar = v)
        .Int(nameof(Money), static (r, v) => r.Money = v)
        .Float(nameof(MoneyVolatility), static (r, v) => r.MoneyVolatility = v)
        .Int(nameof(EnemyLevel), static (r, v) => r.EnemyLevel = v)
        .Float(nameof(EnemyPercentage), static (r, v) => r.EnemyPercentage = v)
        .Float(nameof(OfflineBase), static (r, v) => r.OfflineBase = v)
        .Int(nameof(EXP), static (r, v) => r.EXP = v)
        .Int(nameof(defaultSkill), static (r, v) => r.defaultSkill = v)
        .Text(nameof(SkillLibrary), static (r, v) => r.SkillLibrary = v)
        .Int(nameof(SkillNumber), static (r, v) => r.SkillNumber = v)
        .Int(nameof(SkillParameter), static (r, v) => r.SkillParameter = v)
        .Int(nameof(FirstAward), static (r, v) => r.FirstAward = v)
        .Int(nameof(RankAwardPos), static (r, v) => r.RankAwardPos = v)
        .Int(nameof(RankAwardType), static (r, v) => r.RankAwardType = v)
        .Int(nameof(RankAwardID), static (r, v) => r.RankAwardID = v)
        .Int(nameof(RankAwardNum), static (r, v) => r.RankAwardNum = v)
        .Text(nameof(DropBox), static (r, v) => r.DropBox = v)
        .Int(nameof(EnemySkillRank), static (r, v) => r.EnemySkillRank = v);
}
