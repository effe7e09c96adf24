using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using System.Globalization;

namespace Phalanx.Game.DailyTasks;

public partial class DaliyTask
{
    /// <summary>After the last Task row the schedule goes on from this row.</summary>
    public const int WrapRow = 7;

    private static TavManager Tav => TavManager.GetSingleton();

    public List<TaskItem> GetDaliyTask() => mTaskList.Data;

    public TaskItem? GetTaskData(int aID) => mTaskList.Data.FirstOrDefault(t => t.TaskID == aID);

    public void DaliyTaskEmit(TaskTP aTp, int aValue)
    {
        switch (aTp)
        {
            case TaskTP.WinTheGame:
                RefreshTaskItem(TaskTP.WinTheGame, aValue);
                RefreshTaskItem(TaskTP.WinStreamGame, aValue);
                RefreshTaskItem(TaskTP.EnjoyGame, aValue);
                break;
            case TaskTP.LostTheGame:
                ResetTaskItem(TaskTP.WinStreamGame);
                RefreshTaskItem(TaskTP.EnjoyGame, aValue);
                break;
            case TaskTP.EnjoyGame:
                break;
            default:
                if ((int)aTp >= 1 && (int)aTp <= 22) RefreshTaskItem(aTp, aValue);
                break;
        }
    }

    private static int TaskTypeOf(TaskItem t) => Tav.TaskItemsTable?.GetDataByID(t.TaskID)?.TaskType ?? (int)t.TP;

    public void RefreshTaskItem(TaskTP aTp, int aValue)
    {
        foreach (var t in mTaskList.Data)
        {
            if (TaskTypeOf(t) != (int)aTp) continue;
            t.Param += aValue;
            if (t.Param >= t.ParamFIX)
            {
                t.Complete = true;
                SDKHelper.Inst.RecordFunc("KXDaliyTask", new object[] { t.TaskID });
            }
        }
    }

    public void ResetTaskItem(TaskTP aTp)
    {
        foreach (var t in mTaskList.Data) if (TaskTypeOf(t) == (int)aTp) t.Param = 0;
    }

    private void MakeTasks(int row)
    {
        mTaskList = new PersistenceList<TaskItem>();
        var taskRow = Tav.TaskTable?.GetDataByRow(row);
        if (taskRow != null && !string.IsNullOrWhiteSpace(taskRow.Elements))
        {
            foreach (int id in TavUtil.String2IntArray(taskRow.Elements))
            {
                var item = Tav.TaskItemsTable?.GetDataByID(id);
                if (item == null) continue;
                mTaskList.Data.Add(new TaskItem
                {
                    TaskID = id, TP = (TaskTP)item.TaskType, ParamFIX = item.TaskParam,
                    RewardID = GetRewardID(item.ItemReward, Player.Inst.ShownStage),
                });
            }
        }
        DayStamp = DateEx.NowDay0;
    }

    public void NewDay()
    {
        int rows = Tav.TaskTable?.RowNum ?? 0;
        // A table too short for the wrap row starts over from its first row instead of stopping.
        RowStamp = RowStamp + 1 < rows ? RowStamp + 1 : rows > WrapRow ? WrapRow : 0;
        MakeTasks(RowStamp);
    }

    public override void Init()
    {
        long today = DateEx.NowDay0;
        if (NowDay == 0) NowDay = today;
        if (DayStamp != 0)
        {
            // A stored day older than today makes the first frame's day change, which builds the new
            // set; building it here as well would move the schedule two rows in one day.
            if (DayStamp < today && NowDay >= today) NewDay();
            return;
        }
        RowStamp = 0;
        MakeTasks(0);
    }

    /// <summary>"x:y|x:y|d": the y of the first pair whose x is at least the stage, else d.</summary>
    public static int GetRewardID(string aCfg, int aStage)
    {
        var parts = (aCfg ?? "").Split('|');
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var pair = parts[i].Split(':');
            if (pair.Length == 2 && int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
                && int.TryParse(pair[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) && x >= aStage)
                return y;
        }
        return int.TryParse(parts[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int d) ? d : 0;
    }
}
