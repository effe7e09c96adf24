using Phalanx.Game.Progression;

namespace Phalanx.Game.DailyTasks;

/// <summary>The day's task set and the day-change bookkeeping.</summary>
public partial class DaliyTask : ActivityRecord
{
    /// <summary>Local midnight, in seconds, of the day the current task set was made; 0 for none yet.</summary>
    public long DayStamp;
    /// <summary>Task table row in use.</summary>
    public int RowStamp = -1;
    public PersistenceList<TaskItem> mTaskList = new();
    /// <summary>Local midnight of the last day change the game has handled.</summary>
    public long NowDay;

    private static readonly string[] FieldTable =
    {
        nameof(DayStamp), nameof(RowStamp), nameof(mTaskList), nameof(NowDay),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    public void SaveData() => Save();
}
