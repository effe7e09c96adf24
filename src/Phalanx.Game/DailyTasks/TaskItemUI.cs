using Phalanx.Game.Config;

namespace Phalanx.Game.DailyTasks;

/// <summary>One row of the daily-task screen.</summary>
public class TaskItemUI
{
    public TaskTP TP;
    public string Param1 = "";
    public int Param2;
    public bool Complete;
    public bool GetReward;
    public TavDaliyTaskItemsRow? Tav;
}
