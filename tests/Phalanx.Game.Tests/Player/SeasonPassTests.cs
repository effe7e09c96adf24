/*
 * Checks how the season pass gains levels, sets unclaimed rewards aside and moves to the next
 * season. The fixture has two seasons of 30 days and 30 levels, with 100 experience a level in the
 * first and 200 in the second; a level gives item 7001, plus 7003 with the season card, and levels
 * past the last give 7777. Tests set the pass fields or the clock directly, then call the pass or
 * its manager. A roll-over first moves what is unclaimed into LastRewards and then resets the
 * level, and GetLastSessionRewards pays that list out.
 */
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Progression;

public sealed class SeasonPassTests : IDisposable
{
    private const long Season = 30 * 86400L;
    private readonly ProgressWorld world = new();
    private readonly DateTime start = new(2026, 3, 10, 12, 0, 0);
    private readonly List<object?[]> bars = new();

    public SeasonPassTests()
    {
        world.LocalNow = start;
        // The reward items need rows of their own beside the four currencies.
        world.Currencies(Item(7001), Item(7003), Item(7777));
        world.Tav.BattlePassTable = Table<TavBattlePassTable, TavBattlePassRow>(
            new TavBattlePassRow { ID = 1, Content = "1,30", ContentNum = 30, STimeStamp = Season, LevelExp = 100, MaxLvReward = 7777 },
            new TavBattlePassRow { ID = 2, Content = "31,60", ContentNum = 30, STimeStamp = Season, LevelExp = 200, MaxLvReward = 7777 });
        // One table serves both seasons: rows 1 to 30 belong to the first and 31 to 60 to the
        // second, matching the Content ranges above.
        world.Tav.BattlePassRewardTable = Table<TavBattlePassRewardTable, TavBattlePassRewardRow>(
            Enumerable.Range(1, 60).Select(i => new TavBattlePassRewardRow { ID = i, Content1 = 7001, Content3 = 7003 }).ToArray());
        GameEvents.PassCardExpAddRefresh.Listen(a => bars.Add(a));
    }

    public void Dispose() => world.Dispose();

    private BattlePassSV Pass() => Player.Inst.PassCard;

    [Fact]
    public void A_fresh_account_gets_the_first_season()
    {
        world.NewAccount();
        Assert.Equal((1, 30, 100L, 30), (Pass().SessionID, Pass().MaxLV, Pass().FixExp, Pass().PassRewards.Data.Count));
        // A season runs from local midnight and ends one second after its full 30 days.
        Assert.Equal(DateEx.NowDay0 + Season + 1, Pass().EndStamp);
    }

    /// <summary>
    /// 80 + 250 = 330 experience pays for three levels of 100 and leaves 30, so level 3 becomes 6.
    /// Each level-up reports its own bar: start, end, size, whether it levelled, and the levels
    /// before and after. A last bar shows the remaining 30.
    /// </summary>
    [Fact]
    public void Experience_fills_the_bar_level_after_level()
    {
        world.NewAccount();
        Pass().LV = 3;
        Pass().EXP = 80;
        Pass().AddExp(250);
        Assert.Equal((6, 30L), (Pass().LV, Pass().EXP));
        Assert.Equal(new[]
        {
            new object[] { 80L, 100L, 100L, true, 3, 4 },
            new object[] { 0L, 100L, 100L, true, 4, 5 },
            new object[] { 0L, 100L, 100L, true, 5, 6 },
            new object[] { 0L, 30L, 100L, false, 6, 6 },
        }, bars);
        Assert.Equal(3, AnalyticsLog.Recorded.Count(r => r.Name == "LevelPSCD"));
        // The time left at noon on the first day: 30 days and one second from midnight, less 12
        // hours.
        Assert.Equal("29d-12h-00m-01s", AnalyticsLog.Recorded[0].Args[1]);
    }

    [Fact]
    public void Experience_without_a_level_up_reports_one_bar()
    {
        world.NewAccount();
        Pass().EXP = 20;
        Pass().AddExp(10);
        Assert.Equal(new object[] { 20L, 30L, 100L, false, 0, 0 }, Assert.Single(bars));
    }

    /// <summary>
    /// Item 1004 is the pass experience. If each Init added another listener, 40 items would count
    /// several times over.
    /// </summary>
    [Fact]
    public void Experience_items_reach_the_pass_once_however_often_it_is_set_up()
    {
        world.NewAccount();
        BattlePassMgr.GetSingleton().Init();
        BattlePassMgr.GetSingleton().Init();
        ItemMGR.Inst.AddItem(1004, 40);
        Assert.Equal(40, Pass().EXP);
    }

    [Fact]
    public void Levels_past_the_last_turn_into_extra_rewards_set_aside_at_the_roll_over()
    {
        world.NewAccount();
        // Marks all rewards as claimed, so that the red point and the list set aside below can
        // only come from the extra levels.
        foreach (var r in Pass().PassRewards.Data) { r.Content1 = true; r.Content3 = true; }
        Pass().LV = 30;
        // 200 experience is two levels of 100 past level 30, which gives level 32 and two extra
        // rewards.
        Pass().AddExp(200);
        Assert.Equal((32, 2), (Pass().LV, Pass().OverReward));
        Assert.True(BattlePassMgr.GetSingleton().NeedRedpoint());

        // Day 31 lies beyond the season's end, so the daily check performs the roll-over.
        world.LocalNow = start.AddDays(31);
        Assert.True(BattlePassMgr.GetSingleton().UpdateNewDay());
        Assert.Equal(new[] { 7777, 7777 }, Pass().LastRewards.Data);
        Assert.Equal((2, 0, 0), (Pass().SessionID, Pass().LV, Pass().OverReward));
    }

    /// <summary>
    /// Level 5 gives five free rewards; with the card the paid one follows the free one of the same
    /// level, making ten. Reaching a level is judged by LV and not by the entries' flags.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 7001, 7001, 7001, 7001, 7001 })]
    [InlineData(true, new[] { 7001, 7003, 7001, 7003, 7001, 7003, 7001, 7003, 7001, 7003 })]
    public void Unclaimed_rewards_of_every_level_reached_are_set_aside(bool card, int[] expected)
    {
        world.NewAccount();
        Player.Inst.IsHaveCardSeason = card;
        // The screen never refreshed the flags: every entry still says "not reached".
        Pass().LV = 5;
        Pass().NewBattlePass(1, 2);
        Assert.Equal(expected, Pass().LastRewards.Data);
        Assert.True(Pass().HasLastReward);
        // The card covers one season only and is taken away at the roll-over.
        Assert.False(Player.Inst.IsHaveCardSeason);
    }

    [Fact]
    public void Set_aside_rewards_are_granted_once()
    {
        var p = world.NewAccount();
        Pass().LV = 2;
        Pass().NewBattlePass(1, 2);
        Pass().GetLastSessionRewards();
        Pass().GetLastSessionRewards();
        // Two levels give two items; a second payout would make four.
        Assert.Equal(2, p.PlayerData.Items.Data[7001]);
        Assert.False(Pass().HasLastReward);
    }

    [Fact]
    public void The_last_season_rolls_over_to_the_first_and_one_start_rolls_once()
    {
        world.NewAccount();
        Pass().SessionID = 2;
        // The season ended two season lengths ago. Init still rolls over once, from 2 to 1, and
        // starts the new season today; rolling once per missed season would pass through 1 again.
        Pass().EndStamp = world.Now - 2 * Season;
        Player.Inst.PlayerData.Items.Data[1004] = 50;
        Pass().Init();
        Assert.Equal(1, Pass().SessionID);
        Assert.Equal(DateEx.NowDay0, Pass().StartStamp);
        Assert.Equal(DateEx.NowDay0 + Season + 1, Pass().EndStamp);
        // Experience left over from the old season does not count towards the new one.
        Assert.Equal(0, Player.Inst.PlayerData.Items.Data[1004]);
        Assert.False(BattlePassMgr.GetSingleton().UpdateNewDay());
    }
}
