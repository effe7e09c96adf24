/*
 * Draws the lobby's hero page, then its star dialog, in one window, and checks on a screenshot of
 * each that named texts show glyphs. The order matters: the game is reset and its configuration
 * reloaded before the window opens, and the account gets its features and fragments before the
 * panels are initialised. The dialog is reached by clicking the page's own star button, so that
 * path is tested too. The test ends by requiring that no error was recorded along the way.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The lobby's hero page and its star dialog drawn in a real window on the shipped tables.</summary>
[Collection("in-process window")]
public sealed class HeroScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-hero-")
{
    [Fact]
    public void The_hero_page_and_the_star_dialog_draw_their_texts()
    {
        ResetGame();
        // the shipped tuning, for its star colours, in English
        CommonData.SetInstance(null);
        // Reading Instance after it was set to null makes the configuration load again. The value
        // is dropped because the load itself is wanted, and LoadError on the next line tells
        // whether it worked.
        _ = CommonData.Instance;
        Assert.Null(CommonData.LoadError);
        CommonData.Instance.Language = ELanguageType.ENG;
        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx hero test");
        var window = view.Window;

        // A fresh account that has reached the hero page and the equipment, with fragments for a star.
        var player = FreshAccount();
        foreach (var f in new[] { HeroMGR.FuncID, Formula.EquipFuncId }) player.PlayerData.UnlockFunc.Data.Add(f);
        player.EndGuide(1090);
        var hero = TavManager.GetSingleton().HeroUpTable!.GetDataByID(player.PlayerData.FightHeroID)!;
        // The fragment item comes from the fighting hero's own table row, so the stock fits
        // whichever hero the fresh account starts with.
        ItemMGR.Inst.Items[hero.FragmentItem] = 100;
        UIManager.Init();

        MainBasePanel.Instance.ShowPanel(MainPanelType.LeaderUpPanel);
        window.StepFrames(30);
        var page = LeaderUpPanel.Instance;
        Assert.True(page.Visiable());
        var shot = Shot(window, "hero.png");
        AssertText(shot, "hero name", page.mName!);
        AssertText(shot, "power", page.mPower!);
        AssertText(shot, "level", page.mLevel!);
        AssertText(shot, "level-up cost", page.mLevelUpBtn!.GetChild("title")!);
        AssertText(shot, "first skill", page.mSkillBtns[0]!.GetChild("Tips")!);
        AssertText(shot, "first equipment bonus", page.mEquipValues[0]!);
        Assert.True(page.mStarBtn!.GetChild<UiComponent>("Star0")!.GetChild("light")!.Visible);

        page.mStarBtn.FireClick();
        window.StepFrames(10);
        var dialog = UpStarPanel.Instance;
        Assert.True(dialog.Visiable());
        var star = Shot(window, "star.png");
        AssertText(star, "fragments", dialog.m_Fragment!.GetChild("title")!);
        AssertText(star, "power before", dialog.m_Old!.Power!);
        AssertText(star, "power after", dialog.m_New!.Power!);
        AssertText(star, "star button", dialog.m_UpStarUP!.GetChild("title")!);
        dialog.ClosePanel();
        Assert.Empty(Errors);
    }
}
