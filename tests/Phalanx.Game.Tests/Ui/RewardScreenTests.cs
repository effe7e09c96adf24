/*
 * Plays the end of a battle without a display, from expanding grants into items up to the return
 * to the lobby. ResultPanel.GameEnd settles the ladder, the counters and the rewards at once; the
 * show of stars, rows and buttons after it only takes time, which the tests pass by stepping the
 * run. OpenChestPanel expands and grants bundles and chests, shows each chest, and hands over to
 * CongratulationsPanel, whose close runs the caller's callback. Tests that need the SDK, videos or
 * screens call WithSdk first, and finish the tutorial steps that would otherwise change the
 * outcome.
 */
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Audio;
using Phalanx.Host.Native;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;
using V = Phalanx.Game.App.Sdk.SDKManager.VideoCallback;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The end of the battle road headless: the grant expansion, the result screen's settlement and show,
/// the double reward by video, and the way back to the lobby.
/// </summary>
public sealed class RewardScreenTests : IDisposable
{
    /// <summary>
    /// Built by a field initialiser, so the world and its tables exist before the constructor body
    /// fills them.
    /// </summary>
    private readonly ProgressWorld w = new(new CommonData { Language = ELanguageType.ENG });
    /// <summary>
    /// Stands at the native end of the SDK: a test decides itself when a video answers and with
    /// which result.
    /// </summary>
    private readonly ScriptedNativeBridge native = new();
    private SDKManager? sdk;

    /// <summary>
    /// Fills the tables the screens read. Item contents are written as id|count pairs parted by
    /// semicolons, so 20001 holds 300 of item 1001 and 20 of item 202. For the chests of type 9 the
    /// link is the number of entries picked.
    /// </summary>
    public RewardScreenTests()
    {
        w.Tav.LanguageTable = UiGameTestBase_Languages();
        w.Currencies(
            Item(11, type: 3, link: 900),
            Item(102, type: 1, link: 1),
            Item(202, type: 2, link: 2),
            Item(20001, 7, content: "1001|300;202|20"),
            Item(20003, 7, content: "1001|800;1002|50"),
            Item(7013, 9, stageCoff: 0, content: "1001|500;1002|30", coefficient: "1|1;1|1", link: 2),
            Item(5000, 7, content: "1001|40"));
        // Ten rows, 0 to 9, so the highest ladder value that can be shown is 9. A win adds 2 and a
        // loss takes 1.
        w.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 10).Select(i => new TavStageLootRow { ID = i, VictoryStar = 2, FailStar = 1, Money = 100, EXP = 5, FirstAward = 5000 }).ToArray());
        w.Tav.GuideTable = new TavGuidesTable();
        foreach (var id in new[] { 1000, 1070, 1071, 1330, 1331, 1520, 1521, 4020, 4021 })
            w.Tav.GuideTable.Add(new TavGuidesRow { ID = id, EndGuild = id, IsSave = 1, Type = 2, LiveTime = -1, MaskLiveTime = -1 });
        // Has to be in place before InitSDK runs, because the SDK then waits for an answer from
        // this bridge.
        NativeBridge.Current = native;
        w.EmptyAccount();
        UIManager.Init();
    }

    private static TavLanguageTable UiGameTestBase_Languages() => Phalanx.Game.Tests.Ui.UiGameTestBase.Languages(
        (55, "视频未看完", "Video not finished"), (332, "金币加成 +", "Coin bonus +"), (451, "第{0}名", "Rank {0}"),
        (428, "确定", "OK"), (50079, "双倍奖励", "Double reward"));

    public void Dispose()
    {
        w.Dispose();
    }

    /// <summary>
    /// Reads the player's data at each use, so it follows the account that a later load puts in
    /// place.
    /// </summary>
    private Account A => Player.Inst.PlayerData;

    /// <summary>The first scene parts the screens need: the UI manager's host object and the SDK end.</summary>
    private void WithSdk()
    {
        _ = UIManager.Inst;
        sdk = w.Run.Host.CreateObject("SDKManager").AddComponent<SDKManager>();
        w.Run.Step();
        sdk.InitSDK(null);
        // InitOK is expected only after the bridge has answered and one more frame has passed the
        // answer on.
        native.Answer(0, 1);
        w.Run.Step();
        Assert.True(sdk.InitOK);
    }

    /// <summary>
    /// Writes the ids straight into the list of finished guides, without running the steps.
    /// </summary>
    private void EndGuides(params int[] ids)
    {
        foreach (var id in ids) A.GuideList.Data.Add(id);
    }

    // ---- expansion ----

    public static TheoryData<string, TavItemsRow[], int, int, int, string, string> Expansions => new()
    {
        { "a bundle scales its parts by its own stage factor", [Item(1001), Item(50, 6, 0.1f, "1001|100")], 50, 2, 10, "1001:400", "" },
        { "a plain item scales by its own stage factor", [Item(1002, stageCoff: 0.5f)], 1002, 3, 2, "1002:6", "" },
        { "bundles nest and sum into one entry", [Item(1001), Item(51, 7, 0, "1001|10;52|2"), Item(52, 6, 0, "1001|5")], 51, 1, 0, "1001:20", "" },
        { "a random pick passes over items of a closed feature", [Item(1001), Item(3001, funcOpen: 99), Item(60, 8, 0, "3001|1;1001|5")], 60, 2, 0, "1001:10", "" },
        { "a random pick with no open candidate grants nothing", [Item(3001, funcOpen: 99), Item(60, 8, 0, "3001|1")], 60, 1, 0, "", "" },
        { "a chest rolls every entry when its link covers them", [Item(1001), Item(1002), Item(70, 9, 0, "1001|10;1002|3", "1|1;2|2", 5)], 70, 1, 0, "1001:10,1002:6", "70" },
        { "each chest of a count is rolled as its own record", [Item(1001), Item(70, 9, 0, "1001|10", "1|1", 1)], 70, 3, 0, "1001:30", "70,70,70" },
        { "a chest inside a chest is shown first and counted once", [Item(1001), Item(71, 9, 0, "1001|7", "1|1", 1), Item(72, 9, 0, "71|1;1001|1", "1|1;1|1", 2)], 72, 1, 0, "1001:8", "71,72" },
        { "chest contents scale by the chest's stage factor", [Item(1001), Item(70, 9, 0.5f, "1001|10", "1|1", 1)], 70, 1, 2, "1001:20", "70" },
        { "a chest whose factors do not match its contents gives nothing", [Item(1001), Item(73, 9, 0, "1001|10;1001|2", "1|1", 1)], 73, 1, 0, "", "" },
        { "a chest without a link gives nothing", [Item(1001), Item(74, 9, 0, "1001|10", "1|1", 0)], 74, 1, 0, "", "" },
        { "an unknown item gives nothing", [Item(1001)], 999, 1, 0, "", "" },
    };

    /// <summary>
    /// A count is multiplied by 1 + stage factor * stage. The bundle with factor 0.1 at stage 10
    /// gives 100 * 2 * (1 + 0.1 * 10) = 400, and the plain item 3 * (1 + 0.5 * 2) = 6. Nested
    /// bundles add up under one id: 10 + 2 * 5 = 20. In a chest the coefficient pair belongs to the
    /// entry at the same position, so 1002|3 with 2|2 gives 6; lists of different length give
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Expansions))]
    public void Grants_expand_into_plain_items_and_rolled_chests(string name, TavItemsRow[] rows, int id, int count, int stage, string items, string chests)
    {
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(rows);
        A.CurStage = stage;
        var got = new Dictionary<int, int>();
        var list = new List<Chest>();
        OpenChestPanel.Instance.UnitItem(id, ref got, ref list, count);
        // Items are sorted by id, so only the sums matter, whereas chests are compared in the
        // order they will be shown. Assert.True carries the case name into the failure message.
        Assert.True(items == string.Join(",", got.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}")), name);
        Assert.True(chests == string.Join(",", list.Select(c => c.ItemID)), name);
    }

    [Fact]
    public void A_chest_with_fewer_picks_than_entries_rolls_that_many_different_entries()
    {
        // Each of the five entries has a count of 1, so picking one entry twice would give one key
        // with 2 instead of two keys with 1.
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(Item(1), Item(2), Item(3), Item(4), Item(5),
            Item(80, 9, 0, "1|1;2|1;3|1;4|1;5|1", "1|1;1|1;1|1;1|1;1|1", 2));
        for (int seed = 0; seed < 20; seed++)
        {
            // Twenty fixed seeds try different draws and still give the same result in each test
            // run.
            ItemMGR.Inst.Random = new Random(seed);
            var got = new Dictionary<int, int>();
            var list = new List<Chest>();
            OpenChestPanel.Instance.UnitItem(80, ref got, ref list, 1);
            Assert.Equal(2, got.Count);
            Assert.All(got.Values, n => Assert.Equal(1, n));
            Assert.Equal(got, Assert.Single(list).Awards);
        }
    }

    [Fact]
    public void A_grant_adds_the_items_at_once_shows_each_chest_and_ends_with_one_summary()
    {
        WithSdk();
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(Item(1001), Item(1002), Item(70, 9, 0, "1001|10;1002|3", "1|1;1|1", 2));
        int done = 0;
        OpenChestPanel.Instance.ShowPanel(70, 2, () => done++);
        // The items are in the account before any chest has been shown: two chests of 10 and 3
        // make 20 and 6. The show only presents them.
        Assert.Equal(20, ItemMGR.Inst.Items[1001]);
        Assert.Equal(6, ItemMGR.Inst.Items[1002]);
        var panel = OpenChestPanel.Instance;
        Assert.True(panel.Visiable());
        Assert.Equal(0, panel.curChestNum);
        // Each chest waits a second after its effect has loaded, then flies its awards out.
        w.Run.StepSeconds(0.9f);
        Assert.Equal(0, panel.curChestNum);
        Assert.All(panel.m_AwardList!.Children, r => Assert.Equal(0f, r.Alpha));
        // Two seconds in, the first chest is done; two more finish the second.
        w.Run.StepSeconds(1.1f);
        Assert.Equal(1, panel.curChestNum);
        w.Run.StepSeconds(2f);
        Assert.Equal(2, panel.curChestNum);
        Assert.False(CongratulationsPanel.Instance.Visiable());

        // After the last chest the screen waits for a tap on its back; the summary follows it.
        panel.mBg!.OnClick.Call();
        // The tap on the background ends the chest screen and brings up the summary in its place.
        Assert.False(panel.Visiable());
        Assert.True(CongratulationsPanel.Instance.Visiable());
        Assert.Equal(new Dictionary<int, int> { [1001] = 20, [1002] = 6 }, panel.LastSummary);
        CongratulationsPanel.Instance.ClosePanel();
        // The second close must not run the callback again, so done stays at 1.
        CongratulationsPanel.Instance.ClosePanel();
        Assert.Equal(1, done);
        Assert.Equal(20, ItemMGR.Inst.Items[1001]);
    }

    [Fact]
    public void A_tap_that_ends_the_show_before_the_chest_has_loaded_leaves_nothing_running()
    {
        WithSdk();
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(Item(1001), Item(70, 9, 0, "1001|10", "1|1", 1));
        var panel = OpenChestPanel.Instance;
        panel.ShowPanel(70, 2, null);
        // Called before any step of the run, so the chest effect has had no time to load.
        panel.mBg!.OnClick.Call();
        Assert.True(CongratulationsPanel.Instance.Visiable());
        // Long enough for a chest to finish its show, so a routine that survived the tap would
        // have raised curChestNum.
        w.Run.StepSeconds(3f);
        Assert.Null(panel.mChestRoutine);
        Assert.Equal(0, panel.curChestNum);
        Assert.False(panel.m_OpenVfxIdle?.Visible ?? false);
    }

    [Fact]
    public void A_grant_during_a_chest_show_keeps_the_first_callers_callback_and_summary()
    {
        WithSdk();
        w.Tav.ItemTable = Table<TavItemsTable, TavItemsRow>(Item(1001), Item(1002), Item(70, 9, 0, "1001|10", "1|1", 1));
        var done = new List<string>();
        var panel = OpenChestPanel.Instance;
        panel.ShowPanel(70, 1, () => done.Add("first"));
        w.Run.StepSeconds(0.5f);
        // The second grant cuts the running show short. Both grants go into one summary, and both
        // callbacks run when it closes, in the order of the calls.
        panel.ShowPanel(new Dictionary<int, int> { [1002] = 5 }, () => done.Add("second"));
        Assert.False(panel.Visiable());
        Assert.True(CongratulationsPanel.Instance.Visiable());
        Assert.Equal(new Dictionary<int, int> { [1001] = 10, [1002] = 5 }, panel.LastSummary);
        CongratulationsPanel.Instance.ClosePanel();
        Assert.Equal(["first", "second"], done);
        Assert.Equal((10, 5), Granted());
    }

    [Fact]
    public void Without_a_chest_the_summary_comes_at_once_and_takes_the_pending_title()
    {
        WithSdk();
        var panel = OpenChestPanel.Instance;
        // The title is good for one summary: showing it uses the text up and sets it back to an
        // empty string.
        panel.GetTitleStr = "Double reward";
        // Item 20003 is a bundle without a chest in it, so there is nothing to open and the chest
        // panel stays hidden.
        panel.ShowPanel(new Dictionary<int, int> { [20003] = 1 }, null);
        Assert.False(panel.Visiable());
        Assert.True(CongratulationsPanel.Instance.Visiable());
        Assert.Equal("Double reward", CongratulationsPanel.Instance.m_title!.Text);
        Assert.Equal("", panel.GetTitleStr);
        Assert.Equal(800, ItemMGR.Inst.Items[1001]);
    }

    // ---- the result screen ----

    public static TheoryData<int, bool, int, int> Ladder => new()
    {
        // stored value before, won, value shown after, value stored after
        { 3, true, 5, 5 },
        { 8, true, 9, 9 },
        { 9, true, 9, 9 },
        { 0, false, 0, 0 },
        { 4, false, 3, 3 },
        // A value beyond a table that has since shrunk is shown on its last row and stored as it was.
        { 50, true, 9, 50 },
        { 50, false, 9, 50 },
    };

    /// <summary>
    /// A win from 3 gives 5, a win from 8 would give 10 but stops at 9, and a loss at 0 stays at 0.
    /// A stored 50 lies beyond the ten rows: the screen shows 9, but the account keeps 50, so a
    /// shorter table costs the player nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ladder))]
    public void The_ladder_value_is_shown_within_the_stage_rows_and_never_stored_smaller_for_a_shrunken_table(int before, bool won, int shown, int stored)
    {
        WithSdk();
        EndGuides(1000, 1071, 1331, 1521, 4021);
        A.CurStage = before;
        // Keeps the best stage within the table even for the case that starts at 50.
        A.MaxStage = Math.Min(before, 9);
        ResultPanel.Instance.GameEnd(3, won);
        Assert.Equal(shown, ResultPanel.Instance.mCurStar);
        Assert.Equal(stored, A.CurStage);
        Assert.InRange(ResultPanel.Instance.mOldStar, 0, 9);
    }

    public static TheoryData<int, bool, int, string, string, float> StarShows => new()
    {
        // ladder before, won, stars won or lost, stair and medal at the end, seconds until the award rows start
        { 3, true, 0, "2", "lv1", 0.3f },
        { 3, true, 1, "2", "lv1", 0.8f },
        { 2, true, 1, "2", "lv1", 0.8f },
        { 26, true, 1, "1", "lv2", 0.8f },
        { 25, true, 3, "1", "lv2", 1.3f },
        { 27, false, 1, "9", "lv1", 0.8f },
        { 28, false, 2, "9", "lv1", 0.8f },
        { 0, false, 1, "1", "lv1", 0.3f },
    };

    /// <summary>
    /// The cases fit three stars to a stair and nine stairs to a medal: 26 + 1 = 27 opens stair 1
    /// of lv2, and 27 - 1 = 26 falls back to stair 9 of lv1. A loss at 0 moves no star, so its rows
    /// start after 0.3 seconds, as in the case with no stars.
    /// </summary>
    [Theory]
    [MemberData(nameof(StarShows))]
    public void The_star_show_walks_the_ladder_and_hands_over_to_the_award_rows(int before, bool won, int stars, string stair, string medal, float rowsAt)
    {
        WithSdk();
        // Sixty rows in place of ten, as values up to 28 would otherwise be held at 9. Wins and
        // losses move by the same number of stars.
        w.Tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(
            Enumerable.Range(0, 60).Select(i => new TavStageLootRow { ID = i, VictoryStar = stars, FailStar = stars, Money = 10 }).ToArray());
        EndGuides(1000, 1071, 1331, 1521, 4021);
        A.CurStage = A.MaxStage = before;
        var result = ResultPanel.Instance;
        result.GameEnd(1, won);
        // Checks the expected stair and medal against the formula first; the labels on the screen
        // are compared once the show is over.
        Formula.StageLevelAnalysis(result.mCurStar, out int stage, out int stairs, out _);
        Assert.Equal((stair, medal), (stairs.ToString(), "lv" + stage));

        // Looks a tenth of a second before and after the expected moment, so the rows may start
        // neither early nor late.
        w.Run.StepSeconds(rowsAt - 0.1f);
        Assert.False(result.AwardsShown);
        w.Run.StepSeconds(0.2f);
        Assert.True(result.AwardsShown);
        w.Run.StepSeconds(3f);
        Assert.Equal(stair, result.m_TotalStair!.Text);
        Assert.Equal(UIManager.UIPathF + medal, result.m_Medal!.Url);
    }

    private (int Coins, int Diamonds) Granted() => (ItemMGR.Inst.Items[1001], ItemMGR.Inst.Items[1002]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_battle_grants_and_saves_its_rewards_once_or_twice_with_the_video(bool watchVideo)
    {
        WithSdk();
        // The scripted battles are over except the last one, which gives its fixed bundle whatever was caught.
        EndGuides(1000, 1071, 1331, 1521);
        A.UnlockFunc.Data.Add(1013);
        A.CurStage = 3;
        A.MaxStage = 3;
        // Two caught bundles that must not be paid out: the last scripted battle replaces them
        // with one 20003. That is why guide 4021 is left out of the finished ones above.
        ChestDropMgr.GetSingleton().GetBoxRewards[20001] = 2;
        var result = ResultPanel.Instance;
        result.Random = new Random(1);
        w.Listen(GameEvents.TaskRefresh);

        result.GameEnd(1, true);

        Assert.Equal(new Dictionary<int, int> { [20003] = 1 }, ChestDropMgr.GetSingleton().GetBoxRewards);
        Assert.True(Player.Inst.IsGuideEnd(4021));
        Assert.Equal(5, A.CurStage);
        var coins = result.mItemList[1001];
        Assert.InRange(coins, 101, 102);
        // The order of the keys is the order of the rows on the screen: the caught bundle, then
        // the coins and item 1004 of the stage.
        Assert.Equal(new[] { 20003, 1001, 1004 }, result.mItemList.Keys);
        // The bundle 20003 holds 800 coins and 50 diamonds, and the stage's own coins come on top.
        var once = (Coins: 800 + coins, Diamonds: 50);
        // Granted within GameEnd, before the show has run a single frame.
        Assert.Equal(once, Granted());
        Assert.Equal(5, ItemMGR.Inst.Items[1004]);
        Assert.Equal(1, Player.Inst.GetFuncNum("BattleVictory"));
        Assert.Equal(1, Player.Inst.GetFuncNum("ContinuityVictory"));
        Assert.Contains("TASK_REFRESH:WinTheGame,1", w.Events);

        // The show: stars, rows, then the buttons; the guide step starts when they come in.
        w.Run.StepSeconds(3f);
        Assert.True(result.AwardsShown);
        Assert.True(result.m_Bonus!.Visible);
        Assert.Equal(4020, GuidePanel.Instance.mCurGuideId);
        w.Run.StepSeconds(4f);
        Assert.True(result.m_OK!.Visible);
        Assert.Equal(1f, result.m_OK.Alpha, 3);
        // Row 1 is the coin row, as the bundle takes row 0. It shows only the stage's coins,
        // without the 800 from the bundle.
        var rowTitle = ((UiComponent)result.m_List!.GetChildAt(1)).GetChild<UiText>("title")!;
        Assert.Equal(LogicTool.FormatNumber(coins), rowTitle.Text);

        if (watchVideo)
        {
            result.m_Bonus.FireClick();
            // Reports the video as watched to its end under the placement the button asked for;
            // the frames after it let the answer arrive.
            native.Video(V.onAdDismiss, ResultPanel.DoubleVideoPlacement);
            w.Run.StepFrames(2);
            // The video grants the same rewards a second time, while the summary shows both halves
            // together.
            Assert.Equal((once.Coins * 2, 100), Granted());
            Assert.Equal(new Dictionary<int, int> { [1001] = once.Coins * 2, [1002] = 100, [1004] = 10 }, OpenChestPanel.Instance.LastSummary);
            Assert.Equal("Double reward", CongratulationsPanel.Instance.m_title!.Text);
            Assert.Contains("TASK_REFRESH:GetDoubleRwd,1", w.Events);
        }
        else
        {
            result.m_OK.FireClick();
            // The OK button adds nothing to the account, since the rewards are already in it; it
            // only leads on to the summary.
            Assert.Equal(once, Granted());
            Assert.Equal(new Dictionary<int, int> { [1001] = once.Coins, [1002] = 50, [1004] = 5 }, OpenChestPanel.Instance.LastSummary);
        }
        Assert.False(result.Visiable());
        Assert.True(CongratulationsPanel.Instance.Visiable());
        CongratulationsPanel.Instance.ClosePanel();
        // The lobby opens only after the summary has been closed.
        Assert.True(Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable());

        // What was granted is what a reload of the store finds.
        Assert.True(Player.Inst.SavePlayerDataImmediately());
        // Taken before the reload, because Granted reads whichever items are loaded at the time.
        var expected = Granted();
        Phalanx.Host.Scene.HostContext.Current.NextRun();
        Player.Inst.LoadSaveData();
        Assert.Equal(expected, Granted());
        Assert.Equal(5, Player.Inst.PlayerData.CurStage);
    }

    [Fact]
    public void A_lost_battle_halves_the_coins_counts_the_loss_and_an_unwatched_video_keeps_the_screen()
    {
        WithSdk();
        EndGuides(1000, 1071, 1331, 1521, 4021);
        A.UnlockFunc.Data.Add(1013);
        A.CurStage = 4;
        Player.Inst.SetFuncNum("ContinuityVictory", 3);
        var result = ResultPanel.Instance;
        w.Listen(GameEvents.RefreshFuncOpen);
        result.GameEnd(7, false);
        Assert.Equal(3, A.CurStage);
        // A win on a row with the same money gives 101 or 102 coins, and half of either comes to
        // 51.
        Assert.InRange(result.mItemList[1001], 51, 51);
        Assert.Equal(0, Player.Inst.GetFuncNum("ContinuityVictory"));
        Assert.Equal(1, Player.Inst.GetFuncNum("ContinuityFail"));
        Assert.Contains("RefreshFuncOpen", w.Events);
        Assert.Equal("Rank 7", result.m_Rank!.Text);
        w.Run.StepSeconds(3f);
        // With 4021 finished, the buttons start no guide step.
        Assert.Equal(-1, GuidePanel.Instance.mCurGuideId);

        // Read after the settlement, so the comparison below sees only what the cancelled video
        // might add.
        int coins = ItemMGR.Inst.Items[1001];
        result.m_Bonus!.FireClick();
        native.Video(V.onAdCancel, ResultPanel.DoubleVideoPlacement);
        w.Run.StepFrames(2);
        Assert.True(result.Visiable());
        Assert.Equal(coins, ItemMGR.Inst.Items[1001]);
        Assert.Contains(UiRoot.Inst.Children, c => c is UiLabel { Title: "Video not finished", Visible: true });
    }

    [Fact]
    public void The_result_sound_ends_when_the_next_result_starts_and_when_the_screen_closes()
    {
        // Set as the current device before any screen plays a sound, so that it records each play
        // with its state.
        var device = new SilentAudioDevice();
        AudioDevice.Current = device;
        WithSdk();
        EndGuides(1000, 1071, 1331, 1521, 4021);
        A.CurStage = A.MaxStage = 4;
        var result = ResultPanel.Instance;
        result.GameEnd(6, false);
        var lost = Assert.Single(device.Plays, p => p.Name == "RST_Lost");
        Assert.True(lost.IsPlaying);

        result.GameEnd(1, true);
        // The first sound is cut off by the next GameEnd, though the screen was not closed in
        // between.
        Assert.True(lost.IsStopped);
        var won = Assert.Single(device.Plays, p => p.Name == "RST_Win");
        Assert.True(won.IsPlaying);

        w.Run.StepSeconds(7f);
        // Still playing after seven seconds, so the stop checked below comes from closing the
        // screen and not from the end of the sound.
        Assert.True(won.IsPlaying);
        result.m_OK!.FireClick();
        Assert.False(result.Visiable());
        Assert.True(won.IsStopped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_senior_chest_is_kept_only_when_its_video_was_watched(bool watched)
    {
        WithSdk();
        EndGuides(1000, 1071, 1331, 1521, 4021);
        // A caught chest of this kind makes GameEnd open the offer first; the result screen waits
        // until the offer is answered.
        ChestDropMgr.GetSingleton().GetBoxRewards[7013] = 1;
        ResultPanel.Instance.GameEnd(2, true);
        Assert.True(GetSeniorChestPanel.Instance.Visiable());
        Assert.False(ResultPanel.Instance.Visiable());
        // The offer is made full screen, yet its dialog stands in the middle, and its button says what it does.
        var back = GetSeniorChestPanel.Instance.view!.GetChild("bg")!;
        // Takes the middle of the background into screen coordinates and subtracts the middle of
        // the root. Less than 2 units may remain, which leaves room for rounding.
        var middle = back.LocalToGlobal(back.Size / 2) - UiRoot.Inst.Size / 2;
        Assert.True(middle.Length() < 2, $"the dialog's middle is {middle} off the screen's");
        Assert.Equal(UIManager.GetLanguage(KXRewards.WatchVideoText), GetSeniorChestPanel.Instance.m_GetBtn!.Title);
        GetSeniorChestPanel.Instance.m_GetBtn!.FireClick();
        native.Video(watched ? V.onAdDismiss : V.onError, GetSeniorChestPanel.VideoPlacement);
        w.Run.StepFrames(2);
        Assert.False(GetSeniorChestPanel.Instance.Visiable());
        Assert.True(ResultPanel.Instance.Visiable());
        // After a failed video the chest is dropped from the rewards, but the result screen
        // follows all the same.
        Assert.Equal(watched, ResultPanel.Instance.mItemList.ContainsKey(7013));
        Assert.Equal(watched ? 1 : 0, ResultPanel.Instance.m_firstOpenChestList.Count);
    }

    // ---- widgets ----

    [Fact]
    public void A_digit_wheel_spins_through_its_steps_and_ends_on_the_target()
    {
        // The wheel has three text fields, 40 units apart, with the current number in the middle
        // at 0. Its neighbours are plain numbers, so -1 stands beside 0 and not a wrapped 9.
        var wheel = new RunNum(UIManager.LoadPanel("RunNum"));
        wheel.SetNum(0);
        Assert.Equal(["-1", "0", "1"], wheel.TextFields.Select(t => t.Text));
        Assert.Equal([-40f, 0f, 40f], wheel.TextFields.Select(t => t.Y));

        int done = 0;
        wheel.Run(7, 0, 0, () => done++);
        // Ten frames of a thirtieth of a second at most, so a wheel that does not stop fails the
        // test instead of hanging it.
        for (int i = 0; i < 10 && done == 0; i++) UiRoot.Inst.Update(1f / 30f);
        Assert.Equal(1, done);
        var centre = wheel.TextFields.Single(t => MathF.Abs(t.Y) < 0.01f);
        Assert.Equal("7", centre.Text);

        // A new run stops the spin of the last one.
        int first = 0, second = 0;
        wheel.Run(3, 10, 0.2f, () => first++);
        // Starts while the first spin is under way. Two seconds later only the second callback has
        // run, so a replaced run ends without calling back.
        wheel.Run(4, 1, 0, () => second++);
        for (int i = 0; i < 60; i++) UiRoot.Inst.Update(1f / 30f);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_coin_flight_blocks_touches_until_the_last_flight_ends_and_each_keeps_its_own_callback()
    {
        WithSdk();
        var from = UiRoot.Inst.AddChild(new UiGraph { Name = "from" });
        from.SetPosition(100, 1200);
        from.SetSize(100, 100);
        var to = UiRoot.Inst.AddChild(new UiGraph { Name = "to" });
        to.SetPosition(500, 100);
        to.SetSize(100, 60);
        var order = new List<string>();
        FlyAnima.Inst.FlyCoin(from, to, 10, 1f, () => order.Add("close1"), () => order.Add("end1"));
        // The first callback runs inside FlyCoin itself, before any coin has moved.
        Assert.Equal(["close1"], order);
        Assert.False(UiRoot.Inst.Touchable);
        w.Run.StepSeconds(0.3f);
        // Starts 0.3 seconds into the first flight and has no close callback. The end of the first
        // flight must neither run this one's callback nor give touches back too soon.
        FlyAnima.Inst.FlyCoin(to, from, 4, 1f, null, () => order.Add("end2"));
        w.Run.StepSeconds(10f);
        Assert.Equal(["close1", "end1", "end2"], order);
        Assert.True(UiRoot.Inst.Touchable);
        // The count of running flights is back at 0, which goes with the root taking touches
        // again.
        Assert.Equal(0, FlyAnima.Inst.Flying);
        Assert.True(FlyAnima.Inst.CatchPlays > 0);
    }

    [Fact]
    public void A_reward_button_keeps_only_the_last_click_handler()
    {
        var item = new UI_RewardItem(UIManager.LoadPanel("RewardItem"));
        Assert.NotNull(item.m_Taken);
        Assert.NotNull(item.m_RewardItem!.m_Fragment);
        var taps = new List<int>();
        // Put on the event directly and not by AddClick, to show that AddClick clears such
        // handlers too: of 0, 1 and 2 only 2 answers.
        item.view!.OnClick.Add(() => taps.Add(0));
        item.AddClick(() => taps.Add(1));
        item.AddClick(() => taps.Add(2));
        ((UiButton)item.view).FireClick();
        Assert.Equal([2], taps);
    }
}
