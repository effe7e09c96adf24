/*
 * Walks the game's larger screens in English and Chinese and keeps a screenshot of each one it
 * checks. Three of the tests play the program twice on one data folder: a first run makes the
 * account, ends guides and saves, and a second run loads that account as a returning player would.
 * The last test opens developer scenes instead and needs no saved account. Keep takes the
 * pictures, AssertText and AssertPicture judge them, and the waiting helpers hold a test back
 * until the game reaches the state to be drawn. The language is chosen before a game or scene
 * starts, because the screens are built with it.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DevTools;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Native;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using Xunit.Abstractions;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>
/// Every big screen in a window under X, in both languages: named text rectangles hold glyphs and named
/// pictures are drawn from the atlas, not as flat placeholder blocks. The screenshots are kept in the
/// folder the test prints, for a person to look at.
/// </summary>
[Collection("in-process window")]
public sealed class ScreenTourTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-tour-")
{
    /// <summary>
    /// The folder lies beside the test's binaries, with one subfolder per language. Creating a
    /// folder that exists does nothing, and a later run writes to the same names.
    /// </summary>
    private static string KeptFolder(string lang)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens", lang);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Runs the given number of frames, saves the last picture and loads it back from the file, so
    /// the pixels checked are the ones a person will see. Names must differ within a language, or a
    /// later shot replaces an earlier one.
    /// </summary>
    private Screenshot Keep(DesktopWindow window, string lang, string name, int frames = 1)
    {
        var file = Path.Combine(KeptFolder(lang), name + ".png");
        Assert.True(window.RunForScreenshot(frames, file), $"the screenshot {name} was written");
        output.WriteLine($"screenshot: {file}");
        return Screenshot.Load(file);
    }

    /// <summary>An atlas picture drawn in the node's rectangle: not a placeholder, and not one flat block of colour.</summary>
    private static void AssertPicture(Screenshot shot, string what, UiNode node)
    {
        // Only images and loaders carry a picture. Any other kind of node gives null here and
        // fails the next line with "no picture".
        var pic = node switch { UiImage i => i.Picture, UiLoader l => l.Picture, _ => null };
        Assert.True(pic is { IsPlaceholder: false }, $"{what}: {(pic == null ? "no picture" : pic.Name + " is a placeholder")}");
        var (ink, area) = UiScreenshotTests.InkIn(shot, node);
        // At least 6 percent of the rectangle must vary: a 40 by 40 icon has 1600 pixels and needs
        // 96. An area of zero fails, so a node outside the picture cannot pass.
        Assert.True(area > 0 && ink >= area * 0.06, $"{what}: only {ink} of {area} pixels vary, a flat block");
    }

    /// <summary>The player's choice in settings.json, taken as the desktop program takes it at start.</summary>
    private static void ChooseLanguage(Phalanx.Host.Platform.DataFolder data, string lang)
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert a
        // value, so "zh" writes { "language": "zh" }.
        File.WriteAllText(data.SettingsFile, $$"""{ "language": "{{lang}}" }""");
        var settings = Phalanx.Host.Platform.HostSettings.Load(data);
        // The lookup passed in answers null to whatever it is asked, so nothing from the machine
        // running the test comes in through it.
        GameLanguage.Chosen = GameLanguage.Choose(settings.Language, _ => null);
    }

    public override void Dispose()
    {
        // Static state: a language left here would reach the next test's game.
        GameLanguage.Chosen = null;
        base.Dispose();
    }

    /// <summary>The first run, which makes the account and puts its tutorials behind it (and, when asked, opens every
    /// feature), saved for the returning player's run.</summary>
    private void FirstRun(Phalanx.Host.Platform.DataFolder data, bool everyFeature)
    {
        // The game is disposed when this method returns. That ends the first run before the caller
        // starts the second one on the same folder.
        using var first = StartGame(data, "Phalanx tour");
        TapThrough(first);
        // The same ids as in AllGuides, except that 1002 and 1003 are missing here. A new guide
        // that would cover the lobby has to be added to both lists.
        foreach (var g in new[] { 1000, 1061, 1070, 1071, 1090, 1100, 1101, 1311, 1314, 1330, 1331, 1501, 1502, 1520, 1521, 4000, 4020, 4021, 6003, 2001, 2002, 2003, 2004, 2005 })
            Player.Inst.EndGuide(g);
        if (everyFeature)
        {
            var open = Player.Inst.PlayerData.UnlockFunc.Data;
            // The Contains test keeps an id that the account already has from being listed twice.
            foreach (var id in Phalanx.Game.Unlocks.FuncOpenMGR.Inst.FuncOpenTable!.mIDMap.Keys) if (!open.Contains(id)) open.Add(id);
            // The list was changed directly, so the save flag is raised by hand to get the change
            // written.
            Player.Inst.mSaveFlag = true;
        }
        // Without this wait the run could be closed before the account is on disk, and the second
        // run would not find the guides ended.
        WaitForSave(first);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_loading_screen_the_lobby_s_five_pages_and_the_settings_are_drawn_with_texts_and_pictures(string lang)
    {
        // Both runs share this folder; it is the only thing that carries the account and the
        // language from the first to the second.
        var (data, _) = OpenDataFolder();
        ChooseLanguage(data, lang);

        // A returning player: the first run makes the account and its tutorials are then behind it.
        FirstRun(data, everyFeature: false);

        using var run = StartGame(data, "Phalanx tour");
        var loading = run.Main.LoadingUI!;
        // The limit is on the clock and not on frames, since the time that loading takes depends
        // on the machine.
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!(loading.BGBtn!.VisibleInTree && loading.IsShown))
        {
            Assert.True(DateTime.UtcNow < limit, "the loading screen never waited for the tap");
            run.Window.StepFrames(1);
        }
        var shot = Keep(run.Window, lang, "loading", 10);
        AssertText(shot, "the tap prompt", loading.BGBtnText!);
        AssertText(shot, "the version", loading.Version!, atLeast: 5);

        TapThrough(run);
        // Proves that the choice written to the settings file got as far as the loaded
        // configuration, before any screen is judged in that language.
        Assert.Equal(lang == "zh" ? ELanguageType.CHN : ELanguageType.ENG, CommonData.Instance.Language);
        // The day's sign-in opens over the lobby first; closing it unclaimed lets the entry chain go on.
        for (int f = 0; f < 600 && !(SignIn.HasInstance && SignIn.Instance.Visiable()); f++) run.Window.StepFrames(1);
        // The loop above also ends after 600 frames, so the condition is asserted again here.
        // HasInstance is asked first, so Instance is not touched before the panel exists.
        Assert.True(SignIn.HasInstance && SignIn.Instance.Visiable(), "the sign-in opens over the lobby");
        run.Window.StepFrames(20);
        shot = Keep(run.Window, lang, "sign-in");
        AssertText(shot, "the sign-in title", SignIn.Instance.view!.GetChild("title")!);
        SignIn.Instance.ClosePanel();
        run.Window.StepFrames(30);
        var lobby = MainBasePanel.Instance;
        // The order must match the values of MainPanelType, because the index is cast to it below.
        // The names only label files and messages: index 2 gives "lobby-3-fight".
        string[] pages = ["shop", "heroes", "fight", "soldiers", "skills"];
        for (int i = 0; i < pages.Length; i++)
        {
            lobby.ShowPanel((MainPanelType)i);
            run.Window.RunFrames(20);
            shot = Keep(run.Window, lang, $"lobby-{i + 1}-{pages[i]}");
            // The bottom bar is checked again on every page, so a button that loses its title or
            // icon when a certain page is selected is caught.
            for (int b = 0; b < lobby.mBottomBtns.Length; b++)
            {
                var button = (UiComponent)lobby.mBottomBtns[b]!;
                AssertText(shot, $"{pages[i]}: bottom button {b} title", button.GetChild("title")!, atLeast: 8);
                AssertPicture(shot, $"{pages[i]}: bottom button {b} icon", button.GetChild("icon")!);
            }
            var coins = TopMoneyPanel.Instance.CoinLable!;
            AssertText(shot, $"{pages[i]}: the coins", coins.GetChild("title")!, atLeast: 5);
        }

        // The loop ended on the last page, so the fight tab is brought back before its own parts
        // are checked.
        lobby.ShowPanel(MainPanelType.CombatPanel);
        run.Window.StepFrames(20);
        var fight = CombatPanel.Instance;
        shot = Keep(run.Window, lang, "fight-tab");
        AssertText(shot, "the fight button", fight.FightBtn!.GetChild("title")!);
        AssertPicture(shot, "the fight button's energy", fight.FightBtn.GetChild("icon")!);
        AssertPicture(shot, "the map", fight.m_Map_Bg!);

        SettingPanel.Instance.ShowPanel();
        run.Window.StepFrames(20);
        var settings = SettingPanel.Instance;
        shot = Keep(run.Window, lang, "settings");
        AssertText(shot, "the settings title", settings.m_title!);
        AssertText(shot, "the version", settings.m_Ver!, atLeast: 5);
        Assert.Empty(Errors);
    }

    /// <summary>A lobby dialog of the tour: how it opens, the texts under its view that must show glyphs, and its
    /// buttons that show a drawn sign (close, back, dice) where a letter stood.</summary>
    private sealed record Dialog(string Shot, Action Show, Func<UiComponent> View, string[] Texts, string[] Signs);

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_lobby_s_dialogs_are_drawn_with_their_titles_signs_and_pictures(string lang)
    {
        var (data, _) = OpenDataFolder();
        ChooseLanguage(data, lang);
        // A returning player past the first guides, with every feature open, so each dialog has its button.
        FirstRun(data, everyFeature: true);
        using var run = StartGame(data, "Phalanx tour");
        TapThrough(run);
        // Here the sign-in is not required, unlike in the test of the lobby's pages. It is waited
        // for only so that it can be closed before the first dialog opens.
        for (int f = 0; f < 600 && !(SignIn.HasInstance && SignIn.Instance.Visiable()); f++) run.Window.StepFrames(1);
        if (SignIn.HasInstance) SignIn.Instance.ClosePanel();
        run.Window.StepFrames(30);
        MainBasePanel.Instance.ShowPanel(MainPanelType.CombatPanel);
        // Show and View are delegates so that each panel is looked up when its turn comes. A view
        // is read only after Show has run and 20 frames have passed, and need not exist while this
        // array is built.
        var dialogs = new Dialog[]
        {
            new("shop-cards", () => ShopPanel.Instance.ShowPanel(1, 0), () => ShopPanel.Instance.view!, [], []),
            new("shop-store", () => ShopPanel.Instance.ShowPanel(2, 0), () => ShopPanel.Instance.view!, [], []),
            new("season-pass", () => Phalanx.Game.DailyTasks.DaliyTaskUI.Instance.ShowPanel(), () => Phalanx.Game.DailyTasks.DaliyTaskUI.Instance.view!, ["QuestName"], ["Back"]),
            new("achievements", () => Phalanx.Game.Achievements.AchievementUI.Instance.ShowPanel(), () => Phalanx.Game.Achievements.AchievementUI.Instance.view!, ["title"], ["back"]),
            new("ladder", () => Phalanx.Game.Ranking.RankRwardPanel.Instance.ShowPanel(), () => Phalanx.Game.Ranking.RankRwardPanel.Instance.view!, ["title"], ["ReturnBtn"]),
            new("naming-over-lobby", () => RenamePanel.Instance.ShowPanel(), () => RenamePanel.Instance.view!, ["title"], ["DicBtn", "ReturnBtn"]),
            new("redeem-code", () => CDKeyPanel.Instance.ShowPanel(), () => CDKeyPanel.Instance.view!, ["title"], ["ReturnBtn"]),
            new("energy-shop", () => Phalanx.Game.Energy.APsencePanel.Instance.ShowPanel(), () => Phalanx.Game.Energy.APsencePanel.Instance.view!, ["head"], ["ReturnBtn"]),
            new("first-charge", () => FristCharge.Instance.ShowPanel(), () => FristCharge.Instance.view!, ["title"], []),
            new("new-player-pack", () => NewGiftPanel.Instance.ShowPanel(), () => NewGiftPanel.Instance.view!, ["Name"], []),
            new("star-step", () => Phalanx.Game.Upgrades.UpStarPanel.Instance.ShowPanel(Player.Inst.PlayerData.FightHeroID, Phalanx.Game.Upgrades.UpStarPanel.HeroType, null),
                () => Phalanx.Game.Upgrades.UpStarPanel.Instance.view!, [], ["Btn_Return"]),
            new("quit", () => Phalanx.Game.Ui.ExitPanel.Instance.ShowPanel(), () => Phalanx.Game.Ui.ExitPanel.Instance.view!, [], []),
        };
        foreach (var d in dialogs)
        {
            d.Show();
            run.Window.StepFrames(20);
            var shot = Keep(run.Window, lang, d.Shot, 3);
            var view = d.View();
            Assert.True(view.VisibleInTree, $"{d.Shot} is shown");
            // The names are looked up among the view's own children, spelled as that view has
            // them, which is why both "Back" and "back" occur. An entry with two empty arrays,
            // such as "quit", proves only that the view is shown and keeps its picture.
            foreach (var t in d.Texts) AssertText(shot, $"{d.Shot}: {t}", view.GetChild(t)!, atLeast: 8);
            foreach (var b in d.Signs) AssertPicture(shot, $"{d.Shot}: the sign of {b}", ((UiComponent)view.GetChild(b)!).GetChild("icon")!);
            // Closes whatever the dialog left open, so it does not cover the next one. The walk
            // goes from the end, so a panel that leaves the list on closing does not shift those
            // still to be visited. The lobby's frame, its pages and the money bar are spared
            // because the next dialog opens over them.
            for (int i = PanelManager.sPanels.Count - 1; i >= 0; i--)
                if (PanelManager.sPanels[i] is var p && p.Visiable() && p is not MainBasePanel and not TopMoneyPanel and not CombatPanel and not ShopPanel
                    and not Phalanx.Game.Upgrades.LeaderUpPanel and not Phalanx.Game.Upgrades.SoldierUpPanel and not Phalanx.Game.Upgrades.SkillUpPanel) p.ClosePanel();
            run.Window.StepFrames(10);
        }
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void A_guide_step_is_drawn_with_its_speaker_s_name_and_words(string lang)
    {
        var (data, _) = OpenDataFolder();
        ChooseLanguage(data, lang);
        // The first run makes the account; its first tutorial is then behind it.
        using (var first = StartGame(data, "Phalanx tour"))
        {
            // Taps only as far as the hand-over and then ends only the first guide. That leaves
            // step 1090 to come up in the second run, where it is the one to be drawn.
            TapUntil(first, () => first.Main.AppStart, "the first hand-over", b => b.FireClick());
            Player.Inst.EndGuide(Phalanx.Game.Tutorial.TutorialManager.FirstGuideID);
            WaitForSave(first);
        }
        using var run = StartGame(data, "Phalanx tour");
        var guide = () => Phalanx.Game.Tutorial.GuidePanel.Instance;
        // The words are written out bit by bit, so the step counts as shown only when the visible
        // text equals the whole one. The length check is needed because two empty texts would be
        // equal before any words are set.
        bool Shown() => Phalanx.Game.Tutorial.GuidePanel.HasInstance && guide().mCurGuideId == 1090
            && guide().curStr.Length > 0 && guide().ShownText == guide().curStr;
        TapUntil(run, Shown, "the lobby's first guide step", b => b.FireClick());
        var shot = Keep(run.Window, lang, "guide", 2);
        var talk = guide().m_Talk2!;
        AssertText(shot, "the guide's words", talk.GetChild("title")!, atLeast: 15, share: 0.6);
        AssertText(shot, "the speaker's name", talk.GetChild("name")!, atLeast: 5);
        Assert.Empty(Errors);
    }

    /// <summary>Plays frames until <paramref name="done"/>; a battle's map loads in its own time on a busy machine.</summary>
    private static void StepUntil(GameRun run, Func<bool> done, string what)
    {
        // A timeout names the visible children of the UI root, which tells what was on the screen
        // in place of the thing waited for.
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, $"never happened: {what} (shown: {string.Join(", ", UiRoot.Inst.Children.Where(c => c.Visible).Select(c => c.Name))})");
            run.Window.StepFrames(1);
        }
    }

    /// <summary>
    /// Ended one by one in the first run of the long test below, so that no guide opens over the
    /// screens it draws.
    /// </summary>
    private static readonly int[] AllGuides =
    [
        1000, 1002, 1003, 1061, 1070, 1071, 1090, 1100, 1101, 1311, 1314, 1330, 1331, 1501, 1502, 1520, 1521, 4000, 4020, 4021,
        6003, 2001, 2002, 2003, 2004, 2005,
    ];

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_matching_a_lost_result_the_growth_hint_a_guide_hint_and_the_video_stand_in_are_drawn_with_their_texts(string lang)
    {
        var (data, _) = OpenDataFolder();
        ChooseLanguage(data, lang);
        // A returning player with every guide behind them and every feature open, so a loss offers the growth hint.
        using (var first = StartGame(data, "Phalanx tour"))
        {
            TapThrough(first);
            foreach (var g in AllGuides) Player.Inst.EndGuide(g);
            var open = Player.Inst.PlayerData.UnlockFunc.Data;
            foreach (var row in TavManager.GetSingleton().FuncOpenTable!)
                if (!open.Contains(row.ID)) open.Add(row.ID);
            // Adds the energy that one battle costs, so the fight button's click in the second run
            // can be paid for.
            Player.Inst.AddPhysical(CommonData.Instance.BattleCostPhysical, true);
            // Today's sign-in behind them too, so it does not open over the lobby.
            Player.Inst.SaveOneOpenFunc(SignIn.SignStamp, -2);
            Player.Inst.SavePlayerData();
            // The sign-in stamp, the features and the energy must all be on disk before this run
            // is disposed, since the second run knows only what was saved.
            WaitForSave(first);
        }
        using var run = StartGame(data, "Phalanx tour");
        TapThrough(run);
        run.Window.StepFrames(30);

        Click(CombatPanel.Instance.FightBtn!);
        StepUntil(run, () => Matching.HasInstance && Matching.Instance.Visiable(), "the matching screen");
        run.Window.StepFrames(10);
        var matching = Matching.Instance;
        var shot = Keep(run.Window, lang, "matching");
        // Single throws unless exactly one map name is visible, so this line also checks that the
        // names of the other maps are hidden.
        AssertText(shot, "the map's name", matching.m_MapNames.Single(n => n.VisibleInTree));
        AssertText(shot, "the players' count", matching.m_CurrentNum!, atLeast: 5);
        AssertText(shot, "the tip", matching.m_TipsText!);
        AssertText(shot, "the search", matching.m_SearchText!);
        AssertText(shot, "the tip's heading", matching.m_TipsTitle!, atLeast: 5);
        // The pictures are numbered from 1 and the controller from 0, so a selected index of 0
        // looks up "MapPic1".
        AssertPicture(shot, "the map's picture", matching.view!.GetChild("MapPic" + (matching.m_MapType!.SelectedIndex + 1))!);

        StepUntil(run, () => BattleManager.GetSingleton() is { } bm && bm.IsGameStartAndNoPause(), "the battle's start");
        // The world under the HUD, as the desktop program draws it, past the opening caption.
        var world = new BattleRenderLayer(run.Host);
        run.Window.Layers.Add(world);
        // The world was added to the window after the UI's layer, so the UI is placed over it
        // here; otherwise the HUD could end up behind the battle.
        run.Layer.Over(world);
        run.Window.StepFrames(30 * 4);
        var hud = ScenePanel.Instance;
        shot = Keep(run.Window, lang, "battle");
        AssertText(shot, "the soldiers' count", hud.m_MySoldierNumText!, atLeast: 5);
        AssertText(shot, "the legions left", hud.m_LeftArmyText!, atLeast: 5);
        AssertPicture(shot, "the hero's skill", hud.ActiveSkillBtn!.GetChild("icon")!);
        // The skill step's words speak of the skill button, so its talk box stands clear of it (the layout walk checks where).
        var skillStep = GuidePanel.Instance;
        // Starts the step by its id, without waiting for the battle to call for it. The panel is
        // closed again afterwards so that it does not lie over the result screen.
        skillStep.StartGuide(TutorialManager.SkillTutorialEndID);
        StepUntil(run, () => skillStep.ShownText == skillStep.curStr, "the skill step written out");
        shot = Keep(run.Window, lang, "guide-skill", 2);
        AssertText(shot, "the skill step's words", skillStep.m_Talk2!.GetChild("title")!);
        skillStep.ClosePanel();
        run.Window.StepFrames(5);
        var battle = BattleManager.GetSingleton()!;
        // Ends the battle at once with the losing rank, so no fight has to be played out. The
        // defeat title, and the growth hint after it, depend on this being a loss.
        battle.OnForceGameEnd(battle.LostRank(), false);
        var result = ResultPanel.Instance;
        // The button fades in, so being visible is not enough. At full alpha it can be read in the
        // picture and then clicked.
        StepUntil(run, () => result.m_OK!.Visible && result.m_OK.Alpha >= 1f, "the result's buttons");
        shot = Keep(run.Window, lang, "defeat", 30);
        AssertText(shot, "the defeat", result.view!.GetChild("LoseTitle")!);
        AssertText(shot, "the rank", result.m_Rank!);
        AssertPicture(shot, "the league medal", result.m_Medal!);
        AssertText(shot, "the OK button", result.m_OK!.GetChild("title")!);

        // The way back shows what the battle gave, then the growth hint over the fight tab.
        Click(result.m_OK);
        var gifts = () => CongratulationsPanel.HasInstance && CongratulationsPanel.Instance.Visiable();
        // The rewards come before the growth hint, and the click that closes them lets the hint
        // follow. Waiting for the hint straight away would run into the time limit.
        StepUntil(run, gifts, "the battle's rewards");
        run.Window.StepFrames(30);
        var given = CongratulationsPanel.Instance;
        shot = Keep(run.Window, lang, "rewards");
        AssertText(shot, "the rewards' title", given.m_title!);
        Click(given.m_BgBtn!);
        StepUntil(run, () => ToBeStrongerPanel.HasInstance && ToBeStrongerPanel.Instance.Visiable(), "the growth hint after the loss");
        run.Window.StepFrames(20);
        var hint = ToBeStrongerPanel.Instance.view!;
        shot = Keep(run.Window, lang, "get-stronger");
        AssertText(shot, "the growth hint's title", hint.GetChild("title")!);
        foreach (var b in new[] { "Button_HeroUp", "Button_SoldierUp" })
        {
            var way = (UiComponent)hint.GetChild(b)!;
            AssertText(shot, b, way.GetChild("title")!);
            AssertPicture(shot, b + "'s picture", way.GetChild("icon")!);
        }
        ToBeStrongerPanel.Instance.ClosePanel();
        run.Window.StepFrames(10);

        // The skill page's pointer: its button sits at the right edge, and the hint beside it stays in the window.
        var guide = GuidePanel.Instance;
        // Guide 2002 was ended in the first run; it is started by its id here all the same, only
        // to have its hint drawn.
        guide.StartGuide(2002);
        StepUntil(run, () => guide.ShownText == guide.curStr, "the guide hint written out");
        shot = Keep(run.Window, lang, "guide-hint", 2);
        var words = guide.m_Hit1!.GetChild("title")!;
        AssertText(shot, "the hint's words", words);
        // The node's size, taken as a local point, is its lower right corner, so X is the right
        // end of the hint's words in UI units. Only that side is compared with the window's width.
        var edge = words.LocalToGlobal(words.Size);
        Assert.True(edge.X <= UiRoot.Inst.Width, $"the hint ends at {edge.X}, past the window's edge");
        guide.ClosePanel();
        run.Window.StepFrames(5);

        // Asks for the video through the native bridge, using the placement of the result's double
        // button, so no result screen has to be open.
        NativeBridge.Current!.Call("videoAd", ResultPanel.DoubleVideoPlacement);
        shot = Keep(run.Window, lang, "video", 3);
        var caption = DesktopSdkOverlay.LayoutVideoCaption(Letterbox.DesignWidth, Letterbox.DesignHeight);
        // The caption is drawn by the overlay and is no node of the UI. A bare graph with the
        // caption's position and size stands in its place, because AssertText takes its rectangle
        // from a node.
        AssertText(shot, "the video's count-down", new UiGraph { Position = new Vector2(caption.X, caption.Y), Size = new Vector2(caption.W, caption.H) });
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(ELanguageType.ENG, "en")]
    [InlineData(ELanguageType.CHN, "zh")]
    public void The_result_and_a_chest_opening_are_drawn_with_texts_and_pictures(ELanguageType language, string lang)
    {
        // Each scene gets its own reset, configuration and window. The window is disposed at the
        // end of each pass, so the chest does not open over the result.
        foreach (var scene in new[] { RewardScenes.ResultScene, RewardScenes.ChestScene })
        {
            ResetGame();
            CommonData.SetInstance(new CommonData { Language = language });
            var host = new SceneHost();
            using var view = OpenUiWindow(host, "Phalanx tour");
            RewardScenes.Register();
            Assert.True(DeveloperScenes.TryOpen(scene, host));
            // A fixed 240 frames for either scene, long enough for the result's entrance or the
            // chest's awards to come to rest.
            view.Window.StepFrames(30 * 8);
            if (scene == RewardScenes.ResultScene)
            {
                var result = ResultPanel.Instance;
                var shot = Keep(view.Window, lang, "result");
                AssertText(shot, "the rank", result.m_Rank!);
                // The stair's number has its caption beside it.
                AssertText(shot, "the stair", result.m_TotalStair!, atLeast: 5);
                // The caption is looked up beside the number, under the same parent, so moving
                // either of them to another group breaks this line.
                AssertText(shot, "the stair's caption", result.m_TotalStair!.Parent!.GetChild("StairCaption")!, atLeast: 5);
                AssertText(shot, "the OK button", result.m_OK!.GetChild("title")!);
                AssertPicture(shot, "the league medal", result.m_Medal!);
            }
            else
            {
                var chest = OpenChestPanel.Instance;
                var shot = Keep(view.Window, lang, "chest");
                var rows = chest.m_AwardList!.Children.Cast<UiComponent>().ToList();
                Assert.NotEmpty(rows);
                foreach (var (row, i) in rows.Select((r, i) => (r, i)))
                {
                    var award = (UiComponent)row.GetChild("Award")!;
                    AssertText(shot, $"award {i}", award.GetChild("title")!);
                    // Fragments show their icon through the fragment mask.
                    var icon = award.GetChild("RewardMask") is UiComponent { Visible: true } mask ? mask.GetChild("icon")! : award.GetChild("icon")!;
                    AssertPicture(shot, $"award {i} icon", icon);
                }
            }
            // Only messages about missing pictures fail this test. The other tests here require
            // the list of errors to be empty.
            Assert.DoesNotContain(Errors, e => e.Contains("No picture"));
        }
    }
}
