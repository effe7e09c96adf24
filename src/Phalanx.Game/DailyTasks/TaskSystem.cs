using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using System.Globalization;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.DailyTasks;

/// <summary>Receives every progress report and feeds the daily tasks and the achievements.</summary>
public class TaskSystem : CSingleton<TaskSystem>, IRedpoint
{
    public TaskSystem()
    {
        EventHelper.Inst.Add("TASK_REFRESH", (Action<object[]>)Task_Refresh);
        EventHelper.Inst.Add("NEW_DAY", NextDay);
    }

    /// <summary>Called at start-up so the system exists before the first report.</summary>
    public void Logion() { }

    public void Task_Refresh(object[] args)
    {
        if (args == null || args.Length == 0)
        {
            HostLog.Error("====> Task refresh args's count must equal or lager than 1");
            return;
        }
        var kind = (TaskTP)Convert.ToInt32(args[0], CultureInfo.InvariantCulture);
        int amount = 1;
        if (args.Length > 1 && args[1] != null)
        {
            amount = args[1] switch
            {
                float f => (int)MathF.Floor(f),
                double d => (int)Math.Floor(d),
                _ => Convert.ToInt32(args[1], CultureInfo.InvariantCulture),
            };
        }
        var player = Player.Inst;
        player.DlyTask.DaliyTaskEmit(kind, amount);
        player.AchieveData.AchieveRefreshEmit(kind, amount);
        EventHelper.Inst.On("Refresh_DaliyTask_RedPoint");
    }

    public void NextDay()
    {
        Player.Inst.DlyTask.NewDay();
        EventHelper.Inst.On("TASK_REFRESH", new object[] { TaskTP.Login, 1 });
    }

    public bool NeedRedpoint() => Player.Inst.DlyTask.mTaskList.Data.Any(t => t.Complete && !t.GetReward);
}
