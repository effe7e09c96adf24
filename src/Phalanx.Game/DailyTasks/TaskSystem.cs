/*
 * Turns loosely typed progress events into calls on the player's daily tasks and achievements. The
 * constructor subscribes to the events, so the singleton must exist before the first one is
 * raised.
 */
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
        GameEvents.TaskRefresh.Listen(Task_Refresh);
        GameEvents.NewDay.Listen(NextDay);
    }

    /// <summary>Called at start-up so the system exists before the first report.</summary>
    public void Logion() { }

    public void Task_Refresh(object?[] args)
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
            // Fractions are floored, since Convert would round: 2.7 counts as 2, not 3. A missing
            // or null amount counts as 1.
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
        // Raised last, so listeners see progress that already includes this report.
        GameEvents.RefreshDaliyTaskRedPoint.Raise();
    }

    /// <summary>
    /// NewDay runs before the login is reported, so that the login counts towards the new day's
    /// tasks.
    /// </summary>
    public void NextDay()
    {
        Player.Inst.DlyTask.NewDay();
        GameEvents.TaskRefresh.Raise(TaskTP.Login, 1);
    }

    public bool NeedRedpoint() => Player.Inst.DlyTask.mTaskList.Data.Any(t => t.Complete && !t.GetReward);
}
