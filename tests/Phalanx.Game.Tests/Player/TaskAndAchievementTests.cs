/*
 * Checks daily tasks and achievements, both driven by the TaskRefresh event. Start() makes an
 * account and touches TaskSystem so that it is listening; Report() then raises the event as the
 * game would, and the tests read progress from Player.Inst. Daily tasks live in DlyTask and are
 * replaced on a day change, while achievement lines live in AchieveData and move on goal by goal
 * as they are claimed. The small tables built in the constructor fix every target and goal that
 * the expected numbers rely on.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Progression;

public sealed class TaskAndAchievementTests : IDisposable
{
    private readonly ProgressWorld world = new();
    private readonly DateTime start = new(2026, 3, 10, 12, 0, 0);

    public TaskAndAchievementTests()
    {
        world.LocalNow = start;
        world.Currencies();
        // Ten day rows; each day holds the same four tasks.
        world.Tav.TaskTable = Table<TavTaskTable, TavTaskRow>(
            Enumerable.Range(0, 10).Select(i => new TavTaskRow { ID = 100 + i, Elements = "1,2,3,4" }).ToArray());
        // Targets: three wins, a streak of two, five games played, one hero level-up. The first
        // reward string lists stage bands, the others a single ID.
        world.Tav.TaskItemsTable = Table<TavDaliyTaskItemsTable, TavDaliyTaskItemsRow>(
            new TavDaliyTaskItemsRow { ID = 1, TaskType = (int)TaskTP.WinTheGame, TaskParam = 3, ItemReward = "10:501|30:502|503" },
            new TavDaliyTaskItemsRow { ID = 2, TaskType = (int)TaskTP.WinStreamGame, TaskParam = 2, ItemReward = "503" },
            new TavDaliyTaskItemsRow { ID = 3, TaskType = (int)TaskTP.EnjoyGame, TaskParam = 5, ItemReward = "503" },
            new TavDaliyTaskItemsRow { ID = 4, TaskType = (int)TaskTP.HeroLvup, TaskParam = 1, ItemReward = "503" });
        world.Tav.AchievementTPTable = Table<TavAchievementTypeTable, TavAchievementTypeRow>(
            new TavAchievementTypeRow { ID = 1, atype = (int)AchieveTP.GameWin },
            new TavAchievementTypeRow { ID = 2, atype = (int)AchieveTP.GameWin },
            new TavAchievementTypeRow { ID = 3, atype = (int)AchieveTP.Login },
            new TavAchievementTypeRow { ID = 4, atype = (int)AchieveTP.HeroLvup });
        world.Tav.AchievementItemTable = Table<TavAchievementItemTable, TavAchievementItemRow>(
            new TavAchievementItemRow { ID = 11, atype = 1, condition = "2", RewardItem = 8002 },
            new TavAchievementItemRow { ID = 12, atype = 1, condition = "9", RewardItem = 8003 },
            new TavAchievementItemRow { ID = 10, atype = 1, condition = "1", RewardItem = 8001 },
            new TavAchievementItemRow { ID = 20, atype = 2, condition = "1", RewardItem = 8001 },
            new TavAchievementItemRow { ID = 30, atype = 3, condition = "2" },
            new TavAchievementItemRow { ID = 40, atype = 4, condition = "1,3" });
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The task system has to be created before the first report, or nobody would be listening to
    /// the event.
    /// </summary>
    private Player Start()
    {
        var p = world.NewAccount();
        _ = TaskSystem.GetSingleton();
        return p;
    }

    /// <summary>
    /// Without an amount the event carries the kind alone, which the receiver counts as one.
    /// </summary>
    private static void Report(TaskTP kind, object? amount = null) =>
        GameEvents.TaskRefresh.Raise(amount == null ? new object[] { kind } : new object[] { kind, amount });

    /// <summary>
    /// Progress is given in task order: wins, streak, games played, hero level-ups.
    /// </summary>
    private static int[] Progress() => Player.Inst.DlyTask.mTaskList.Data.Select(t => t.Param).ToArray();

    /// <summary>
    /// A win also counts for the streak and as a game played; a loss counts only as a game played.
    /// Reporting EnjoyGame directly moves nothing, since that task is fed by wins and losses.
    /// </summary>
    [Theory]
    [InlineData(TaskTP.WinTheGame, new[] { 1, 1, 1, 0 })]
    [InlineData(TaskTP.LostTheGame, new[] { 0, 0, 1, 0 })]
    [InlineData(TaskTP.EnjoyGame, new[] { 0, 0, 0, 0 })]
    [InlineData(TaskTP.HeroLvup, new[] { 0, 0, 0, 1 })]
    public void A_report_moves_the_tasks_of_its_kind(TaskTP kind, int[] expected)
    {
        Start();
        Report(kind);
        Assert.Equal(expected, Progress());
    }

    [Fact]
    public void A_loss_resets_the_win_streak()
    {
        Start();
        Report(TaskTP.WinTheGame, 1);
        Report(TaskTP.WinTheGame, 1);
        Report(TaskTP.LostTheGame, 1);
        Assert.Equal(new[] { 2, 0, 3, 0 }, Progress());
        // The streak counter fell back to 0, but the task reached its target of 2 before the loss
        // and stays complete.
        Assert.True(Player.Inst.DlyTask.GetTaskData(2)!.Complete);
    }

    [Fact]
    public void A_task_past_its_target_is_complete_and_recorded_each_time()
    {
        Start();
        for (int i = 0; i < 5; i++) Report(TaskTP.WinTheGame);
        var task = Player.Inst.DlyTask.GetTaskData(1)!;
        Assert.True(task.Complete);
        Assert.Equal(5, task.Param);
        // The target is 3, so the third, fourth and fifth win each record a completion.
        Assert.Equal(3, AnalyticsLog.Recorded.Count(r => r.Name == "KXDaliyTask" && r.Args[0] == "1"));
        Assert.True(TaskSystem.GetSingleton().NeedRedpoint());
        task.GetReward = true;
        // Five wins also completed the streak and the games played task, so claiming the first
        // task alone does not clear the mark.
        Assert.True(TaskSystem.GetSingleton().NeedRedpoint());
        foreach (var t in Player.Inst.DlyTask.mTaskList.Data) t.GetReward = t.Complete;
        Assert.False(TaskSystem.GetSingleton().NeedRedpoint());
    }

    [Fact]
    public void A_charge_amount_is_rounded_down_and_an_empty_report_is_refused()
    {
        var p = Start();
        Report(TaskTP.ChargeMoney, 4.99f);
        Assert.Equal(4, p.AchieveData.TotalChargetNum);
        // A report without even a kind is logged as an error and must not throw.
        GameEvents.TaskRefresh.Raise();
        Assert.Contains(world.Errors, e => e.Contains("Task refresh args"));
    }

    [Fact]
    public void The_schedule_uses_rows_zero_to_six_once_then_cycles_from_seven()
    {
        var p = Start();
        // With ten rows, 0 to 6 are used once and then only 7, 8 and 9 repeat: the day after row 9
        // uses row 7, not row 0.
        var rows = new List<int> { p.DlyTask.RowStamp };
        for (int i = 0; i < 13; i++)
        {
            p.DlyTask.NewDay();
            rows.Add(p.DlyTask.RowStamp);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 7, 8, 9, 7 }, rows);
    }

    [Fact]
    public void A_day_change_makes_one_new_task_set_and_reports_a_login()
    {
        var p = Start();
        // Some progress is made first, so that the zeros below prove the set was replaced.
        Report(TaskTP.HeroLvup);
        world.LocalNow = start.AddDays(1);
        GameEvents.NewDay.Raise();
        // Exactly one step: a day change handled twice would leave row 2 here.
        Assert.Equal(1, p.DlyTask.RowStamp);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Progress());
        Assert.Equal(DateEx.NowDay0, p.DlyTask.DayStamp);
        Assert.Equal(1, p.AchieveData.LoginDay);
    }

    /// <summary>
    /// When the bookkeeping is a day old as well, loading leaves row 0 for the day change to move.
    /// When there is none (NowDay 0), loading itself moves to row 1. On the same day nothing moves.
    /// </summary>
    [Theory]
    // the stored day of the task set and of the day-change bookkeeping, in days before today
    [InlineData(1, 1, 0)]
    [InlineData(1, -1, 1)]
    [InlineData(0, 0, 0)]
    public void A_start_on_a_later_day_moves_the_schedule_one_row(int taskDaysAgo, int handledDaysAgo, int rowAfterLoad)
    {
        var saved = new DaliyTask
        {
            RowStamp = 0,
            DayStamp = DateEx.NowDay0 - taskDaysAgo * 86400L,
            NowDay = handledDaysAgo < 0 ? 0 : DateEx.NowDay0 - handledDaysAgo * 86400L,
        };
        // The saved state must be in the store before the account is made, because the account
        // loads it.
        saved.Save();
        var p = world.EmptyAccount();
        Assert.Equal(rowAfterLoad, p.DlyTask.RowStamp);
    }

    /// <summary>
    /// Entries are read as limit:id from the left, and the first limit not below the stage wins, so
    /// stage 10 still gets 501 and 25 gets 502. The last entry has no limit and catches everything
    /// above, such as 40.
    /// </summary>
    [Theory]
    [InlineData("10:501|30:502|503", 4, 501)]
    [InlineData("10:501|30:502|503", 25, 502)]
    [InlineData("10:501|30:502|503", 40, 503)]
    [InlineData("10:501|30:502|503", 10, 501)]
    [InlineData("503", 99, 503)]
    public void Reward_ids_depend_on_the_stage(string cfg, int stage, int expected) =>
        Assert.Equal(expected, DaliyTask.GetRewardID(cfg, stage));

    /// <summary>
    /// The line is looked up on each call because a claim changes its task. Single also fails the
    /// test if a line is missing or doubled.
    /// </summary>
    private AchieveData Line(int id) => Player.Inst.AchieveData.m_AchieveDatas!.Data.Single(d => d.AchievetpID == id);

    [Fact]
    public void Achievement_lines_start_at_their_smallest_goal()
    {
        Start();
        Assert.Equal(new[] { 1, 2, 3, 4 }, Player.Inst.AchieveData.m_AchieveDatas!.Data.Select(d => d.AchievetpID));
        Assert.Equal((10, 1L, 0L), (Line(1).Task.TaskID, Line(1).Task.TaskParam1, Line(1).Task.TaskParam2));
        // The condition "1,3" fills both parameters, while a single number leaves the second at 0.
        Assert.Equal((40, 1L, 3L), (Line(4).Task.TaskID, Line(4).Task.TaskParam1, Line(4).Task.TaskParam2));
    }

    [Fact]
    public void One_evaluation_completes_at_most_one_line()
    {
        Start();
        Report(TaskTP.WinTheGame);
        Assert.True(Line(1).Task.Complete);
        Assert.False(Line(2).Task.Complete);
        Report(TaskTP.WinTheGame);
        Assert.True(Line(2).Task.Complete);
        Assert.True(AchievementMgr.GetSingleton().NeedRedpoint());
    }

    [Fact]
    public void A_claimed_goal_moves_on_and_the_last_one_stays_finished()
    {
        Start();
        Report(TaskTP.WinTheGame);
        Report(TaskTP.WinTheGame);
        AchievementMgr.GetSingleton().GetAchievementReward(Line(1));
        Assert.Equal((11, 2L), (Line(1).Task.TaskID, Line(1).Task.TaskParam1));
        // Two wins already meet the second goal, so the new step is complete the moment it
        // appears. The third goal, 9, is not.
        Assert.True(Line(1).Task.Complete);
        AchievementMgr.GetSingleton().GetAchievementReward(Line(1));
        Assert.Equal((12, false), (Line(1).Task.TaskID, Line(1).Task.Complete));

        AchievementMgr.GetSingleton().GetAchievementReward(Line(2));
        Assert.Equal(20, Line(2).Task.TaskID);
        // Step 20 has no successor, so the line keeps it, marked both complete and claimed, and
        // that combination no longer raises the red mark.
        Assert.True(Line(2).Task.Complete && Line(2).Task.GetReward);
        Assert.False(AchievementMgr.GetSingleton().NeedRedpoint());
    }

    [Fact]
    public void Get_all_claims_fulfilled_steps_again_and_pays_what_single_claims_pay()
    {
        Start();
        Report(TaskTP.WinTheGame);
        Report(TaskTP.WinTheGame);
        Assert.Equal((8001, 1), AchievementMgr.RewardOf(Line(1)));
        var goods = new Dictionary<int, int>();
        // Line 1's second step is already fulfilled by the two wins, so it is claimed in the same go.
        Assert.Equal(3, AchievementMgr.GetSingleton().GetAllAchievementRewards(goods));
        // Steps 10 and 20 each pay one 8001 and step 11 pays one 8002, which makes three claims.
        // Step 12 needs nine wins and stays open.
        Assert.Equal(new Dictionary<int, int> { [8001] = 2, [8002] = 1 }, goods);
        Assert.Equal(12, Line(1).Task.TaskID);
        Assert.Equal(0, AchievementMgr.GetSingleton().GetAllAchievementRewards(goods));
    }

    [Fact]
    public void Measures_count_what_the_account_owns()
    {
        var p = Start();
        // The hero is placed in the account directly; the report carries no level, so the goal can
        // only be met by examining the owned heroes. One hero at level 3 satisfies "1,3".
        p.PlayerData.HeroAttrList.Data[102] = new HeroAttr { ID = 102, Level = 3 };
        Report(TaskTP.HeroLvup);
        Assert.True(Line(4).Task.Complete);
    }

    [Fact]
    public void Logging_in_twice_a_day_counts_one_day()
    {
        var p = Start();
        Report(TaskTP.Login);
        Report(TaskTP.Login);
        // The second report on the same day must not add to the count, or the two-day goal could
        // be reached in one day.
        Assert.Equal(1, p.AchieveData.LoginDay);
        world.LocalNow = start.AddDays(1);
        Report(TaskTP.Login);
        Assert.Equal(2, p.AchieveData.LoginDay);
        Assert.True(Line(3).Task.Complete);
    }

    [Fact]
    public void A_line_added_to_the_tables_later_is_built_on_the_next_start()
    {
        var p = Start();
        p.AchieveData.m_AchieveDatas!.Data.RemoveAll(d => d.AchievetpID == 4);
        p.AchieveData.Init();
        Assert.Equal(40, Line(4).Task.TaskID);
        Assert.Equal(4, p.AchieveData.m_AchieveDatas.Data.Count);
    }
}
