/*
 * Tests the lobby of the started program: its pages, currency bar, energy, chests and bonus
 * offers, then the chain of screens on entry, and lastly the pure choice of award milestones. The
 * lobby tests build a ShellWorld from the shared AfterStartUp fixture and start again with chosen
 * guide steps finished, so that the tutorial does not cover the screen. They then set energy,
 * features and stamps directly in the global singletons, act by clicks or panel calls, and run the
 * headless loop where a result arrives with an animation. Guide progress belongs in the restart,
 * because start-up already decides which screens open.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Energy;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.OfflineRewards;
using Phalanx.Game.Progression;
using Phalanx.Game.Ranking;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The lobby after a real start-up against the server, for a player who has played the first tutorial
/// (and, where a test says so, further guide steps).
/// </summary>
public sealed class LobbyTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly ShellWorld w;
    /// <summary>
    /// xunit creates the fixture once for the class but a new test object per test, so each test
    /// gets its own ShellWorld based on the same finished start-up.
    /// </summary>
    public LobbyTests(AfterStartUp started) => w = new ShellWorld(from: started);
    public void Dispose() => w.Dispose();

    /// <summary>A second start of an account whose first tutorial is done, with the given guide steps finished.</summary>
    private MainBasePanel Lobby(params int[] guides) => Lobby(null, guides);

    /// <summary>
    /// The hook edits the account as part of the restart, so the lobby opens with the changed
    /// values and needs no refresh; null means no change.
    /// </summary>
    private MainBasePanel Lobby(Action<Account>? saved, params int[] guides)
    {
        // The lobby's naming step is behind it too, so no guide step stands over the lobby.
        w.StartAgainWith([TutorialManager.FirstGuideID, 1090, .. guides], p =>
        {
            // Signed in today already, so the daily sign-in does not stand over the lobby.
            p.SaveOneOpenFunc(SignIn.SignStamp, -2);
            saved?.Invoke(p.PlayerData);
        });
        var lobby = MainBasePanel.Instance;
        Assert.True(lobby.Visiable());
        return lobby;
    }

    /// <summary>
    /// With these finished the fight button starts a normal battle; leaving some out leads to a
    /// tutorial map instead.
    /// </summary>
    private static readonly int[] AllBattleGuides = [1331, 1521, 4021];

    private void Step(float seconds) => w.Headless.StepSeconds(seconds);

    /// <summary>
    /// Lazy, so it reads the log at the moment of the assertion and not when the property is first
    /// taken.
    /// </summary>
    private IEnumerable<string> Errors => w.Log.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    [Fact]
    public void Start_up_opens_the_lobby_on_the_fight_tab_with_the_currency_bar()
    {
        var lobby = Lobby();
        // Index 0 is the back of the root's display list, so other screens lie over the lobby.
        Assert.Same(UiRoot.Inst.GetChildAt(0), lobby.view);
        Assert.Equal(MainPanelType.CombatPanel, lobby.CurrentPage);
        Assert.True(TopMoneyPanel.Instance.Visiable());
        Assert.Equal(LogicTool.FormatNumber(Player.Inst.Coin), TopMoneyPanel.Instance.CoinLable!.Title);
        Assert.Equal(LogicTool.FormatNumber(Player.Inst.Physical), TopMoneyPanel.Instance.PhysicalLable!.Title);
        // The head shows the hero taken into battle before any change of hero.
        var fighter = TavManager.GetSingleton().HeroUpTable!.GetDataByID(Player.Inst.PlayerData.FightHeroID)!;
        Assert.Equal(UIManager.UIPathF + fighter.Icon, TopMoneyPanel.Instance.mHeadBtn!.Icon);
        Assert.Equal("Menu_BGM", AudioMgr.Music);
        // Locks follow the features: a fresh account has the fight tab and not the shop.
        for (int i = 0; i < 5; i++)
            Assert.Equal(!FuncOpenMGR.Inst.IsFuncOpen(1001 + i), lobby.mLockImgs[i]!.Visible);
        // Feature 1001 + i belongs to bottom tab i, so lock 0 is the shop's.
        Assert.True(lobby.mLockImgs[0]!.Visible);
        Assert.True(UiRoot.Inst.Touchable);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_lobby_and_its_energy_and_growth_popups_are_labelled_from_language_texts()
    {
        var lobby = Lobby();
        for (int i = 0; i < MainBasePanel.PanelNum; i++)
        {
            // The tab's text comes from the feature row with the same number: tab 0 from 1001, tab
            // 1 from 1002 and so on.
            var name = FuncOpenMGR.Inst.FuncOpenTable!.GetDataByID(1001 + i)!.Name;
            Assert.Equal(UIManager.GetLanguage(name), lobby.mBottomBtns[i]!.GetChild<UiText>("title")!.Text);
        }
        Assert.Equal(UIManager.GetLanguage(115005), CombatPanel.Instance.m_SettingBtn!.Title);
        var shop = APsencePanel.Instance;
        Assert.Equal((UIManager.GetLanguage(100283), UIManager.GetLanguage(429)), (shop.view!.GetChild<UiText>("head")!.Text, shop.m_VideoBtn!.Title));
        var hint = ToBeStrongerPanel.Instance;
        Assert.Equal((UIManager.GetLanguage(100303), UIManager.GetLanguage(100273), UIManager.GetLanguage(100279)),
            (hint.view!.GetChild<UiText>("title")!.Text, hint.mToHero!.Title, hint.mToSoldier!.Title));
    }

    /// <summary>
    /// The drags lie on both sides of the threshold: 100 springs back and 160 turns the page, to
    /// the next tab when positive and to the previous one when negative. 1000 must still turn one
    /// page and no more.
    /// </summary>
    [Theory]
    // the page-snap threshold is 0.2 of a page width
    [InlineData(100f, MainPanelType.CombatPanel)]
    [InlineData(160f, MainPanelType.SoldierUpPanel)]
    [InlineData(-160f, MainPanelType.LeaderUpPanel)]
    [InlineData(1000f, MainPanelType.SoldierUpPanel)]
    public void A_swipe_turns_the_page_once_past_the_threshold(float drag, MainPanelType expected)
    {
        var lobby = Lobby();
        var list = lobby.PanelList!;
        // Touch points are global while the drags are given in list units, so the length of one
        // list unit on screen is measured and applied to the drag.
        var scale = list.LocalToGlobal(new Vector2(1, 0)).X - list.LocalToGlobal(Vector2.Zero).X;
        var start = list.LocalToGlobal(new Vector2(360, 700));
        var input = UiRoot.Inst.Input;
        input.TouchBegin(0, start);
        // The way is split into ten moves so that the list sees a drag and not a jump. A positive
        // drag moves the finger to the left, which brings in the page on the right.
        for (int k = 1; k <= 10; k++) input.TouchMove(0, start - new Vector2(drag * scale * k / 10, 0));
        input.TouchEnd(0, start - new Vector2(drag * scale, 0));
        // Gives the snap animation time to finish before the current page is read.
        Step(1f);
        Assert.Equal(expected, lobby.CurrentPage);
        Assert.Equal(expected == MainPanelType.CombatPanel, CombatPanel.Instance.Visiable());
    }

    [Fact]
    public void The_stage_button_opens_the_ladder_over_a_closed_lobby_and_its_return_brings_the_lobby_back()
    {
        var lobby = Lobby(a => a.MaxStage = 20);
        CombatPanel.Instance.m_StageBtn!.FireClick();
        var ladder = RankRwardPanel.Instance;
        Assert.True(ladder.Visiable());
        Assert.False(lobby.Visiable());
        // The shipped ladder: one header per medal stage, and the player's place on a reached award.
        Assert.Equal(StageRankMGR.Inst.ShowIdList.Count + ladder.mMaxtStage, ladder.mShowIDs.Count);
        // The best stage was set to 20, so the player's place has to lie on an award from 0 to 20.
        Assert.True(ladder.mCurStageID is >= 0 and <= 20);
        ladder.mReturnBtn!.FireClick();
        Assert.False(ladder.Visiable());
        Assert.True(lobby.Visiable());
        Assert.True(TopMoneyPanel.Instance.Visiable());
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_settings_button_opens_the_settings_and_a_tap_on_its_mask_closes_them()
    {
        Lobby();
        CombatPanel.Instance.m_SettingBtn!.FireClick();
        var settings = SettingPanel.Instance;
        Assert.True(settings.Visiable());
        // The screen shows an id derived from the account's UUID, not the UUID itself.
        Assert.Equal(Phalanx.Protocol.PublicId.Of(Player.Inst.PlayerData.UUID), settings.m_UIDNum!.Text);
        settings.Mask!.OnClick.Call();
        Assert.False(settings.Visiable());
    }

    [Fact]
    public void The_naming_step_opens_the_rename_dialog_whose_ok_names_the_legion_and_hands_over_to_the_fight_button()
    {
        // Step 1090 is deliberately not in this list, unlike in Lobby(), so the start-up stops at
        // the naming step. The sign-in stamp still keeps the daily sign-in away.
        w.StartAgainWith([TutorialManager.FirstGuideID], p => p.SaveOneOpenFunc(SignIn.SignStamp, -2));
        var guide = GuidePanel.Instance;
        Assert.Equal(1090, guide.mCurGuideId);
        // Taps on until the guide leaves the step, with three as the limit so that a stuck guide
        // fails the test instead of looping for ever.
        for (int i = 0; i < 3 && guide.mCurGuideId == 1090; i++) guide.m_TouchMask!.OnClick.Call();
        var rename = RenamePanel.Instance;
        Assert.True(rename.Visiable());
        // Still inside the naming step, the dialog can only be left with a name.
        Assert.False(rename.m_ReturnBtn!.Visible);
        rename.RandomName();
        // The name is random, so the test keeps the drawn text and compares the account and the
        // currency bar with it.
        var drawn = rename.m_RenameText!.Text;
        Assert.NotEmpty(drawn);
        rename.m_OK!.FireClick();
        Assert.False(rename.Visiable());
        Assert.Equal(drawn, Player.Inst.PlayerData.Name);
        Assert.Equal(drawn, TopMoneyPanel.Instance.mHeadBtn!.Title);
        Assert.True(Player.Inst.IsGuideEnd(RenamePanel.NamingGuide));
        // Confirming the name finishes 1090 and goes straight to 1101, which points at the fight
        // button.
        Assert.Equal(1101, guide.mCurGuideId);
        Assert.Same(CombatPanel.Instance.FightBtn, guide.mCurBtn);

        // Later the head button opens it again, now with a way back.
        TopMoneyPanel.Instance.HeadBtnClick();
        Assert.True(rename.Visiable());
        Assert.True(rename.m_ReturnBtn.Visible);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_lobby_masks_banned_words_in_a_stored_name()
    {
        Lobby(a => a.Name = "Theadmin");
        // The five letters "admin" become a single star, and the account's own name is changed,
        // not just its label.
        Assert.Equal("The*", Player.Inst.PlayerData.Name);
    }

    [Fact]
    public void A_tap_on_a_bottom_button_selects_its_page_and_the_fight_tab_closes()
    {
        var lobby = Lobby();
        lobby.mBottomBtns[1]!.FireClick();
        Step(1f);
        Assert.Equal(MainPanelType.LeaderUpPanel, lobby.CurrentPage);
        // Page 1 lies exactly one page width along the scroll pane; the comparison allows for
        // rounding at one decimal.
        Assert.Equal(lobby.PanelList!.ScrollPane!.PageWidth, lobby.PanelList.ScrollPane.PosX, 1);
        // The fight tab's 3D effect has to be hidden along with its page.
        Assert.False(CombatPanel.Instance.m_VFX3d!.Visible);
        lobby.mBottomBtns[2]!.FireClick();
        Step(1f);
        Assert.True(CombatPanel.Instance.Visiable());
    }

    /// <summary>
    /// The rows fix the remainder as well as the gain: 2.5 periods give 2 points and leave half a
    /// period, 0.5 gives none and leaves half, and 1.5 gives 1 point and leaves zero.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1, 0.0)]
    [InlineData(2.5, 2, 0.5)]
    [InlineData(0.5, 0, 0.5)]
    public void The_bar_turns_whole_periods_into_energy(double periods, int gained, double restPeriods)
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        // Emptied first, so the energy read afterwards is exactly what was gained.
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        int p = bar.mPhysicalOneTime;
        bar.CurPhysicalOneTime = 0;
        // The stamp is in milliseconds and the period in seconds, hence the factor 1000. Moving
        // the stamp back imitates waiting without running any frames.
        bar.mLastTimeStamp = DateEx.CurMilliTimeStamp() - (long)(periods * p * 1000);
        bar.UpdatePhysical();
        Assert.Equal(gained, Player.Inst.Physical);
        // Compared in whole seconds, since a few real milliseconds pass between setting the stamp
        // and reading it.
        Assert.Equal(restPeriods * p, bar.CurPhysicalOneTime, 0);
    }

    [Fact]
    public void At_full_energy_the_countdown_hides_and_the_period_passes_without_a_gain()
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        int max = CommonData.Instance.PhysicalMax;
        // With false the addition stops at the cap, so adding the maximum gives a full bar from
        // any starting amount.
        Player.Inst.AddPhysical(max, false);
        Assert.Equal(max, Player.Inst.Physical);
        // Exactly one period back, so a point would be due if the bar were not full.
        bar.mLastTimeStamp = DateEx.CurMilliTimeStamp() - bar.mPhysicalOneTime * 1000L;
        bar.UpdatePhysical();
        Assert.Equal(max, Player.Inst.Physical);
        Assert.False(bar.mPhTimeText!.Visible);
    }

    [Fact]
    public void Energy_comes_back_for_the_time_away_and_keeps_the_part_period()
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        int p = bar.mPhysicalOneTime;
        // 3.25 periods away give 3 points, and the remaining quarter becomes the running count.
        Player.Inst.LineOutTime = DateEx.CurMilliTimeStamp() - (long)(3.25 * p * 1000);
        bar.OnEnterGame();
        Assert.Equal(3, Player.Inst.Physical);
        Assert.Equal(0.25 * p, bar.CurPhysicalOneTime, 0);
        // Far longer away: capped at the maximum.
        Player.Inst.LineOutTime = DateEx.CurMilliTimeStamp() - 1000L * p * 1000;
        bar.OnEnterGame();
        Assert.Equal(CommonData.Instance.PhysicalMax, Player.Inst.Physical);
    }

    /// <summary>
    /// Each finished battle guide moves the button on to the next tutorial map, and with all three
    /// done there is no tutorial map and the battle is a normal one. Only that last case adds to
    /// the battle chest.
    /// </summary>
    [Theory]
    [InlineData(new int[0], "Map_Tutorial2", false)]
    [InlineData(new[] { 1331 }, "Map_Tutorial3", false)]
    [InlineData(new[] { 1331, 1521 }, "Map_Tutorial4", false)]
    [InlineData(new[] { 1331, 1521, 4021 }, null, true)]
    public void The_fight_button_takes_the_energy_and_picks_the_battle_by_guide_progress(int[] guides, string? tutorialMap, bool counted)
    {
        var lobby = Lobby(guides);
        int cost = CommonData.Instance.BattleCostPhysical;
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        // Exactly one battle's worth, so the energy must end at 0.
        Player.Inst.AddPhysical(cost, true);
        int chest = Player.Inst.GetFuncNum("BattleChest");
        CombatPanel.Instance.FightBtn!.FireClick();
        // Touch is off while the icon flies, which rules out a second tap. The cost is still
        // unpaid here and is taken within the next 1.2 s.
        Assert.False(UiRoot.Inst.Touchable);
        Assert.Equal(cost, Player.Inst.Physical);
        Step(1.2f);
        Assert.Equal(0, Player.Inst.Physical);
        Assert.False(lobby.Visiable());
        if (tutorialMap == "Map_Tutorial2")
        {
            // The second tutorial battle is loaded straight through the tutorial, without the matching screen.
            var battle = BattleManager.GetSingleton()!;
            w.PumpUntil(() => battle.SceneName == tutorialMap && !battle.IsLoading, "the second tutorial loaded");
            Assert.True(TutorialManager.GetSingleton().IsInBattleTutorial);
            Assert.False(Matching.Instance.Visiable());
        }
        else Assert.True(Matching.Instance.Visiable());
        // Whichever way the battle began, touch must be on again once the flight is over.
        Assert.True(UiRoot.Inst.Touchable);
        if (tutorialMap is "Map_Tutorial3" or "Map_Tutorial4") Assert.Equal(tutorialMap, Matching.Instance.LoadingMap);
        Assert.Equal(counted ? chest + 1 : chest, Player.Inst.GetFuncNum("BattleChest"));
        Assert.True(CombatPanel.Instance.isFighted);
    }

    [Fact]
    public void A_log_out_while_the_energy_flies_starts_no_battle_and_gives_touch_back()
    {
        Lobby(AllBattleGuides);
        int energy = Player.Inst.Physical;
        Assert.True(energy >= CommonData.Instance.BattleCostPhysical);
        CombatPanel.Instance.FightBtn!.FireClick();
        // Leads to the log-out while the icon is still in the air, that is, before the energy is
        // taken.
        w.Native.Answer(7, 1);
        w.PumpUntil(() => !w.Main.AppStart, "the log-out");
        // As long as the flight would have lasted, so a start that was merely late would still be
        // noticed.
        Step(1.2f);
        Assert.False(Matching.HasInstance && Matching.Instance.Visiable());
        Assert.Equal(energy, Player.Inst.Physical);
        Assert.True(UiRoot.Inst.Touchable);
    }

    [Fact]
    public void One_energy_short_opens_the_energy_shop_and_takes_nothing()
    {
        Lobby(AllBattleGuides);
        int cost = CommonData.Instance.BattleCostPhysical;
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        // The largest amount that is still not enough.
        Player.Inst.AddPhysical(cost - 1, true);
        CombatPanel.Instance.FightBtn!.FireClick();
        Step(1.2f);
        Assert.True(APsencePanel.Instance.Visiable());
        Assert.Equal(cost - 1, Player.Inst.Physical);
        Assert.False(Matching.HasInstance && Matching.Instance.Visiable());
    }

    [Fact]
    public void Energy_bought_with_diamonds_is_paid_at_the_tap_and_arrives_with_the_icon()
    {
        Lobby();
        var shop = APsencePanel.Instance;
        var row = shop.shopRow!;
        // Adds the full price to whatever the account has, so the purchase cannot fail for lack of
        // diamonds.
        Player.Inst.AddDiamonds(shop.mCost);
        int diamonds = Player.Inst.Diamonds, energy = Player.Inst.Physical;
        shop.ShowPanel();
        shop.m_BUYAP!.FireClick();
        Assert.Equal(diamonds - shop.mCost, Player.Inst.Diamonds);
        Assert.False(shop.Visiable());
        // Between the tap and the icon's arrival the diamonds are gone but the energy is not there
        // yet.
        Assert.Equal(energy, Player.Inst.Physical);
        Step(1.7f);
        Assert.Equal(energy + row.BuyNum, Player.Inst.Physical);

        // Without the diamonds: a toast, the shop stays, nothing moves.
        ItemMGR.Inst.ReduceItem(Player.DiamondsID, Player.Inst.Diamonds);
        shop.ShowPanel();
        shop.m_BUYAP!.FireClick();
        // Waits as long as in the paid case; checking at once would miss a grant that arrives
        // late.
        Step(1.7f);
        Assert.True(shop.Visiable());
        Assert.Equal(energy + row.BuyNum, Player.Inst.Physical);
        Assert.Equal(0, Player.Inst.Diamonds);
    }

    [Fact]
    public void A_watched_video_gives_its_energy_with_the_icon_and_an_unfinished_one_nothing()
    {
        Lobby();
        var shop = APsencePanel.Instance;
        int energy = Player.Inst.Physical, diamonds = Player.Inst.Diamonds;
        shop.ShowPanel();
        // The end of the video is reported directly, so no video is played; false means that it
        // was not watched to the end.
        shop.VideoClickEnd(false);
        Step(1.7f);
        Assert.True(shop.Visiable());
        Assert.Equal(energy, Player.Inst.Physical);
        shop.VideoClickEnd(true);
        Assert.False(shop.Visiable());
        Step(1.7f);
        // The video has its own amount, LookBuyNum, separate from the BuyNum paid for with
        // diamonds.
        Assert.Equal(energy + shop.shopRow!.LookBuyNum, Player.Inst.Physical);
        Assert.Equal(diamonds, Player.Inst.Diamonds);
    }

    /// <summary>
    /// The box answers to one exact value: cost - 1 opens it, while cost and cost - 2 do not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    public void The_recovery_box_opens_when_energy_falls_to_one_below_the_battle_cost(int offset, bool opens)
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        // Start-up or earlier energy changes may have left the box open, which would spoil the
        // cases that expect it closed.
        if (RecoverAPPanel.HasInstance) RecoverAPPanel.Instance.ClosePanel();
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        Player.Inst.AddPhysical(CommonData.Instance.BattleCostPhysical + offset, true);
        bar.RefreshPhysical();
        Assert.Equal(opens, RecoverAPPanel.HasInstance && RecoverAPPanel.Instance.Visiable());
        // The box hangs under the energy label, not under the root.
        if (opens) Assert.Same(bar.PhysicalLable, RecoverAPPanel.Instance.view!.Parent);
    }

    [Fact]
    public void The_recovery_box_counts_to_the_next_point_and_to_full()
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        int max = CommonData.Instance.PhysicalMax, p = CommonData.Instance.PhysicalOneTime;
        ItemMGR.Inst.ReduceItem(Player.PhysicalID, Player.Inst.Physical);
        // Three points are missing and 10 s of the current period have passed, so the next point
        // is p - 10 away and a full bar 3p - 10. With a period of 300 s that would be 290 and 890.
        Player.Inst.AddPhysical(max - 3, true);
        bar.CurPhysicalOneTime = 10;
        var box = RecoverAPPanel.Instance;
        box.ShowPanel(bar.PhysicalLable!);
        Assert.Equal(LogicTool.FormatTimeMS(p - 10.0), box.m_NextTimeText!.Text);
        Assert.Equal(LogicTool.FormatTimeMS(p * 3 - 10.0), box.m_AllTimeText!.Text);
        // The next touch anywhere closes it.
        UiRoot.Inst.Input.TouchBegin(0, new Vector2(5, 700));
        UiRoot.Inst.Input.TouchEnd(0, new Vector2(5, 700));
        Assert.False(box.Visiable());
        // Closing also takes the box off the label, so it does not stay in the tree hidden.
        Assert.Null(box.view!.Parent);
    }
    [Fact]
    public void A_saved_ladder_value_beyond_the_table_is_shown_on_its_last_row_and_stored_as_it_was()
    {
        // Far past the last row. ShownStage limits the number for display, and the limited number
        // must not find its way into the save.
        Lobby(a => a.CurStage = 100_000);
        int last = TavManager.GetSingleton().StageLootTable!.RowNum - 1;
        Assert.Equal(last, Player.Inst.ShownStage);
        Formula.StageLevelAnalysis(last, out int stage, out _, out _);
        Assert.Equal(stage, CombatPanel.Instance.curStage);
        Player.Inst.SavePlayerData();
        w.SaveUploaded();
        // Read from the uploaded store and not from memory, which proves that saving kept the
        // original number.
        Assert.Equal(100_000, w.Store.GetInt("Account_CurStage"));
    }

    [Fact]
    public void The_stage_browser_stops_at_both_ends_and_only_changes_the_display()
    {
        Lobby();
        var tab = CombatPanel.Instance;
        int stage = Player.Inst.PlayerData.CurStage;
        Assert.Equal(1, tab.mCurChooseStage);
        Assert.False(tab.m_LeftBtn!.Visible);
        tab.LeftClick();
        Assert.Equal(1, tab.mCurChooseStage);
        // Getting from 1 to the last stage takes mAllMaxStage - 1 clicks; the three extra ones
        // prove that the browser stops there.
        for (int i = 0; i < tab.mAllMaxStage + 2; i++) tab.RightClick();
        Assert.Equal(tab.mAllMaxStage, tab.mCurChooseStage);
        Assert.False(tab.m_RightBtn!.Visible);
        Assert.True(tab.mIsLockImg!.Visible);
        // Browsing must leave the account's own stage alone.
        Assert.Equal(stage, Player.Inst.PlayerData.CurStage);
    }

    /// <summary>
    /// Five battles fill the chest: 2 give a bar of 0.4, and 7 show a full bar, not 1.4.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(7, true)]
    public void The_battle_chest_fills_with_battles_and_a_full_one_is_granted_once(int battles, bool full)
    {
        Lobby();
        var tab = CombatPanel.Instance;
        Player.Inst.SetFuncNum("BattleChest", battles);
        tab.ShowPanel();
        var pro = (UiImage)tab.m_BattleChestBtn!.GetChild("Pro")!;
        Assert.Equal(full ? 1f : battles / 5f, pro.FillAmount, 3);
        Assert.Equal(full, tab.m_BattleChestBtn.GetChild("red")!.Visible);
        tab.BattleChestBtnClick();
        if (!full)
        {
            // A tap on a chest that is not full shows the progress as a hint and keeps the count.
            Assert.EndsWith("2/5", tab.m_BattleChestHit!.Title);
            Assert.Equal(battles, Player.Inst.GetFuncNum("BattleChest"));
            Assert.False(OpenChestPanel.HasInstance && OpenChestPanel.Instance.Visiable());
            return;
        }
        Assert.True(OpenChestPanel.Instance.Visiable());
        // The count goes back to 0 and not to 7 - 5 = 2, so surplus battles are not carried over.
        Assert.Equal(0, Player.Inst.GetFuncNum("BattleChest"));
        Assert.False(tab.m_BattleChestBtn.GetChild("red")!.Visible);
        Assert.Equal(0f, pro.FillAmount);
    }

    [Fact]
    public void A_victory_chest_needs_the_whole_video()
    {
        Lobby();
        var tab = CombatPanel.Instance;
        Player.Inst.SetFuncNum("VictoryChest", 5);
        // The outcome of the video is passed in directly: false keeps the five victories and opens
        // nothing, true uses them up and opens the chest.
        tab.LookVictoryChestEnd(false);
        Assert.Equal(5, Player.Inst.GetFuncNum("VictoryChest"));
        tab.LookVictoryChestEnd(true);
        Assert.Equal(0, Player.Inst.GetFuncNum("VictoryChest"));
        Assert.True(OpenChestPanel.Instance.Visiable());
    }

    [Fact]
    public void The_free_battle_bonus_before_its_guide_adds_time_until_the_cap_and_then_the_video_one_is_offered()
    {
        Lobby();
        var tasks = new List<string>();
        // The arguments are joined with commas, so that one report can be compared as
        // "UseBattlePreper,1".
        GameEvents.TaskRefresh.Listen(a => tasks.Add(string.Join(",", a)));
        var offer = BattleBuffPanel.Instance;
        offer.ShowPanel();
        // Until guide 6003 is finished the panel offers row 808, without the video icon;
        // afterwards it offers 801 with the icon.
        Assert.Equal(808, offer.m_ID);
        Assert.False(offer.mIconVideo!.Visible);
        Assert.True(offer.VideoEnabled);
        int life = offer.m_buffRow!.LifeTime, cap = CommonData.Instance.BattleBuffMax;
        int grants = 0;
        // Clicks for as long as the panel allows it; the limit of 100 ends the loop if the cap
        // never takes effect.
        while (offer.VideoEnabled && grants < 100) { offer.m_VideoBtn!.FireClick(); grants++; }
        // Taken while at most the cap remained: the last grant went beyond it by less than one lifetime.
        long left = offer.m_Time - DateEx.Now;
        // With a cap of 600 s and a lifetime of 300 s, grants at 0, 300 and 600 remaining would
        // end at 900, which is the upper bound cap + life.
        Assert.InRange(left, cap + 1, cap + life);
        // One task report per grant, neither more nor fewer.
        Assert.Equal(grants, tasks.Count(t => t == "UseBattlePreper,1"));
        offer.ClosePanel();

        Player.Inst.EndGuide(6003);
        offer.ShowPanel();
        Assert.Equal(801, offer.m_ID);
        Assert.True(offer.mIconVideo!.Visible);
        // The free bonus still running has the same effect, so it counts against the cap of the paid one.
        Assert.False(offer.VideoEnabled);
    }

    [Fact]
    public void An_unfinished_video_grants_no_coin_bonus()
    {
        Lobby();
        var offer = CoinBuffPanel.Instance;
        offer.ShowPanel();
        offer.LookEnd(false);
        // -1 is the end time of a bonus that is not running.
        Assert.Equal(-1, offer.m_Time);
        offer.LookEnd(true);
        // The lower bound allows for the clock moving on by a second between the grant and the
        // check.
        Assert.InRange(offer.m_Time - DateEx.Now, offer.m_buffRow!.LifeTime - 1, offer.m_buffRow.LifeTime);
    }

    [Fact]
    public void The_growth_hint_waits_for_its_feature_even_after_a_lost_battle()
    {
        Lobby();
        // States the precondition: if the feature were open already, the refusal below would prove
        // nothing.
        Assert.False(FuncOpenMGR.Inst.IsFuncOpen(1050));
        ToBeStrongerPanel.Instance.ShowPanel();
        Assert.False(ToBeStrongerPanel.Instance.Visiable());
        FuncOpenMGR.Inst.UnlockFunc.Add(1050);
        ToBeStrongerPanel.Instance.ShowPanel();
        Assert.True(ToBeStrongerPanel.Instance.Visiable());
        ToBeStrongerPanel.Instance.mToSoldier!.FireClick();
        Assert.False(ToBeStrongerPanel.Instance.Visiable());
        // The hint's button closes the hint and also turns the lobby to the soldier page.
        Assert.Equal(MainPanelType.SoldierUpPanel, MainBasePanel.Instance.CurrentPage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_growth_hint_closes_on_its_close_button_or_a_tap_beside_it_and_stays_on_the_fight_tab(bool button)
    {
        Lobby();
        FuncOpenMGR.Inst.UnlockFunc.Add(1050);
        var hint = ToBeStrongerPanel.Instance;
        hint.ShowPanel();
        // Lets the hint settle on screen before the input under test.
        Step(0.5f);
        Assert.True(hint.Visiable());
        Assert.True(hint.mClose!.Visible);

        if (button) hint.mClose.FireClick();
        else
        {
            var input = UiRoot.Inst.Input;
            // A point close to the corner, outside the hint's own box. The touch is held for 0.1
            // s, so begin and end fall in different frames.
            input.TouchBegin(0, new Vector2(4, 4));
            Step(0.1f);
            input.TouchEnd(0, new Vector2(4, 4));
        }
        Step(0.5f);

        Assert.False(hint.Visiable());
        // Closing must not turn the page, unlike the buttons that lead to an upgrade page.
        Assert.Equal(MainPanelType.CombatPanel, MainBasePanel.Instance.CurrentPage);
    }

    [Fact]
    public void A_tap_on_a_locked_currency_shows_its_unlock_text_and_opens_nothing()
    {
        Lobby();
        var bar = TopMoneyPanel.Instance;
        // Closes the coin shop's feature in case the account already has it, so the first click
        // meets a locked currency.
        FuncOpenMGR.Inst.UnlockFunc.Remove(2018);
        int toasts = UiRoot.Inst.NumChildren;
        ((UiButton)bar.CoinLable!).FireClick();
        Assert.Equal(-1, ShopPanel.Instance.RequestedPage);
        // One more child of the root is the toast; a requested page of -1 means that no shop page
        // was asked for.
        Assert.Equal(toasts + 1, UiRoot.Inst.NumChildren);
        FuncOpenMGR.Inst.UnlockFunc.Add(2018);
        FuncOpenMGR.Inst.UnlockFunc.Add(1001);
        ((UiButton)bar.CoinLable!).FireClick();
        Assert.Equal((2, 9), (ShopPanel.Instance.RequestedPage, ShopPanel.Instance.RequestedSection));
        Step(1f);
        Assert.Equal(MainPanelType.ShopPanel, MainBasePanel.Instance.CurrentPage);
    }

    [Fact]
    public void Closing_the_veteran_tip_starts_the_next_guide_step_then_calls_back_then_reports_the_click()
    {
        Lobby();
        var order = new List<string>();
        GameEvents.GuideClick.Listen(id => order.Add("click " + id));
        var tip = BuffTipsPop.Instance;
        // The callback writes down the guide step current at the time it runs, so the recorded
        // text itself shows that 1502 had already started.
        tip.ShowPanel(() => order.Add("callback after guide " + GuidePanel.Instance.mCurGuideId));
        Assert.True(tip.Visiable());
        // A full-screen tip that closes on a tap must say so.
        Assert.False(string.IsNullOrWhiteSpace(tip.view!.GetChild<UiText>("tips")?.Text));
        tip.view!.OnClick.Call();
        Assert.False(tip.Visiable());
        Assert.Equal(["callback after guide 1502", "click 1502"], order);
    }

    [Fact]
    public void Every_button_path_of_the_shipped_tables_on_the_lobby_or_the_fight_tab_finds_its_button()
    {
        Lobby();
        var tav = TavManager.GetSingleton();
        var paths = new List<string>();
        for (int i = 0; i < tav.FuncOpenTable!.RowNum; i++) paths.Add(tav.FuncOpenTable.GetDataByRow(i)!.TargetBtnPath);
        // A guide row may have no button path; it becomes an empty string, which the filter below
        // drops.
        for (int i = 0; i < tav.GuideTable!.RowNum; i++) paths.Add(tav.GuideTable.GetDataByRow(i)!.BtnPath ?? "");
        var lobbyPaths = paths.Where(p => p.StartsWith("MainBasePanel.", StringComparison.Ordinal) || p.StartsWith("CombatPanel.", StringComparison.Ordinal)).ToList();
        // Guards the loop below, which would pass without checking anything if the filter matched
        // no path.
        Assert.NotEmpty(lobbyPaths);
        foreach (var path in lobbyPaths) Assert.True(UIManager.GetUIByPath(path) is UiButton, path);
    }

    [Fact]
    public void An_announced_feature_flies_its_icon_onto_its_lobby_button()
    {
        var lobby = Lobby();
        var ani = FuncOpenAni.Instance;
        bool closed = false;
        // 1002 is the second tab's feature, so the target is bottom button 1.
        ani.ShowPanel(1002, () => closed = true);
        Assert.Same(lobby.mBottomBtns[1], ani.m_Target);
        Step(4f);
        Assert.True(closed);
        // The icon changes size on its way and must end exactly as large as the button.
        Assert.Equal(lobby.mBottomBtns[1]!.Size, ani.m_Icon!.Size);
    }
}

/// <summary>The lobby's entry chain over the real screens it opens.</summary>
public sealed class LobbyEntryChainTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly ShellWorld w;
    public LobbyEntryChainTests(AfterStartUp started) => w = new ShellWorld(from: started);
    public void Dispose() => w.Dispose();

    /// <summary>
    /// Lets the ordinary start-up run its chain quietly, then sets the lobby's flags and stamps
    /// back, so that the test's own CheckFuncAni() call counts as the first of the day. A test that
    /// wants the sign-in already done has to stamp it again after this call.
    /// </summary>
    private MainBasePanel Lobby()
    {
        // Signed today, so the start-up's own run of the chain shows no sign-in.
        w.StartAgainWith([TutorialManager.FirstGuideID, 1090], p => p.SaveOneOpenFunc(SignIn.SignStamp, -2));
        var lobby = MainBasePanel.Instance;
        // The guide's feature steps are behind this account, so features opened here lead to no guide step.
        foreach (var g in new[] { 2001, 2002, 2003, 2004, 2005 }) Player.Inst.EndGuide(g);
        // As at the first opening, with the sign-in not yet done today and the offline reward open.
        lobby.isFirstOpen = lobby.isNewDayOpen = lobby.isBuyCallBack = true;
        Player.Inst.RemoveFuncSave("Sign");
        // Added only when missing, so the list does not get the same feature twice.
        if (!FuncOpenMGR.Inst.IsFuncOpen(1012)) FuncOpenMGR.Inst.UnlockFunc.Add(1012);
        // Waiting announcements would come before the sign-in, so the queue starts empty.
        FuncOpenMGR.Inst.WillLockFunc.Clear();
        return lobby;
    }

    /// <summary>Two hours away, as the offline reward measures it.</summary>
    private static void AwayTwoHours() => Player.Inst.SaveOneOpenFunc(OfflinePanel.OfflineStamp, DateEx.Now - 7200);

    /// <summary>One live time-limited offer of each kind given, and no other.</summary>
    private static void LiveGifts(params int[] kinds)
    {
        var shop = ShopMGR.Inst;
        // Offers left over from start-up are removed and the type list is set up again before the
        // wanted kinds are pushed.
        shop.ShopLData.TimeGiftShowList.Data.Clear();
        shop.InitTimeGiftShowTypeList();
        foreach (var k in kinds) shop.CheckTimeGiftPush(1001, (ShopMGR.TimeGiftType)k);
    }

    /// <summary>Closes the time-limited gift pop-up as long as the chain keeps showing it; the kinds it showed.</summary>
    private List<int> GiftKindsShown()
    {
        var kinds = new List<int>();
        var popup = ShopTimeGiftSecondPanel.Instance;
        while (popup.Visiable() && kinds.Count < 10)
        {
            // The kind is read before closing, because closing lets the chain show the next gift
            // in the same pop-up. The limit of 10 stops a chain that never ends.
            kinds.Add(popup.m_Type);
            popup.ClosePanel();
        }
        return kinds;
    }

    [Fact]
    public void The_chain_runs_sign_in_offline_reward_and_the_days_gifts_in_order_as_each_screen_closes()
    {
        var lobby = Lobby();
        // The shipped soldier and stage gifts are pushed once a day.
        LiveGifts(1, 3);
        // Without time away the offline screen has nothing to pay and is left out of the chain.
        AwayTwoHours();
        // The return value tells whether an announcement started, not whether a screen opened: it
        // is false here although the sign-in appears.
        Assert.False(lobby.CheckFuncAni());
        Assert.True(SignIn.Instance.Visiable());
        Assert.False(OfflinePanel.Instance.Visiable());
        // Closed without a claim: the chain still goes on to the offline reward.
        SignIn.Instance.m_ReturnBtn!.FireClick();
        Assert.True(OfflinePanel.Instance.Visiable());
        Assert.False(ShopTimeGiftSecondPanel.Instance.Visiable());
        w.Headless.StepSeconds(SettingPanel.Vconfiger + 0.5f);
        OfflinePanel.Instance.m_NoBtn!.FireClick();
        // The gifts do not have to follow at once; these seconds let the offline reward finish and
        // close.
        w.Headless.StepSeconds(4f);
        Assert.False(OfflinePanel.Instance.Visiable());
        Assert.Equal([1, 3], GiftKindsShown());
        Assert.False(lobby.isFirstOpen);

        // A second run the same day: the sign-in is offered again (not signed yet), closing it ends the chain.
        lobby.CheckFuncAni();
        Assert.True(SignIn.Instance.Visiable());
        // No continuation was handed to the sign-in this time, so closing it leads to nothing
        // further.
        Assert.Null(SignIn.Instance.m_callBack);
        SignIn.Instance.m_ReturnBtn!.FireClick();
        Assert.False(OfflinePanel.Instance.Visiable());
        Assert.Empty(GiftKindsShown());
    }

    [Fact]
    public void A_day_already_signed_and_nothing_to_pay_go_straight_to_the_gifts()
    {
        var lobby = Lobby();
        // Stamped after Lobby(), which removes the stamp. No time away is set either, so both
        // screens before the gifts drop out.
        Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
        // A stage gift pushed at every chain, so only the chain's own flags decide.
        TavManager.GetSingleton().ShopTimeGiftsTable!.GetDataByRow(3)!.PopType = 3;
        LiveGifts(3);
        lobby.CheckFuncAni();
        Assert.False(SignIn.Instance.Visiable());
        Assert.False(OfflinePanel.Instance.Visiable());
        Assert.Equal([3], GiftKindsShown());
        // After a day change they start again; without one they do not.
        lobby.CheckFuncAni();
        Assert.Empty(GiftKindsShown());
        // Raises the day change itself, so the system clock does not have to move.
        GameEvents.NewDay.Raise();
        lobby.CheckFuncAni();
        Assert.Equal([3], GiftKindsShown());
    }

    [Fact]
    public void One_announcement_a_run_then_the_chain_goes_on_and_the_next_waits()
    {
        var lobby = Lobby();
        var rows = FuncOpenMGR.Inst.FuncOpenTable!;
        // Picks the first two rows with a real icon; rows with "0" are opened without an
        // announcement and would not test the queue.
        var shows = Enumerable.Range(0, rows.RowNum).Select(rows.GetDataByRow).Where(r => r != null && r.UnlockIcon != "0").Take(2).Select(r => r!.ID).ToList();
        Assert.Equal(2, shows.Count);
        foreach (var id in shows)
        {
            if (!FuncOpenMGR.Inst.IsFuncOpen(id)) FuncOpenMGR.Inst.UnlockFunc.Add(id);
            FuncOpenMGR.Inst.WillLockFunc.Add(id);
        }
        // True says that an announcement is running, and the sign-in has to wait for its end.
        Assert.True(lobby.CheckFuncAni());
        Assert.True(FuncOpenAni.Instance.Visiable());
        Assert.False(SignIn.Instance.Visiable());
        w.Headless.StepSeconds(4f);
        Assert.False(FuncOpenAni.Instance.Visiable());
        Assert.True(SignIn.Instance.Visiable());
        // One run uses up one entry, and the second stays queued until the next run.
        Assert.Equal([shows[1]], FuncOpenMGR.Inst.WillLockFunc);

        var firstStart = FuncOpenAni.Instance.m_StarPos;
        Assert.True(lobby.CheckFuncAni());
        // The first flight moved the icon to its button; the second must begin from the same
        // starting point as before.
        Assert.Equal(firstStart, new Vector2(FuncOpenAni.Instance.m_Icon!.X, FuncOpenAni.Instance.m_Icon.Y));
        Assert.Empty(FuncOpenMGR.Inst.WillLockFunc);
    }

    [Fact]
    public void Undelivered_orders_are_granted_first_and_the_gifts_start_when_their_popup_closes()
    {
        var lobby = Lobby();
        LiveGifts(1);
        Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
        w.Main.mNoneDealOrders = [new Phalanx.Protocol.shop_checkDealNotDone.Response.BodyDetail { orderId = "order-1", itemId = "10010", num = 1 }];
        int diamonds = Player.Inst.Diamonds;
        lobby.CheckFuncAni();
        Assert.True(Player.Inst.Diamonds > diamonds);
        // The orders are already credited, but the gifts wait until the pop-up that shows them is
        // closed.
        Assert.False(ShopTimeGiftSecondPanel.Instance.Visiable());
        Assert.False(lobby.isBuyCallBack);
        CongratulationsPanel.Instance.ClosePanel();
        Assert.Equal([1], GiftKindsShown());

        // Granted once a run; with the start-up list kept, a later day change does not start the gifts through the chain.
        int granted = Player.Inst.Diamonds;
        // Without its stamp the gift would be allowed again today, so only the chain's own flags
        // can hold it back.
        Player.Inst.RemoveFuncSave(ShopTimeGiftSecondPanel.StampOf(1));
        GameEvents.NewDay.Raise();
        lobby.CheckFuncAni();
        // The order list is still set, so an unchanged balance shows that a second run does not
        // grant it twice.
        Assert.Equal(granted, Player.Inst.Diamonds);
        Assert.Empty(GiftKindsShown());
    }

    [Fact]
    public void A_guide_step_at_the_first_opening_still_hands_over_the_undelivered_orders_and_the_gifts_wait_for_the_next_run()
    {
        var lobby = Lobby();
        LiveGifts(1);
        // The hero page's guide step is due again.
        Player.Inst.PlayerData.GuideList.Data.Remove(2001);
        // The step belongs to the hero page, so its feature must be open for the guide to start
        // it.
        if (!FuncOpenMGR.Inst.IsFuncOpen(1002)) FuncOpenMGR.Inst.UnlockFunc.Add(1002);
        w.Main.mNoneDealOrders = [new Phalanx.Protocol.shop_checkDealNotDone.Response.BodyDetail { orderId = "order-1", itemId = "10010", num = 1 }];
        int diamonds = Player.Inst.Diamonds;
        lobby.CheckFuncAni();
        // The guide takes the screen in place of the sign-in and the offline reward, yet the
        // orders are granted in the same run.
        Assert.Equal(2001, GuidePanel.Instance.mCurGuideId);
        Assert.True(Player.Inst.Diamonds > diamonds);
        Assert.False(lobby.isFirstOpen);
        Assert.False(OfflinePanel.Instance.Visiable());
        CongratulationsPanel.Instance.ClosePanel();
        // Closing the pop-up does not start the gifts here, although it does when no guide step is
        // running.
        Assert.Empty(GiftKindsShown());

        // The next run, with the step behind the player: no second grant, and the day's gifts start.
        int granted = Player.Inst.Diamonds;
        // Finishes the step and then closes its panel; the sign-in stamp below removes the next
        // obstacle, so the run reaches the gifts.
        Player.Inst.EndGuide(2001);
        GuidePanel.Instance.ClosePanel();
        Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
        lobby.CheckFuncAni();
        Assert.Equal(granted, Player.Inst.Diamonds);
        Assert.Equal([1], GiftKindsShown());
    }

    [Fact]
    public void The_lobby_counts_the_daily_login_only_while_it_is_not_stamped_today()
    {
        Lobby();
        int logins = 0;
        GameEvents.TaskRefresh.Listen(a => { if (a[0] is TaskTP.Login) logins++; });
        // Counts the logins of a single day change: it resets the counter, raises the event and
        // returns what the listeners reported during it.
        int DayChange() { logins = 0; GameEvents.NewDay.Raise(); return logins; }
        // The task system counts one login at every day change; the lobby adds its own only when unstamped.
        int stamped = DayChange();
        Player.Inst.RemoveFuncSave("Login");
        // Without the stamp the lobby adds one login of its own and stamps the day again, which is
        // why the next change is back at the first count.
        Assert.Equal(stamped + 1, DayChange());
        Assert.Equal(stamped, DayChange());
    }

    [Fact]
    public void An_announcement_whose_button_path_names_nothing_closes_and_the_chain_goes_on()
    {
        Lobby();
        var row = FuncOpenMGR.Inst.FuncOpenTable!.GetDataByID(1012)!;
        // A row without an icon would close at once by another route, so this keeps the test on
        // the announcement path.
        Assert.NotEqual("0", row.UnlockIcon);
        bool called = false;
        FuncOpenAni.Instance.ShowPanel(1012, () => called = true);
        // No button was found for the row's path; the announcement still runs and must end with
        // its callback.
        Assert.Null(FuncOpenAni.Instance.m_Target);
        w.Headless.StepSeconds(3f);
        Assert.True(called);
        Assert.False(FuncOpenAni.Instance.Visiable());
    }

    [Fact]
    public void A_log_out_during_an_announcement_closes_it_without_going_on_with_the_chain()
    {
        var lobby = Lobby();
        var id = Enumerable.Range(0, FuncOpenMGR.Inst.FuncOpenTable!.RowNum).Select(FuncOpenMGR.Inst.FuncOpenTable.GetDataByRow).First(r => r!.UnlockIcon != "0")!.ID;
        if (!FuncOpenMGR.Inst.IsFuncOpen(id)) FuncOpenMGR.Inst.UnlockFunc.Add(id);
        FuncOpenMGR.Inst.WillLockFunc.Add(id);
        Assert.True(lobby.CheckFuncAni());
        // Leads to the log-out while the icon is still flying and the chain's continuation is
        // pending.
        w.Native.Answer(7, 1);
        w.PumpUntil(() => !w.Main.AppStart, "the log-out");
        // As long as a whole announcement takes in the other tests, so a continuation that fires
        // late would be seen.
        w.Headless.StepSeconds(4f);
        Assert.False(FuncOpenAni.Instance.Visiable());
        Assert.False(SignIn.HasInstance && SignIn.Instance.Visiable());
        Assert.False(GuidePanel.HasInstance && GuidePanel.Instance.Visiable());
        // The first opening is not used up, so the next entry still runs the whole chain.
        Assert.True(lobby.isFirstOpen);
    }

    [Fact]
    public void A_feature_without_an_announcement_icon_goes_straight_on()
    {
        Lobby();
        bool called = false;
        var quiet = Enumerable.Range(0, FuncOpenMGR.Inst.FuncOpenTable!.RowNum).Select(FuncOpenMGR.Inst.FuncOpenTable.GetDataByRow).First(r => r!.UnlockIcon == "0")!;
        FuncOpenAni.Instance.ShowPanel(quiet.ID, () => called = true);
        // No frame has run since ShowPanel, so the callback is called from within it.
        Assert.True(called);
        Assert.False(FuncOpenAni.Instance.Visiable());
    }
}

/// <summary>The rank award box's choice of milestones.</summary>
public sealed class StageAwardBoxTests
{
    // Milestones at packed levels 0, 27, 54, 81, 108 (one per stage of 27 levels); stage s starts at index s - 1.
    private static readonly int[] Ids = [0, 27, 54, 81, 108];
    /// <summary>
    /// Position s - 1 holds the place of stage s in the milestone list; -1 stands for a stage
    /// without one.
    /// </summary>
    private static readonly int[] Index = [0, 1, 2, 3, 4];

    /// <summary>
    /// Level 30 lies in the second stage (30 / 27 = 1), so milestone 1 is reached, the box starts
    /// at 0 and the next is 2. Level 110 lies in the fifth and last, so the box starts at 2 and
    /// next is -1.
    /// </summary>
    [Theory]
    // before the first milestone is passed beyond it: the first three, the first as next (page 1) ...
    [InlineData(new[] { 5, 27 }, new[] { 0, 1 }, 3, 1, 0, 0)]
    // ... on the first milestone: page 2, the second is next
    [InlineData(null, null, 0, 2, 0, 1)]
    // in the middle: the reached one with its neighbours (page 0)
    [InlineData(null, null, 30, 0, 0, 2)]
    [InlineData(null, null, 60, 0, 1, 3)]
    // the last one reached: the last three, no next (page 3)
    [InlineData(null, null, 110, 3, 2, -1)]
    public void The_box_shows_three_milestones_and_the_next_award(int[]? ids, int[]? index, int maxStage, int page, int first, int next)
    {
        // Rows with null use the five-milestone arrays above; 27 is the number of levels in a
        // stage.
        var (p, f, n) = CombatPanel.ChooseMilestones(ids ?? Ids, index ?? Index, maxStage, 27);
        Assert.Equal((page, first, next), (p, f, n));
    }

    [Fact]
    public void A_best_stage_without_its_own_milestone_counts_from_the_stage_before()
    {
        // Level 60 lies in stage 3 (60 / 27 = 2), whose entry is -1 here. The answer still matches
        // the one for the full index: first 1, next 3.
        var (p, f, n) = CombatPanel.ChooseMilestones(Ids, [0, 1, -1, 3, 4], 60, 27);
        Assert.Equal((0, 1, 3), (p, f, n));
    }
}
