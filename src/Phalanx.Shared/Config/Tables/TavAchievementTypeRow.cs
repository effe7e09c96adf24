/*
 * Holds one achievement type record, three integers, with the Layout that maps each named column
 * to its property.
 */
namespace Phalanx.Game.Config;

public class TavAchievementTypeRow : ITavRow
{
    public int ID { get; set; }
    public int atype { get; set; }
    public int Desc { get; set; }

    public static readonly TavLayout<TavAchievementTypeRow> Layout = new TavLayout<TavAchievementTypeRow>("TavAchievementType")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(atype), static (r, v) => r.atype = v)
        .Int(nameof(Desc), static (r, v) => r.Desc = v);
}
