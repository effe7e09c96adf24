/*
 * Holds one activity record: an id and two 64-bit stamps.
 */
namespace Phalanx.Game.Config;

public class TavActivitiesRow : ITavRow
{
    public int ID { get; set; }
    /// <summary>
    /// Declared through Long below; an Int column would also compile here but could not carry
    /// values above 2147483647.
    /// </summary>
    public long STimeStamp { get; set; }
    public long ETimeStamp { get; set; }

    public static readonly TavLayout<TavActivitiesRow> Layout = new TavLayout<TavActivitiesRow>("TavActivities", loaded: false)
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Long(nameof(STimeStamp), static (r, v) => r.STimeStamp = v)
        .Long(nameof(ETimeStamp), static (r, v) => r.ETimeStamp = v);
}
