/*
 * Holds one TavHeroUp record: int, float and text values set through the static Layout that
 * TavHeroUpTable passes to its base. The class only stores the numbers; no cost or level is
 * computed here.
 */
namespace Phalanx.Game.Config;

public class TavHeroUpRow : ITavRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string SkelPer { get; set; } = "";
    public string Icon { get; set; } = "";
    /// <summary>
    /// Kept as one unparsed string, like SkillUnLock; any structure inside the text is left for the
    /// reader of the property to interpret.
    /// </summary>
    public string Equip { get; set; } = "";
    public int FragmentItem { get; set; }
    public int UnlockFragment { get; set; }
    public int AttributeRatio { get; set; }
    public int CoinBase { get; set; }
    /// <summary>
    /// The only float in this row. TavSkillUpRow declares its own CoinDiffer as an int, so code
    /// shared between the two rows must allow for the difference.
    /// </summary>
    public float CoinDiffer { get; set; }
    public int CoinSpan { get; set; }
    public int FragmentBase { get; set; }
    public int FragmentDiffer { get; set; }
    public int FragmentSpan { get; set; }
    public int DiamondsBase { get; set; }
    public int DiamondsAdd { get; set; }
    public int StarSpan { get; set; }
    public string SkillUnLock { get; set; } = "";

    /// <summary>
    /// Entries follow the declaration order of the properties, one for each. A property added above
    /// without an entry here is not set by this layout and keeps its initial value, 0 for an int or
    /// an empty string for text.
    /// </summary>
    public static readonly TavLayout<TavHeroUpRow> Layout = new TavLayout<TavHeroUpRow>("TavHeroUp")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(Name), static (r, v) => r.Name = v)
        .Text(nameof(SkelPer), static (r, v) => r.SkelPer = v)
        .Text(nameof(Icon), static (r, v) => r.Icon = v)
        .Text(nameof(Equip), static (r, v) => r.Equip = v)
        .Int(nameof(FragmentItem), static (r, v) => r.FragmentItem = v)
        .Int(nameof(UnlockFragment), static (r, v) => r.UnlockFragment = v)
        .Int(nameof(AttributeRatio), static (r, v) => r.AttributeRatio = v)
        .Int(nameof(CoinBase), static (r, v) => r.CoinBase = v)
        .Float(nameof(CoinDiffer), static (r, v) => r.CoinDiffer = v)
        .Int(nameof(CoinSpan), static (r, v) => r.CoinSpan = v)
        .Int(nameof(FragmentBase), static (r, v) => r.FragmentBase = v)
        .Int(nameof(FragmentDiffer), static (r, v) => r.FragmentDiffer = v)
        .Int(nameof(FragmentSpan), static (r, v) => r.FragmentSpan = v)
        .Int(nameof(DiamondsBase), static (r, v) => r.DiamondsBase = v)
        .Int(nameof(DiamondsAdd), static (r, v) => r.DiamondsAdd = v)
        .Int(nameof(StarSpan), static (r, v) => r.StarSpan = v)
        .Text(nameof(SkillUnLock), static (r, v) => r.SkillUnLock = v);
}
