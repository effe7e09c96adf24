/*
 * Drives the achievements screen without a display and checks its row order, progress, red dot,
 * claims and closing event. The constructor loads texts, items and achievement rows, installs the
 * scripted native bridge, and only then creates the account and the UI. Tests set the player's
 * counters directly, open the panel and fire clicks, then compare what the rows show with the
 * achievement data, the item counts and the analytics calls the bridge recorded. The saved data
 * can move ahead of the screen, so the two are checked separately.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Native;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The achievements screen headless: three lines (battles played with two steps, heroes owned, best
/// stage) on a player at ladder step 2, whose coin pouch grows with the ladder.
/// </summary>
public sealed class AchievementScreenTests : IDisposable
{
    /// <summary>
    /// Ids of the achievement lines. The list also names its rows by them, which is how Row finds
    /// one.
    /// </summary>
    private const int Battles = 1, Heroes = 2, Stage = 3;

    private readonly ProgressWorld w = new(new CommonData { Language = ELanguageType.ENG });
    private readonly ScriptedNativeBridge native = new();

    public AchievementScreenTests()
    {
        w.Tav.LanguageTable = Phalanx.Game.Tests.Ui.UiGameTestBase.Languages(
            (428, "确定", "OK"), (700, "身经百战", "Veteran"), (701, "英雄", "Hall of heroes"), (702, "攀登", "Climber"),
            (710, "进行{0}场战斗", "Play {0} battles"), (711, "{0}名英雄到{1}级", "{0} heroes at level {1}"), (712, "段位{0}", "Reach {0}"));
        // The pouch's coins grow with the ladder: granting its first part alone would pay less than the pouch.
        w.Currencies(Item(6501, 6, stageCoff: 0.5f, content: "1001|200"), Item(6502, 6, content: "1002|10"));
        w.Tav.AchievementTPTable = Table<TavAchievementTypeTable, TavAchievementTypeRow>(
            new TavAchievementTypeRow { ID = Battles, atype = (int)AchieveTP.EnjoyGame, Desc = 700 },
            new TavAchievementTypeRow { ID = Heroes, atype = (int)AchieveTP.HeroLvup, Desc = 701 },
            new TavAchievementTypeRow { ID = Stage, atype = (int)AchieveTP.StageLvup, Desc = 702 });
        // Here atype is the id of a line, not an AchieveTP value as in the table above. Rows
        // sharing it are the steps of that line, so 101 leads to 102. The condition "2,3" asks for
        // two heroes at level 3.
        w.Tav.AchievementItemTable = Table<TavAchievementItemTable, TavAchievementItemRow>(
            new TavAchievementItemRow { ID = 101, atype = Battles, languegeId = 710, condition = "5", RewardItem = 6501, AchieveLv = "badge_1" },
            new TavAchievementItemRow { ID = 102, atype = Battles, languegeId = 710, condition = "20", RewardItem = 6502, AchieveLv = "badge_2" },
            new TavAchievementItemRow { ID = 201, atype = Heroes, languegeId = 711, condition = "2,3", RewardItem = 6502, AchieveLv = "badge_3" },
            new TavAchievementItemRow { ID = 301, atype = Stage, languegeId = 712, condition = "10", RewardItem = 6502, AchieveLv = "badge_4" });
        NativeBridge.Current = native;
        w.EmptyAccount();
        // The ladder step scales the coin pouch: with a coefficient of 0.5, step 2 doubles its 200
        // coins.
        Player.Inst.PlayerData.CurStage = 2;
        UIManager.Init();
        w.Listen(GameEvents.RefreshAchievementRedPoint);
    }

    public void Dispose()
    {
        w.Dispose();
    }

    private static Achievement Ach => Player.Inst.AchieveData;
    private static AchieveData Line(int id) => Ach.m_AchieveDatas!.Data.Single(l => l.AchievetpID == id);
    private static int Coins => ItemMGR.Inst.Items[1001];
    private static int Diamonds => ItemMGR.Inst.Items[1002];

    /// <summary>
    /// Heroes get ids from 100 upwards, one for each level given; an entry with the same id is
    /// replaced.
    /// </summary>
    private static void OwnHeroes(params int[] levels)
    {
        for (int i = 0; i < levels.Length; i++) Player.Inst.PlayerData.HeroAttrList.Data[100 + i] = new HeroAttr { ID = 100 + i, Level = levels[i] };
    }

    /// <summary>
    /// Looks the row up afresh on each call, so call it again after a redraw. Single throws if the
    /// line is missing or listed twice.
    /// </summary>
    private static UI_AchievementDetail Row(int line)
    {
        var list = AchievementUI.Instance.m_list!;
        return new UI_AchievementDetail((UiComponent)list.Children.Single(c => c.Name == line.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Events are sent as one colon-joined string: "GetAchieveRwd:101:6501:1" comes back as 101,
    /// 6501 and 1. The query is lazy, so each use reads the calls made up to then.
    /// </summary>
    private IEnumerable<string[]> Recorded(string name) => native.Calls
        .Where(c => c.Method == "analyticsDesignEvent" && c.Args.Length > 0 && c.Args[0] is string)
        .Select(c => ((string)c.Args[0]!).Split(':'))
        .Where(p => p[0] == name)
        .Select(p => p[1..]);

    [Fact]
    public void Lines_show_claimable_then_open_then_claimed_with_their_step()
    {
        Ach.EnjoyGameNum = 3;
        OwnHeroes(3, 4, 1);
        Ach.MaxStageLv = 12;
        Ach.RefreshAchieveData();
        // Set after the refresh, which has already found the stage line complete; marking it by
        // hand gives a claimed row without paying a reward.
        Line(Stage).Task.GetReward = true;
        var ui = AchievementUI.Instance;
        ui.ShowPanel();
        Assert.Equal(["2", "1", "3"], ui.m_list!.Children.Select(c => c.Name).ToArray());

        var heroes = Row(Heroes);
        Assert.Equal(1, heroes.m_State!.SelectedIndex);
        Assert.Equal(("Hall of heroes", "2 heroes at level 3", "ui://KX/badge_3"), (heroes.m_TaskTitle!.Text, heroes.m_TaskDetail!.Text, heroes.m_Stage!.Url));
        Assert.Equal(("10", "ui://KX/i1002"), (heroes.m_Reward.m_LootNumber!.Text, heroes.m_Reward.m_LootICON!.Url));
        Assert.Equal("Play 5 battles", Row(Battles).m_TaskDetail!.Text);
        Assert.Equal(0, Row(Battles).m_State!.SelectedIndex);
        Assert.Equal(2, Row(Stage).m_State!.SelectedIndex);
        // A stage line counts as one goal in the text, while its bar is the plain percentage: 12
        // of 10 gives 120.
        Assert.Equal(("1/1", 120.0), (Row(Stage).m_Progress.m_Title!.Text, Row(Stage).m_Progress.m_Bar!.Value));
        Assert.True(ui.m_redTotal!.Visible);
    }

    /// <summary>
    /// Columns are kind, battles played, target, hero level, bar value and text. The bar is the
    /// count over the target in percent, so 3 of 10 gives 30. A zero target gives 0 instead of
    /// dividing, and an unknown kind gives 0 with an empty text.
    /// </summary>
    [Theory]
    [InlineData((int)AchieveTP.EnjoyGame, 3, 10, 0, 30, "3/10")]
    // Above the target: the text stops at it, the bar does not.
    [InlineData((int)AchieveTP.UnlockHero, 0, 5, 0, 140, "5/5")]
    // Five of the seven heroes stand at level 4 or more.
    [InlineData((int)AchieveTP.HeroLvup, 0, 2, 4, 250, "2/2")]
    [InlineData((int)AchieveTP.StageLvup, 0, 10, 0, 40, "0/1")]
    [InlineData((int)AchieveTP.EnjoyGame, 3, 0, 0, 0, "0/0")]
    [InlineData(99, 3, 10, 0, 0, "")]
    public void Progress_by_kind(int kind, long battles, long target, long level, double value, string text)
    {
        Ach.EnjoyGameNum = battles;
        Ach.MaxStageLv = 4;
        OwnHeroes(1, 2, 4, 5, 6, 7, 8);
        var line = new AchieveData { AchieveTP = kind, Task = new AchieveTask { TaskParam1 = target, TaskParam2 = level } };
        Assert.Equal((value, text), AchievementUI.Progress(line));
    }

    [Fact]
    public void The_dot_tells_what_was_claimable_before_the_lines_move_on()
    {
        // Reached without a report: only the screen's own evaluation finds it.
        Ach.EnjoyGameNum = 5;
        var ui = AchievementUI.Instance;
        ui.ShowPanel();
        // The dot is settled before the panel evaluates the lines, so it misses the step that the
        // row already shows as claimable. The next Refresh starts from evaluated lines and lights
        // it.
        Assert.False(ui.m_redTotal!.Visible);
        Assert.Equal(1, Row(Battles).m_State!.SelectedIndex);
        ui.Refresh();
        Assert.True(ui.m_redTotal.Visible);
    }

    [Fact]
    public void A_tap_claims_the_step_with_its_whole_reward_and_the_row_moves_on_after_the_show()
    {
        Ach.EnjoyGameNum = 6;
        var ui = AchievementUI.Instance;
        ui.ShowPanel();
        int coins = Coins;
        ((UiButton)Row(Battles).view).FireClick();
        // The pouch scaled by the ladder, as "claim all" pays it: 200 × (0.5 × 2 + 1).
        Assert.Equal(coins + 400, Coins);
        Assert.Equal(["101", "6501", "1"], Assert.Single(Recorded("GetAchieveRwd")));
        Assert.Equal(102, Line(Battles).Task.TaskID);
        // The data already stands at step 102, but the row keeps its claimable look until the
        // congratulations panel has closed and the following second has run.
        Assert.Equal(1, Row(Battles).m_State!.SelectedIndex);

        CongratulationsPanel.Instance.ClosePanel();
        w.Run.StepSeconds(1f);
        Assert.Equal(0, Row(Battles).m_State!.SelectedIndex);
        Assert.Equal("Play 20 battles", Row(Battles).m_TaskDetail!.Text);

        // An open row pays nothing.
        ((UiButton)Row(Battles).view).FireClick();
        Assert.Equal(coins + 400, Coins);
        Assert.Single(Recorded("GetAchieveRwd"));
    }

    [Fact]
    public void Claim_all_takes_steps_fulfilled_by_the_claims_themselves_and_pays_as_single_claims()
    {
        // 25 battles meet both steps of the line, yet 102 becomes current only once 101 is
        // claimed. Step 101 pays 400 coins; step 102 and the heroes line pay 10 diamonds each,
        // hence 20.
        Ach.EnjoyGameNum = 25;
        OwnHeroes(3, 3);
        var ui = AchievementUI.Instance;
        ui.ShowPanel();
        int coins = Coins, diamonds = Diamonds;
        ui.m_GetAllBtn!.FireClick();
        Assert.Equal(coins + 400, Coins);
        Assert.Equal(diamonds + 20, Diamonds);
        // The last step of the battles line stays claimed.
        Assert.Equal((102, true, true), (Line(Battles).Task.TaskID, Line(Battles).Task.Complete, Line(Battles).Task.GetReward));
        Assert.True(Line(Heroes).Task.GetReward);
        Assert.Equal(2, Row(Battles).m_State!.SelectedIndex);
        // Claiming all sends no event per step, unlike a tap on a row.
        Assert.Empty(Recorded("GetAchieveRwd"));

        // With nothing left to claim, a second press must leave the same summary object in place
        // and pay nothing.
        var summary = Phalanx.Game.Shop.OpenChestPanel.Instance.LastSummary;
        ui.m_GetAllBtn.FireClick();
        Assert.Same(summary, Phalanx.Game.Shop.OpenChestPanel.Instance.LastSummary);
        Assert.Equal(diamonds + 20, Diamonds);
    }

    [Fact]
    public void Closing_asks_the_fight_tab_for_its_dot()
    {
        var ui = AchievementUI.Instance;
        ui.ShowPanel();
        // Drops whatever opening the panel raised, so that the event checked below comes from
        // closing it.
        w.Events.Clear();
        ui.m_back!.FireClick();
        Assert.False(ui.Visiable());
        Assert.Equal(["Refresh_Achievement_RedPoint"], w.Events);
    }
}
