/*
 * Runs the quest list and the season pass against small hand-made tables and a clock that the
 * tests move by hand. The constructor fills the tables, creates the account and starts the quest
 * and pass managers; a test then adjusts the account, opens the screen on one of its two pages and
 * taps rows or buttons. Results are read from item counts, the pass data, the rows and the
 * analytics events that the scripted native bridge records. Where time, animation or a season
 * change matters, Frame advances the host and then the UI. Purchases and videos end only when the
 * test reports their outcome, except where a purchase fails at once.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Native;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;
using V = Phalanx.Game.App.Sdk.SDKManager.VideoCallback;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The daily quests and the season pass headless: a fresh account on a small set of tables, a fixed
/// clock, the screen driven through its buttons.
/// </summary>
public sealed class TaskScreenTests : IDisposable
{
    /// <summary>
    /// The season's length in seconds: 30 days.
    /// </summary>
    private const long Season = 30 * 86400L;
    /// <summary>
    /// The ids of the quest rows set up in the constructor, which are also the names of their rows
    /// in the list.
    /// </summary>
    private const int Login = 1, Win = 2, HeroUp = 3, Energy = 4, Video = 5;

    private readonly ProgressWorld w = new(new CommonData { Language = ELanguageType.ENG });
    private readonly ScriptedNativeBridge native = new();

    public TaskScreenTests()
    {
        w.LocalNow = new DateTime(2026, 3, 10, 12, 0, 0);
        w.Tav.LanguageTable = Phalanx.Game.Tests.Ui.UiGameTestBase.Languages(
            (55, "视频未看完", "Video not finished"), (56, "支付失败", "Payment failed"), (57, "购买经验", "Buy experience"),
            (310, "钻石不足", "Not enough diamonds"), (334, "上赛季", "Last season"), (525, "剩余{0}天{1}小时", "{0} d {1} h left"),
            (428, "确定", "OK"), (900, "登录", "Log in"), (901, "赢{1}场（{0}/{1}）", "Win {1} ({0}/{1})"), (950, "赛季一", "Season one"));
        // Content reads as item and count: claiming 7001 pays 100 of item 1001, the coins, and
        // 7002 pays 5 of item 1002, the diamonds. 7004 differs in kind: it is the chest used by
        // the test of a reward left behind.
        w.Currencies(
            Item(6501, 6, content: "1001|200"), Item(6502, 6, content: "1002|10"),
            Item(7001, 6, content: "1001|100"), Item(7002, 6, content: "1002|5"), Item(7003, 6, content: "1001|500"),
            Item(7777, 6, content: "1002|50"), Item(7004, 9, content: "1002|7", coefficient: "1|1", link: 1));
        // Day rows: the first day holds three quests, the second two others.
        w.Tav.TaskTable = Table<TavTaskTable, TavTaskRow>(
            new TavTaskRow { ID = 1, Elements = "1,2,3" },
            new TavTaskRow { ID = 2, Elements = "4,5" },
            new TavTaskRow { ID = 3, Elements = "1,2,3" });
        // TaskParam is the target to reach and EXP the pass experience that a claim adds. NumShow
        // is the figure printed on the reward; 1 prints nothing.
        w.Tav.TaskItemsTable = Table<TavDaliyTaskItemsTable, TavDaliyTaskItemsRow>(
            new TavDaliyTaskItemsRow { ID = Login, TaskDesc = 900, TaskType = (int)TaskTP.Login, TaskParam = 1, ItemReward = "6501", EXP = 10, NumShow = 1 },
            new TavDaliyTaskItemsRow { ID = Win, TaskDesc = 901, TaskType = (int)TaskTP.WinTheGame, TaskParam = 10, ItemReward = "6502", EXP = 20, NumShow = 3 },
            new TavDaliyTaskItemsRow { ID = HeroUp, TaskDesc = 901, TaskType = (int)TaskTP.HeroLvup, TaskParam = 2, ItemReward = "6501", EXP = 15, NumShow = 1 },
            new TavDaliyTaskItemsRow { ID = Energy, TaskDesc = 900, TaskType = (int)TaskTP.BuyEnergy, TaskParam = 1, ItemReward = "6501", EXP = 5, NumShow = 1 },
            new TavDaliyTaskItemsRow { ID = Video, TaskDesc = 900, TaskType = (int)TaskTP.WatchingAD, TaskParam = 1, ItemReward = "6501", EXP = 5, NumShow = 1 });
        // Content is an inclusive range of reward rows, so season 1 owns rows 1 to 5 and season 2
        // rows 6 to 10. A level takes 100 experience and costs 50 diamonds to buy. MaxLvReward is
        // paid for each level beyond the last: 7777 gives 50 diamonds.
        w.Tav.BattlePassTable = Table<TavBattlePassTable, TavBattlePassRow>(
            new TavBattlePassRow { ID = 1, Content = "1,5", ContentNum = 5, PassName = 950, STimeStamp = Season, LevelExp = 100, DiamondUnlock = 50, MaxLvReward = 7777 },
            new TavBattlePassRow { ID = 2, Content = "6,10", ContentNum = 5, PassName = 950, STimeStamp = Season, LevelExp = 100, DiamondUnlock = 50, MaxLvReward = 7777 });
        // All ten rows are alike: Content1 is the free part (100 coins), Content2 the video part
        // (5 diamonds) and Content3 the card part (500 coins).
        w.Tav.BattlePassRewardTable = Table<TavBattlePassRewardTable, TavBattlePassRewardRow>(
            Enumerable.Range(1, 10).Select(i => new TavBattlePassRewardRow { ID = i, Content1 = 7001, Content2 = 7002, Content3 = 7003 }).ToArray());
        w.Tav.RechargeTable = Table<TavRechargeTable, TavRechargeRow>(new TavRechargeRow { ID = DaliyTaskUI.SeasonCardRecharge, UnitPriceCn = 30, UnitPriceEn = 4.99f, ShopID = 1201 });
        w.Tav.ShopShowTable = Table<TavShopShowTable, TavShopShowRow>(new TavShopShowRow { ID = 1201, Type = ShopMGR.SeasonCardShowType });
        // Set before the managers start, so everything they report reaches this bridge and can be
        // read back by Recorded.
        NativeBridge.Current = native;
        w.EmptyAccount();
        // The account has to exist by now, and the tables before it: the quests and the pass are
        // both built from the rows above.
        TaskSystem.GetSingleton().Logion();
        BattlePassMgr.GetSingleton().Init();
        UIManager.Init();
        // From here on w.Events notes each raising of this event. Tests that check it clear the
        // list first.
        w.Listen(GameEvents.RefreshDaliyTaskRedPoint);
    }

    public void Dispose()
    {
        w.Dispose();
    }

    private static BattlePassSV Pass => Player.Inst.PassCard;
    /// <summary>
    /// A property rather than a field, so each read gives the current count. Tests keep the earlier
    /// value in a local to compare with.
    /// </summary>
    private static int Coins => ItemMGR.Inst.Items[1001];
    private static int Diamonds => ItemMGR.Inst.Items[1002];
    private static TaskItem Task(int id) => Player.Inst.DlyTask.GetTaskData(id)!;

    /// <summary>
    /// Page 0 is the season and page 1 the quests. Each call also counts for the login quest, so
    /// Login is complete after the first opening and claimable unless a test marked it as claimed.
    /// </summary>
    private static DaliyTaskUI Open(int page = 0)
    {
        var ui = DaliyTaskUI.Instance;
        ui.ShowPanel();
        ui.m_Type!.SelectedIndex = page;
        return ui;
    }

    /// <summary>One frame of the main tick as the screen sees it.</summary>
    private void Frame()
    {
        // The host goes first, so what it delivers in this step is already there when the UI
        // updates.
        w.Run.Step();
        UIManager.Inst.OnUpdate();
    }

    private static IEnumerable<string> Toasts() =>
        UiRoot.Inst.Children.OfType<UiLabel>().Where(l => l.Visible && l.ComponentName == "HitPanel").Select(l => l.Title);

    /// <summary>
    /// Single makes a quest that is missing or listed twice fail here. Rows are looked up again
    /// after a claim, because claiming changes their order.
    /// </summary>
    private static UiComponent QuestRow(DaliyTaskUI ui, int taskId) =>
        ui.m_QuestList!.Children.OfType<UiComponent>().Single(c => c.Name == taskId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The arguments of each analytics record of that name, in order.</summary>
    private IEnumerable<string[]> Recorded(string name) => native.Calls
        .Where(c => c.Method == "analyticsDesignEvent" && c.Args.Length > 0 && c.Args[0] is string)
        .Select(c => ((string)c.Args[0]!).Split(':'))
        .Where(p => p[0] == name)
        .Select(p => p[1..]);

    // ---- quests ----

    [Fact]
    public void Each_opening_counts_as_the_login_quest()
    {
        Open();
        Assert.Equal(1, Task(Login).Param);
        Assert.True(Task(Login).Complete);
        DaliyTaskUI.Instance.ClosePanel();
        Open();
        // The count goes on past its target of 1; reaching the target doesn't stop it.
        Assert.Equal(2, Task(Login).Param);
    }

    [Fact]
    public void Quests_show_claimable_then_open_then_claimed_with_their_progress_and_rewards()
    {
        (Task(Login).Param, Task(Login).Complete, Task(Login).GetReward) = (1, true, true);
        // With the assignments around it this gives one quest of each kind: Login already claimed,
        // Win at 4 of 10 and still open, HeroUp at 3 of 2 and claimable. They must be listed in
        // the order HeroUp, Win, Login.
        Task(Win).Param = 4;
        // Past the target: the text stops at the target, the bar does not.
        (Task(HeroUp).Param, Task(HeroUp).Complete) = (3, true);
        var ui = Open(page: 1);
        Assert.Equal(["3", "2", "1"], ui.m_QuestList!.Children.Select(c => c.Name).ToArray());

        var heroUp = new UI_Missionentry(QuestRow(ui, HeroUp));
        Assert.Equal("Win 2 (3/2)", heroUp.m_Quest!.Text);
        Assert.Equal("2/2", heroUp.m_BarTitle!.Text);
        // 3 of 2 is 150 percent, compared to three decimals because the value is a fraction scaled
        // up.
        Assert.Equal(150, heroUp.m_Bar!.Value, 3);
        Assert.False(heroUp.m_OKButton!.Grayed);
        Assert.Equal(0, heroUp.m_Complete!.SelectedIndex);
        // A reward shown once hides its count; the experience always shows it.
        Assert.False(new UI_Reward((UiComponent)heroUp.m_RewardList!.GetChildAt(0)).m_Title!.Visible);
        var exp = new UI_Reward((UiComponent)heroUp.m_RewardList.GetChildAt(1));
        // The experience follows the item reward in the same list, shown as item 1004.
        Assert.Equal(("ui://KX/i1004", "15", true), (exp.m_Icon!.Url, exp.m_Title!.Text, exp.m_Title.Visible));

        var win = new UI_Missionentry(QuestRow(ui, Win));
        Assert.Equal(("4/10", 40.0), (win.m_BarTitle!.Text, win.m_Bar!.Value));
        Assert.True(win.m_OKButton!.Grayed);
        var reward = new UI_Reward((UiComponent)win.m_RewardList!.GetChildAt(0));
        Assert.Equal(("ui://KX/i6502", "3", true), (reward.m_Icon!.Url, reward.m_Title!.Text, reward.m_Title.Visible));

        var login = new UI_Missionentry(QuestRow(ui, Login));
        Assert.True(login.m_OKButton!.Grayed);
        Assert.Equal(1, login.m_Complete!.SelectedIndex);
        // m_red2 belongs to the quests and m_red1 to the season rows; HeroUp alone is enough to
        // light m_red2 and the total.
        Assert.True(ui.m_red2!.Visible);
        Assert.True(ui.m_redtotal!.Visible);
    }

    [Fact]
    public void Claiming_a_quest_grants_its_reward_and_pass_experience_once()
    {
        var ui = Open(page: 1);
        int coins = Coins;
        new UI_Missionentry(QuestRow(ui, Login)).m_OKButton!.FireClick();
        Assert.Equal(coins + 200, Coins);
        // 10 of the 100 experience a level needs, so the level stays at 0.
        Assert.Equal((0, 10L), (Pass.LV, Pass.EXP));
        Assert.True(Task(Login).GetReward);
        var record = Assert.Single(Recorded("GetDaliyTaskRwd"));
        // The first argument is the quest, the second a run of item and count pairs, each value
        // closed by a bar: item 6501 once and 10 experience as item 1004.
        Assert.Equal(["1", "6501|1|1004|10|"], record);
        // The summary lists what was finally received, not the reward item: 6501 has become its
        // 200 coins.
        Assert.Equal(new Dictionary<int, int> { [1001] = 200, [1004] = 10 }, OpenChestPanel.Instance.LastSummary);
        Assert.False(ui.m_red2!.Visible);

        // The claimed row and an unfinished quest pay nothing more.
        new UI_Missionentry(QuestRow(ui, Login)).m_OKButton!.FireClick();
        new UI_Missionentry(QuestRow(ui, Win)).m_OKButton!.FireClick();
        Assert.Equal(coins + 200, Coins);
        Assert.Single(Recorded("GetDaliyTaskRwd"));
    }

    [Fact]
    public void Claim_all_on_the_quest_page_sums_rewards_and_experience()
    {
        Task(HeroUp).Param = 2;
        // Param and Complete are separate fields, and writing the account directly updates neither
        // from the other, so both are set. With Login completed by the opening, two quests can be
        // claimed: 2 × 200 coins and 10 + 15 experience.
        Task(HeroUp).Complete = true;
        var ui = Open(page: 1);
        int coins = Coins;
        ui.m_GetAll!.FireClick();
        Assert.Equal(coins + 400, Coins);
        Assert.Equal(25L, Pass.EXP);
        Assert.True(Task(Login).GetReward && Task(HeroUp).GetReward);
        // One record covers the whole claim. The quests stand in the order 1, 3, and their equal
        // rewards are merged into a count of 2.
        Assert.Equal(["1|3|", "6501|2|1004|25|"], Assert.Single(Recorded("GetDaliyTaskRwd")));

        ui.m_GetAll.FireClick();
        Assert.Single(Recorded("GetDaliyTaskRwd"));
        Assert.Equal(coins + 400, Coins);
    }

    [Fact]
    public void The_day_change_brings_the_next_days_quests_into_the_open_list()
    {
        var ui = Open(page: 1);
        Assert.Equal(["1", "2", "3"], ui.m_QuestList!.Children.Select(c => c.Name).OrderBy(n => n).ToArray());
        // Moving the clock does nothing by itself; the dispatcher's update below notices the new
        // day and has the open list rebuilt.
        w.LocalNow = w.LocalNow.AddDays(1);
        DateTimeEventDispitcher.GetSingleton().OnUpdate();
        // Names are sorted before comparing, since the list's own order depends on which quests
        // can be claimed.
        Assert.Equal(["4", "5"], ui.m_QuestList.Children.Select(c => c.Name).OrderBy(n => n).ToArray());
        Assert.All(Player.Inst.DlyTask.GetDaliyTask(), t => Assert.False(t.GetReward));
    }

    // ---- the season rows ----

    [Theory]
    // With no level reached the buy button stands on the second row.
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void Season_rows_show_what_is_reached_and_where_experience_is_bought(int level, int buyRow)
    {
        // Set before opening, so the rows are drawn for this level from the start.
        Pass.LV = level;
        var ui = Open();
        Assert.Equal(5, ui.mPassCardsRwds.Count);
        Assert.Equal(Enumerable.Range(1, 5).ToArray(), ui.mPassCardsRwds.Select(r => r.RewardID).ToArray());
        for (int i = 0; i < 5; i++)
        {
            var row = ui.mPassCardsRwds[i];
            // The level counts reached rows, while i starts at 0. At level 2 the rows at 0 and 1,
            // labelled 1 and 2, are reached, and the buy button stands at index 2, on the next
            // level.
            bool reached = i < level;
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_Level!.Text);
            Assert.Equal(i == buyRow, row.m_DiamondBtn!.Visible);
            Assert.Equal(reached ? 1 : 0, row.m_Lock!.SelectedIndex);
            Assert.Equal(reached ? 0 : 1, row.m_CurrentLevel!.SelectedIndex);
            // m_Taken has three pages: 0 already taken, 1 ready to claim, 2 out of reach.
            Assert.Equal(reached ? 1 : 2, row.m_Free.m_Taken!.SelectedIndex);
            Assert.Equal(reached ? 1 : 2, row.m_Video.m_Taken!.SelectedIndex);
            // The card part stays out of reach without the card.
            Assert.Equal(2, row.m_Card.m_Taken!.SelectedIndex);
            // m_Type marks the kind of part and doesn't change with the level: 2 free, 0 video, 1
            // card.
            Assert.Equal((2, 0, 1), (row.m_Free.m_Type!.SelectedIndex, row.m_Video.m_Type!.SelectedIndex, row.m_Card.m_Type!.SelectedIndex));
            Assert.Equal(reached, Pass.PassRewards.Data[i].CanGetReward);
        }
        var free = ui.mPassCardsRwds[0].m_Free.m_RewardItem!;
        Assert.Equal(("100", "ui://KX/i1001"), (free.m_Title!.Text, free.m_Icon!.Url));
        Assert.True(ui.m_ChargePSCD!.Visible);
        Assert.False(ui.m_PassIcon!.Visible);
        Assert.Equal("Season one", ui.m_QuestName!.Text);
        Assert.Equal(level > 0, ui.m_red1!.Visible);
    }

    [Fact]
    public void A_free_part_is_claimed_once_and_only_on_a_reached_level()
    {
        Pass.LV = 1;
        var ui = Open();
        int coins = Coins;
        // The row at index 1 needs level 2 and the pass is at level 1, so this tap pays nothing.
        ui.mPassCardsRwds[1].m_Free.view!.OnClick.Call();
        Assert.Equal(coins, Coins);
        ui.mPassCardsRwds[0].m_Free.view!.OnClick.Call();
        ui.mPassCardsRwds[0].m_Free.view!.OnClick.Call();
        Assert.Equal(coins + 100, Coins);
        Assert.True(Pass.PassRewards.Data[0].Content1);
        Assert.Equal(0, ui.mPassCardsRwds[0].m_Free.m_Taken!.SelectedIndex);
        Assert.False(ui.m_red1!.Visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_part_is_claimed_only_for_a_whole_video(bool watched)
    {
        _ = UIManager.Inst;
        var sdk = w.Run.Host.CreateObject("SDKManager").AddComponent<SDKManager>();
        w.Run.Step();
        // The SDK asks the native side for its start and waits. The scripted answer comes next,
        // and the step after it lets the host deliver it before the screen asks for a video.
        sdk.InitSDK(null);
        native.Answer(0, 1);
        w.Run.Step();
        Pass.LV = 2;
        var ui = Open();
        int diamonds = Diamonds;
        ui.mPassCardsRwds[1].m_Video.view!.OnClick.Call();
        // The tap only starts the video; its end is played here. Dismissed counts as watched to
        // the end, cancelled as broken off, and only the first may pay.
        native.Video(watched ? V.onAdDismiss : V.onAdCancel, DaliyTaskUI.PassVideoPlacement);
        // The outcome arrives through the host's frames, so the account is checked only after they
        // have run.
        w.Run.StepFrames(2);
        Assert.Equal(watched, Pass.PassRewards.Data[1].Content2);
        Assert.Equal(watched ? diamonds + 5 : diamonds, Diamonds);
        Assert.Equal(watched ? 1 : 0, Recorded("GetADReward").Count());
        // Without a reward nothing is recorded, and FirstOrDefault then gives the null that is
        // expected for the cancelled case.
        Assert.Equal(watched ? ["1", "7002", "1"] : null, Recorded("GetADReward").FirstOrDefault());
        Assert.Equal(!watched, Toasts().Contains("Video not finished"));
    }

    [Fact]
    public void A_failed_card_purchase_says_so_and_leaves_the_card_parts_locked()
    {
        Pass.LV = 1;
        var ui = Open();
        // Without the season card, a tap on the card part starts the purchase instead of a claim.
        // Neither an SDK nor uploads are set up in this test, and the purchase ends as failed
        // within the tap.
        ui.mPassCardsRwds[0].m_Card.view!.OnClick.Call();
        Assert.Equal(["10008", "0"], Assert.Single(Recorded("ShopBuy")));
        Assert.Equal(["10008"], Assert.Single(Recorded("ShopBuyFail")));
        Assert.Contains("Payment failed", Toasts());
        Assert.False(Player.Inst.IsHaveCardSeason);
        Assert.Equal(2, ui.mPassCardsRwds[0].m_Card.m_Taken!.SelectedIndex);
        Assert.False(Pass.PassRewards.Data[0].Content3);
    }

    [Fact]
    public void A_bought_card_opens_the_card_parts_of_reached_levels()
    {
        w.StartUploads();
        Pass.LV = 1;
        var ui = Open();
        w.Events.Clear();
        ui.m_ChargePSCD!.FireClick();
        // The purchase is now pending and the card isn't owned yet. The call that follows reports
        // its success, and everything asserted below is a result of that report.
        Assert.True(SDKHelper.Inst.IsRecharging);
        SDKHelper.Inst.EndReCharge(DaliyTaskUI.SeasonCardRecharge, true);

        Assert.True(Player.Inst.IsHaveCardSeason);
        Assert.True(ui.m_PassIcon!.Visible);
        Assert.False(ui.m_ChargePSCD.Visible);
        Assert.Equal(1, ui.mPassCardsRwds[0].m_Card.m_Taken!.SelectedIndex);
        // Owning the card isn't enough: the second row still lacks its level, so its card part
        // stays out of reach.
        Assert.Equal(2, ui.mPassCardsRwds[1].m_Card.m_Taken!.SelectedIndex);
        Assert.Contains("Refresh_DaliyTask_RedPoint", w.Events);
        // The middle field agrees with a 30-day season counted from midnight and a clock at noon:
        // 29 days and 12 hours, plus one second.
        Assert.Equal(["1", "29d-12h-00m-01s", "0"], Assert.Single(Recorded("BuyPSCD")));
        Assert.Equal(["10008", "10008", "1"], Assert.Single(Recorded("ShopBuyOK")));

        int coins = Coins;
        ui.mPassCardsRwds[0].m_Card.view!.OnClick.Call();
        Assert.Equal(coins + 500, Coins);
        Assert.True(Pass.PassRewards.Data[0].Content3);
    }

    [Theory]
    [InlineData(true, 3 * 100 + 2 * 500, 2 * 50)]
    [InlineData(false, 3 * 100, 2 * 50)]
    public void Claim_all_on_the_season_page_takes_free_and_owned_card_parts_and_extra_levels_but_no_videos(bool card, int coinGain, int diamondGain)
    {
        // Three levels are reached, two more were earned beyond the last row, and the second card
        // part is already taken. Free parts give 3 × 100 coins, the card adds (3 - 1) × 500, so
        // 1300 with it and 300 without, and the extra levels give 2 × 50 diamonds either way.
        Pass.LV = 3;
        Pass.OverReward = 2;
        Pass.PassRewards.Data[1].Content3 = true;
        Player.Inst.PlayerData.IsHaveCardSeason = card;
        var ui = Open();
        int coins = Coins, diamonds = Diamonds;
        ui.m_GetAll!.FireClick();
        Assert.Equal(coins + coinGain, Coins);
        Assert.Equal(diamonds + diamondGain, Diamonds);
        Assert.Equal(0, Pass.OverReward);
        Assert.All(Pass.PassRewards.Data.Take(3), r => Assert.True(r.Content1));
        // Video parts stay unclaimed even on reached levels, since each has to be earned by
        // watching.
        Assert.All(Pass.PassRewards.Data, r => Assert.False(r.Content2));
        Assert.Equal(card, Pass.PassRewards.Data[0].Content3);
        Assert.False(Pass.PassRewards.Data[3].Content1);
        Assert.False(ui.m_ChestBtn!.Visible);

        // Nothing left: a second tap shows nothing.
        var summary = OpenChestPanel.Instance.LastSummary;
        ui.m_GetAll.FireClick();
        // Compared by reference: another chest show would have put a new summary object in its
        // place.
        Assert.Same(summary, OpenChestPanel.Instance.LastSummary);
    }

    [Fact]
    public void Claim_all_passes_each_reward_to_the_chest_show_once_so_it_scales_like_a_single_claim()
    {
        // A reward whose coins grow with the ladder: expanding it twice would scale it twice.
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(Item(1001, stageCoff: 0.5f), Item(1002), Item(1003), Item(1004),
            Item(7001, 6, stageCoff: 0.5f, content: "1001|100"), Item(7002), Item(7003), Item(7777));
        Player.Inst.PlayerData.CurStage = 2;
        Pass.LV = 2;
        var ui = Open();
        int coins = Coins;
        ui.mPassCardsRwds[0].m_Free.view!.OnClick.Call();
        int single = Coins - coins;
        // At stage 2 the 100 coins come out as 400. The first row is now taken, so claim all
        // covers just the second, and its gain must be the same 400; one more expansion would make
        // it larger.
        Assert.Equal(400, single);
        ui.m_GetAll!.FireClick();
        Assert.Equal(single, Coins - coins - single);
    }

    [Theory]
    [InlineData(120, true)]
    [InlineData(10, false)]
    public void Experience_is_bought_with_diamonds_or_the_popup_stays(int diamonds, bool bought)
    {
        ItemMGR.Inst.AddItem(1002, diamonds);
        var ui = Open();
        // At level 0 the buy button stands on the row at index 1.
        ui.mPassCardsRwds[1].m_DiamondBtn!.FireClick();
        var popup = CommonPopup.Instance;
        Assert.True(popup.Visiable());
        Assert.Equal("Buy experience", popup.m_title!.Text);
        Assert.Equal("50", popup.m_Buy2!.Title);
        popup.m_Buy2.FireClick();
        Assert.Equal(!bought, popup.Visiable());
        Assert.Equal(bought ? diamonds - 50 : diamonds, Diamonds);
        // The 50 diamonds buy one whole level. With 120 held, 70 remain; with 10, neither the
        // diamonds nor the level change and the popup stays open for another try.
        Assert.Equal(bought ? 1 : 0, Pass.LV);
        Assert.Equal(!bought, Toasts().Contains("Not enough diamonds"));
        // SingleOrDefault gives null when nothing was bought and would throw on a second record,
        // so it also checks that the purchase is reported once.
        Assert.Equal(bought ? ["1", "50"] : null, Recorded("BuyPSCDExp").SingleOrDefault());
    }

    // ---- the bar, the count-down and the season's end ----

    [Fact]
    public void Several_level_ups_animate_one_after_another_from_their_own_values()
    {
        var ui = Open();
        Pass.EXP = 80;
        BattlePassMgr.GetSingleton().AddExp(150);
        Assert.Equal((2, 30L), (Pass.LV, Pass.EXP));
        // 80 + 150 is 230, or two levels of 100 and 30 left over. Each stretch has its own entry
        // in the queue: 80 to 100, 0 to 100 and 0 to 30.
        Assert.Equal(3, ui.addExpTask.Count);
        var shown = new List<string>();
        // Runs until the queue is empty and no entry is playing. The limit of 400 frames ends the
        // loop even if the animation never finishes.
        for (int i = 0; i < 400 && (ui.addExpTask.Count > 0 || ui.mCurExpTask != null); i++)
        {
            Frame();
            shown.Add(ui.m_LevelNumber!.Text + ":" + ui.m_ProgressText!.Text);
        }
        // One point a frame: 81..100 at level 0, 1..100 at level 1, then 1..30 at level 2.
        Assert.Equal(20 + 100 + 30, shown.Count);
        // Indices 19 and 20, and 119 and 120, are the last frame of one level and the first of the
        // next. The shown level comes from the entry being played, since Pass.LV was already 2
        // before the first frame.
        Assert.Equal(["0:81/100", "0:100/100", "1:1/100", "1:100/100", "2:1/100", "2:30/100"],
            new[] { shown[0], shown[19], shown[20], shown[119], shown[120], shown[^1] });
        Assert.Equal(30, ui.m_SeaonProgress!.Value, 3);
    }

    /// <summary>
    /// More than one day uses the form with days and hours, where minutes and seconds are dropped.
    /// Exactly 86400 seconds still counts as a clock time, hence 24:00:00, and a negative remainder
    /// is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(86401, "1 d 0 h left")]
    [InlineData(86400, "24:00:00")]
    [InlineData(3661, "01:01:01")]
    [InlineData(-5, "00:00:00")]
    public void The_season_count_down(long remaining, string expected) =>
        Assert.Equal(expected, DaliyTaskUI.SeasonTimeText(remaining));

    [Fact]
    public void A_season_ending_while_shown_rolls_over_at_once_on_the_season_page_and_waits_on_the_quest_page()
    {
        Pass.LV = 2;
        var ui = Open(page: 1);
        // One day past the season's 30, so it has ended by the next frame.
        w.LocalNow = w.LocalNow.AddDays(31);
        Frame();
        Assert.Equal(1, Pass.SessionID);

        ui.m_Type!.SelectedIndex = 0;
        // Switching the page doesn't roll the season over by itself; the next frame does.
        Assert.Equal(1, Pass.SessionID);
        Frame();
        Assert.Equal(2, Pass.SessionID);
        // The screen keeps a season number of its own, which has to follow the pass for the new
        // rows to appear.
        Assert.Equal(2, ui.SessionID);
        Assert.Equal(Enumerable.Range(6, 5).ToArray(), ui.mPassCardsRwds.Select(r => r.RewardID).ToArray());
        // The two free parts left behind are shown once and granted once.
        Assert.True(CongratulationsPanel.Instance.Visiable());
        Assert.False(Pass.HasLastReward);
        Assert.Empty(Pass.LastRewards.Data);
        int coins = Coins;
        // A further frame must not pay the leftovers a second time.
        Frame();
        Assert.Equal(coins, Coins);
        Assert.Equal("2", ui.m_SeasonNumber!.Text);
    }

    [Fact]
    public void A_chest_left_behind_in_an_ended_season_is_opened_and_granted_under_the_last_season_title()
    {
        // The card part of the first level is a chest of 7 diamonds; the card was owned and the part never taken.
        w.Tav.BattlePassRewardTable!.GetDataByID(1)!.Content3 = 7004;
        Pass.LV = 1;
        // With the free part taken and the card owned, the chest is what remains to be granted.
        // The video part of this level is unclaimed too but isn't handed out: the diamonds grow by
        // 7, not by 12.
        Pass.PassRewards.Data[0].Content1 = true;
        Player.Inst.PlayerData.IsHaveCardSeason = true;
        var ui = Open();
        int diamonds = Diamonds;
        w.LocalNow = w.LocalNow.AddDays(31);
        Frame();

        Assert.Equal(2, Pass.SessionID);
        Assert.False(Pass.HasLastReward);
        Assert.Empty(Pass.LastRewards.Data);
        // The diamonds are already in the account while the chest is still waiting to be opened;
        // the tap below only moves the show along to its summary and the congratulations panel.
        Assert.Equal(diamonds + 7, Diamonds);
        Assert.True(OpenChestPanel.Instance.Visiable());
        OpenChestPanel.Instance.mBg!.OnClick.Call();
        Assert.Equal(new Dictionary<int, int> { [1002] = 7 }, OpenChestPanel.Instance.LastSummary);
        Assert.Equal("Last season", CongratulationsPanel.Instance.m_title!.Text);
        Frame();
        Assert.Equal(diamonds + 7, Diamonds);
    }

    [Fact]
    public void The_screens_labels_speak_the_players_language()
    {
        // The texts are added before the screen is opened, because the labels are read from the
        // table when they are set.
        var texts = w.Tav.LanguageTable!;
        foreach (var (id, en) in new[] { (100311, "Pass"), (100307, "Quests"), (114000, "Season no."), (100384, "Card"),
                     (114001, "Take all"), (427, "Take"), (430, "Taken"), (114002, "Level +1"), (100309, "Feats") })
            texts.Put(new TavLanguageRow { ID = id, Chinese = "中", English = en });
        Pass.LV = 1;
        var ui = Open();
        var v = ui.view!;
        Assert.Equal(("Pass", "Quests", "Season no.", "Card", "Take all"),
            (v.GetChild<UiButton>("RewardButton")!.Title, v.GetChild<UiButton>("QuestButton")!.Title, ui.m_SeasonTimeTitle!.Text,
                ui.m_ChargePSCD!.Title, ui.m_GetAll!.Title));
        Assert.Equal("Level +1", ui.mPassCardsRwds[1].m_DiamondBtn!.Title);
        ui.m_Type!.SelectedIndex = 1;
        var quest = QuestRow(ui, Login);
        Assert.Equal(("Take", "Taken"), (quest.GetChild<UiButton>("OKButton")!.Title, quest.GetChild<UiText>("done")!.Text));
        // The achievement screen is only created here, not shown, so its fixed labels must be in
        // place from creation.
        var ach = AchievementUI.Instance.view!;
        Assert.Equal(("Feats", "Take all"), (ach.GetChild<UiText>("title")!.Text, ach.GetChild<UiButton>("GetAll")!.Title));
    }

    // ---- closing ----

    [Fact]
    public void Back_closes_and_asks_for_the_red_dot_and_the_screen_stops_listening()
    {
        var ui = Open();
        // Drops what opening may have raised, so the list below holds just what the back button
        // caused, exactly once.
        w.Events.Clear();
        ui.m_Back!.FireClick();
        Assert.False(ui.Visiable());
        Assert.Equal(["Refresh_DaliyTask_RedPoint"], w.Events);
        // With the screen closed, new experience must not queue an animation, which shows that its
        // listener is gone. The null check below does the same for its per-frame hook.
        BattlePassMgr.GetSingleton().AddExp(10);
        Assert.Empty(ui.addExpTask);
        Assert.Null(UIManager.Inst.UpdateAction);
    }
}
