using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.Lobby;
using Phalanx.Game.Shop;
using Phalanx.Game.Energy;
using Phalanx.Game.Settings;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Resources;
using Phalanx.Host.Ui;
using Xunit.Abstractions;

namespace Phalanx.Game.Tests.Ui;

/// <summary>
/// Walks the screens a returning player reaches (with every guide step that speaks, a chest opening and a won
/// battle's result), in both languages, with the shipped fonts' own advances, and fails
/// where buttons cover each other, a hint lies under a button, a text spills out of its box, a character has no glyph in the
/// font atlas, a Chinese screen keeps Latin words, or a picture is still a generated placeholder.
/// </summary>
public sealed class LayoutWalkTests : IDisposable
{
    private readonly ITestOutputHelper output;

    public LayoutWalkTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => GameLanguage.Chosen = null;

    /// <summary>The atlas the window builds: the shipped codepoints, from the Latin font first, then the CJK one.</summary>
    private static GlyphMetrics ShippedMetrics()
    {
        var fonts = new[] { "Fonts/DejaVuSans", "Fonts/DroidSansFallbackFull" }
            .Select(f => FontFileMetrics.Read(ResourceStore.Current.FindFile(f) ?? throw new FileNotFoundException(f)))
            .ToArray();
        return FontFileMetrics.Combine(fonts, FontCodepoints.Shipped(), 40);
    }

    private static readonly int[] EveryGuide =
        [TutorialManager.FirstGuideID, 1061, 1071, 1090, 1101, 1331, 1521, 4021, 2004];

    private static readonly int[] AllGuides =
    [
        1000, 1002, 1003, 1061, 1070, 1071, 1090, 1100, 1101, 1311, 1314, 1330, 1331, 1501, 1502, 1520, 1521, 4000, 4020, 4021,
        6003, 2001, 2002, 2003, 2004, 2005,
    ];

    /// <summary>The fight tab's buttons that open a screen (the chests and the fight itself start a video or a battle).</summary>
    private static readonly string[] FightTabButtons =
    [
        "SetBtn", "SignBtn", "PassCardBtn", "AchievementBtn", "FirstRechargeBtn", "NewGiftBtn", "HeroTimeGift", "SoldierTimeGift",
        "SkillTimeGift", "StageTimeGift", "Stage", "BattleBuffBtn", "CoinBuffBtn",
    ];

    private static readonly Type[] Lobby =
        [typeof(MainBasePanel), typeof(TopMoneyPanel), typeof(ShopPanel), typeof(LeaderUpPanel), typeof(CombatPanel), typeof(SoldierUpPanel), typeof(SkillUpPanel)];

    private static void CloseAllBut(Type[] kept)
    {
        for (int i = PanelManager.sPanels.Count - 1; i >= 0; i--)
            if (PanelManager.sPanels[i] is var p && p.Visiable() && !kept.Contains(p.GetType())) p.ClosePanel();
    }

    [Theory]
    [InlineData(ELanguageType.CHN)]
    [InlineData(ELanguageType.ENG)]
    public void The_screens_of_a_returning_player_fit_in_both_languages(ELanguageType language)
    {
        GameLanguage.Chosen = language;
        var metrics = ShippedMetrics();
        using var w = new ShellWorld();
        w.StartAgainWith(EveryGuide, p => p.SaveOneOpenFunc(SignIn.SignStamp, -2));
        var report = new LayoutCheck.Report { Chinese = language == ELanguageType.CHN };

        // Every component of the package as its builder makes it: the captions it carries itself.
        foreach (var pkg in UiPackages.All)
            foreach (var name in pkg.ComponentNames.ToArray())
                LayoutCheck.Walk(pkg.CreateObject(name), metrics, name, report);

        // The lobby's five pages as the player opens them.
        var lobby = MainBasePanel.Instance;
        foreach (var page in Enum.GetValues<MainPanelType>())
        {
            lobby.ShowPanel(page);
            w.Headless.StepFrames(3);
            LayoutCheck.Walk(UiRoot.Inst, metrics, "root", report);
        }
        // The screens the fight tab's buttons open, one at a time.
        lobby.ShowPanel(MainPanelType.CombatPanel);
        w.Headless.StepFrames(3);
        foreach (var name in FightTabButtons)
        {
            if (CombatPanel.Instance.view!.GetChild(name) is not UiButton { Visible: true } b) continue;
            b.FireClick();
            w.Headless.StepFrames(20);
            LayoutCheck.Walk(UiRoot.Inst, metrics, "root after " + name, report);
            output.WriteLine(name + " -> " + string.Join(", ", UiRoot.Inst.Children.Where(c => c.Visible).Select(c => c.Name)));
            CloseAllBut(Lobby);
            w.Headless.StepFrames(20);
        }
        ExitPanel.Instance.ShowPanel();
        w.Headless.StepFrames(3);
        LayoutCheck.Walk(UiRoot.Inst, metrics, "root", report);
        ExitPanel.Instance.ClosePanel();

        // The lobby's dialogs that other taps open: the naming and redeem dialogs, the energy shop, a star step,
        // the first charge's day list, the growth hint and a feature's unlock show.
        var dialogs = new (string Name, Action Show)[]
        {
            ("naming", () => RenamePanel.Instance.ShowPanel()),
            ("redeem code", () => CDKeyPanel.Instance.ShowPanel()),
            ("energy shop", () => APsencePanel.Instance.ShowPanel()),
            ("star dialog", () => UpStarPanel.Instance.ShowPanel(Phalanx.Game.Progression.Player.Inst.PlayerData.FightHeroID, UpStarPanel.HeroType, null)),
            ("first charge days", () => FirstRechargeSecondPanel.Instance.ShowPanel()),
            ("growth hint", () => ToBeStrongerPanel.Instance.ShowPanel()),
            ("unlock show", () => Phalanx.Game.Unlocks.FuncOpenAni.Instance.ShowPanel(HeroMGR.FuncID, null)),
        };
        foreach (var (name, show) in dialogs)
        {
            show();
            w.Headless.StepFrames(20);
            LayoutCheck.Walk(UiRoot.Inst, metrics, name, report);
            CloseAllBut(Lobby);
            w.Headless.StepFrames(3);
        }

        // Every guide step that says something, over the lobby, once its words are written out in full.
        var guide = GuidePanel.Instance;
        foreach (var row in TavManager.GetSingleton().GuideTable!.mRows.Where(r => r.GuildText != 0))
        {
            // A step that points at a button of a lobby page shows over that page, as it does in play.
            if (Enum.TryParse<MainPanelType>(row.BtnPath.Split('.')[0], out var owner))
            {
                lobby.ShowPanel(owner);
                w.Headless.StepFrames(3);
            }
            WalkGuideStep(w, row.ID, metrics, report);
        }

        // A chest opening of two chests and a bundle, its awards all shown.
        CloseAllBut(Lobby);
        OpenChestPanel.Instance.ShowPanel(new Dictionary<int, int> { [3001] = 2, [20003] = 1 }, null);
        w.Headless.StepFrames(30 * 8);
        LayoutCheck.Walk(UiRoot.Inst, metrics, "chest opening", report);
        // The awards come out of the chest and stand in a row centred under it.
        var opening = OpenChestPanel.Instance;
        var tiles = opening.m_AwardList!.Children.Where(t => t.Visible && t.Alpha > 0).ToList();
        Assert.NotEmpty(tiles);
        var rowLeft = tiles.Min(t => t.LocalToGlobal(System.Numerics.Vector2.Zero).X);
        var rowRight = tiles.Max(t => t.LocalToGlobal(t.Size).X);
        var chestMiddle = opening.m_ChestPicture!.LocalToGlobal(opening.m_ChestPicture.Size * 0.5f).X;
        Assert.True(Math.Abs((rowLeft + rowRight) / 2 - chestMiddle) < 2f, $"the awards span {rowLeft:F0}..{rowRight:F0} under a chest centred at {chestMiddle:F0}");
        CloseAllBut(Lobby);
        w.Headless.StepFrames(3);

        // The result of a battle this player won in second place with a chest caught, its rewards counted in.
        var caught = Phalanx.Game.Battle.Pickups.ChestDropMgr.GetSingleton().GetBoxRewards;
        caught.Clear();
        caught[3001] = 1;
        ResultPanel.Instance.GameEnd(2, true);
        w.Headless.StepFrames(30 * 8);
        LayoutCheck.Walk(UiRoot.Inst, metrics, "result", report);

        AssertNoFaults(report);
    }

    /// <summary>Shows one guide step over what is open, once its words are written out in full, and checks it leaves the
    /// button it points at or speaks of in sight.</summary>
    private static void WalkGuideStep(ShellWorld w, int id, GlyphMetrics metrics, LayoutCheck.Report report, UiNode? names = null)
    {
        var guide = GuidePanel.Instance;
        guide.StartGuide(id);
        if (names != null) Assert.Same(names, guide.NamedButton);
        for (int f = 0; f < 30 * 20 && guide.curTalk is UiLabel && guide.ShownText != guide.curStr; f++) w.Headless.StepFrames(1);
        LayoutCheck.Walk(UiRoot.Inst, metrics, "guide step " + id, report);
        if (guide.NamedButton is { } named && guide.curTalk is { } talk) LayoutCheck.KeptClear(talk, named, "guide step " + id, report);
        guide.ClosePanel();
        w.Headless.StepFrames(3);
    }

    private static void AssertNoFaults(LayoutCheck.Report report)
    {
        var faults = report.Faults.Concat(report.Placeholders).Select(p => p.ToString()).Distinct().ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private string Shown() => string.Join(", ", UiRoot.Inst.Children.Where(c => c.Visible).Select(c => c.Name));

    /// <summary>
    /// One ordinary battle as the player plays it from the fight tab: the matching screen's two pages, the full HUD
    /// while the battle runs, the result of a win or a loss once its show is over, what the way back opens (the
    /// chest of the battle, the growth hint after a loss) and the fight tab under it.
    /// </summary>
    [Theory]
    [InlineData(ELanguageType.CHN, true)]
    [InlineData(ELanguageType.CHN, false)]
    [InlineData(ELanguageType.ENG, true)]
    [InlineData(ELanguageType.ENG, false)]
    public void A_battle_s_screens_from_the_matching_to_the_way_back_fit_in_both_languages(ELanguageType language, bool won)
    {
        GameLanguage.Chosen = language;
        var metrics = ShippedMetrics();
        using var w = new ShellWorld();
        // Every guide behind the player and every feature open, so the battle is an ordinary one under the full HUD and a
        // loss offers the growth hint.
        w.StartAgainWith(AllGuides, p =>
        {
            p.SaveOneOpenFunc(SignIn.SignStamp, -2);
            foreach (var row in TavManager.GetSingleton().FuncOpenTable!)
                if (!p.PlayerData.UnlockFunc.Data.Contains(row.ID)) p.PlayerData.UnlockFunc.Data.Add(row.ID);
        });
        var report = new LayoutCheck.Report { Chinese = language == ELanguageType.CHN };
        CloseAllBut(Lobby);
        MainBasePanel.Instance.ShowPanel(MainPanelType.CombatPanel);
        w.Headless.StepFrames(3);
        Player.Inst.AddPhysical(CommonData.Instance.BattleCostPhysical, true);

        // The step that opens the battle boosts speaks of their button on the fight tab.
        Assert.True(CombatPanel.Instance.m_BattleBuffBtn is { Visible: true }, "the battle boosts' button shown");
        WalkGuideStep(w, 6003, metrics, report, names: CombatPanel.Instance.m_BattleBuffBtn);

        CombatPanel.Instance.FightBtn!.FireClick();
        var matching = () => Matching.HasInstance && Matching.Instance.Visiable();
        w.PumpUntil(matching, "the matching screen");
        w.Headless.StepFrames(10);
        LayoutCheck.Walk(UiRoot.Inst, metrics, "matching", report);
        w.PumpUntil(() => !matching() || Matching.Instance.m_c1!.SelectedIndex == 1, "the matching countdown");
        if (matching()) LayoutCheck.Walk(UiRoot.Inst, metrics, "matching countdown", report);

        w.PumpUntil(() => BattleManager.GetSingleton() is { } bm && bm.IsGameStartAndNoPause(), "the battle's start");
        // Past the opening caption, with the counters, the minimap and the buttons filled in.
        w.Headless.StepSeconds(4);
        Assert.True(ScenePanel.Instance.Visiable(), Shown());
        LayoutCheck.Walk(UiRoot.Inst, metrics, "battle", report);
        output.WriteLine("battle -> " + Shown());
        // The skill steps speak of the hero's skill button, low on the right: their talk box must leave it in sight.
        Assert.True(ScenePanel.Instance.ActiveSkillBtn is { Visible: true }, "the skill button shown");
        foreach (var id in new[] { 1311, TutorialManager.SkillTutorialEndID })
            WalkGuideStep(w, id, metrics, report, names: ScenePanel.Instance.ActiveSkillBtn);

        var battle = BattleManager.GetSingleton()!;
        battle.OnForceGameEnd(won ? 1 : battle.LostRank(), won);
        w.Headless.StepFrames(2);
        if (GetSeniorChestPanel.HasInstance && GetSeniorChestPanel.Instance.Visiable())
        {
            LayoutCheck.Walk(UiRoot.Inst, metrics, "senior chest offer", report);
            GetSeniorChestPanel.Instance.m_CloseBtn!.FireClick();
        }
        var result = ResultPanel.Instance;
        w.PumpUntil(() => result.m_OK!.Visible && result.m_OK.Alpha >= 1f, "the result's buttons");
        w.Headless.StepSeconds(2);
        Assert.NotEmpty(result.m_List!.Children);
        LayoutCheck.Walk(UiRoot.Inst, metrics, won ? "victory" : "defeat", report);
        output.WriteLine("result -> " + Shown());

        result.m_OK!.FireClick();
        w.Headless.StepSeconds(8);
        if (OpenChestPanel.HasInstance && OpenChestPanel.Instance.Visiable())
        {
            LayoutCheck.Walk(UiRoot.Inst, metrics, "the battle's chest", report);
            output.WriteLine("chest -> " + Shown());
            OpenChestPanel.Instance.mBg!.OnClick.Call();
            w.Headless.StepSeconds(2);
        }
        if (CongratulationsPanel.HasInstance && CongratulationsPanel.Instance.Visiable())
        {
            LayoutCheck.Walk(UiRoot.Inst, metrics, "congratulations", report);
            CongratulationsPanel.Instance.ClosePanel();
        }
        w.PumpUntil(() => MainBasePanel.Instance.Visiable(), "the lobby after the result");
        w.Headless.StepSeconds(2);
        Assert.Equal(!won, ToBeStrongerPanel.HasInstance && ToBeStrongerPanel.Instance.Visiable());
        LayoutCheck.Walk(UiRoot.Inst, metrics, "back from the battle", report);
        output.WriteLine("back -> " + Shown());
        AssertNoFaults(report);
    }
}
