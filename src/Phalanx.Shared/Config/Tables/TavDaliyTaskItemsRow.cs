/*
 * Holds one TavDaliyTaskItems record, and its static Layout pairs each property name with a typed
 * setter.
 */
namespace Phalanx.Game.Config;

public class TavDaliyTaskItemsRow : ITavRow
{
    public int ID { get; set; }
    public int TaskDesc { get; set; }
    public int TaskType { get; set; }
    public int TaskParam { get; set; }
    /// <summary>
    /// Starts as an empty string, so it is not null before its setter runs.
    /// </summary>
    public string ItemReward { get; set; } = "";
    public float RewardParam { get; set; }
    public int EXP { get; set; }
    public int NumShow { get; set; }

    /// <summary>
    /// Built once and shared; nameof ties each name to its property, so a rename here also changes
    /// the name the layout receives.
    /// </summary>
    public static readonly TavLayout<TavDaliyTaskItemsRow> Layout = new TavLayout<TavDaliyTaskItemsRow>("TavDaliyTaskItems")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Int(nameof(TaskDesc), static (r, v) => r.TaskDesc = v)
        .Int(nameof(TaskType), static (r, v) => r.TaskType = v)
        .Int(nameof(TaskParam), static (r, v) => r.TaskParam = v)
        .Text(nameof(ItemReward), static (r, v) => r.ItemReward = v)
        .Float(nameof(RewardParam), static (r, v) => r.RewardParam = v)
        .Int(nameof(EXP), static (r, v) => r.EXP = v)
        .Int(nameof(NumShow), static (r, v) => r.NumShow = v);
}
