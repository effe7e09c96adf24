/*
 * Holds one TavSkillUp record made up of ints, set through the static Layout used by
 * TavSkillUpTable.
 */
namespace Phalanx.Game.Config;

public class TavSkillUpRow : ITavRow
{
    public int ID { get; set; }
    public int FragmentItem { get; set; }
    public int UnlockFragment { get; set; }
    public int CoinBase { get; set; }
    /// <summary>
    /// An int here but a float in TavHeroUpRow, so a fractional step fits only in the other row.
    /// </summary>
    public int CoinDiffer { get; set; }
    public int CoinSpan { get; set; }
    public int FragmentBase { get; set; }
    public int FragmentDiffer { get; set; }
    public int FragmentSpan { get; set; }
    /// <summary>
    /// Stored only; no other property is limited by it in this class.
    /// </summary>
    public int MaxLevel { get; set; }

    /// <summary>
    /// Built once in a static readonly field, so the reference cannot be replaced after
    /// initialisation.
    /// </summary>
    public static readonly TavLayout<TavSkillUpRow> Layout = new TavLayout<TavSkillUpRow>("TavSkillUp")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(FragmentItem), static (r, v) => r.FragmentItem = v)
        .Int(nameof(UnlockFragment), static (r, v) => r.UnlockFragment = v)
        .Int(nameof(CoinBase), static (r, v) => r.CoinBase = v)
        .Int(nameof(CoinDiffer), static (r, v) => r.CoinDiffer = v)
        .Int(nameof(CoinSpan), static (r, v) => r.CoinSpan = v)
        .Int(nameof(FragmentBase), static (r, v) => r.FragmentBase = v)
        .Int(nameof(FragmentDiffer), static (r, v) => r.FragmentDiffer = v)
        .Int(nameof(FragmentSpan), static (r, v) => r.FragmentSpan = v)
        .Int(nameof(MaxLevel), static (r, v) => r.MaxLevel = v);
}
