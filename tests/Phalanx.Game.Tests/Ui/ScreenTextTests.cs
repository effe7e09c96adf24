/*
 * Loads panels of the UI package through UIManager and checks the texts and visibility they have
 * once loaded. The constructor puts a five-row language table in place before any test loads its
 * panel, so the English column supplies the expected strings. Two tests then move a controller and
 * check what its pages show or hide.
 */
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

/// <summary>Texts the package's screens carry themselves, and captions that must show or go at the right moment.</summary>
public sealed class ScreenTextTests : UiGameTestBase
{
    public ScreenTextTests()
    {
        // The base constructor has already run UIManager.Init with its own table, so this replaces
        // that table afterwards.
        TavManagerLanguages();
    }

    /// <summary>
    /// The same table instance goes to TavManager and UIManager, so a lookup through either finds
    /// the same rows.
    /// </summary>
    private static void TavManagerLanguages() =>
        UIManager.languageTable = Phalanx.Game.Config.TavManager.GetSingleton().LanguageTable = Languages(
            (KXPackage.ExitTitle, "确定要退出游戏吗？", "Quit the game?"), (KXPackage.ExitStay, "返回", "Back"), (KXPackage.ExitQuit, "退出游戏", "Quit game"),
            (KXRewards.VictoryText, "胜利", "Victory"), (KXRewards.DefeatText, "失败", "Defeat"));

    [Fact]
    public void The_quit_confirmation_asks_its_question_and_labels_both_answers()
    {
        var exit = UIManager.LoadPanel("ExitPopup");
        Assert.Equal("Quit the game?", exit.GetChild<UiText>("title")!.Text);
        Assert.Equal("Back", ((UiButton)exit.GetChild("ReturnBtn")!).Title);
        Assert.Equal("Quit game", ((UiButton)exit.GetChild("Ok")!).Title);
    }

    [Theory]
    [InlineData(0, "WinTitle", "Victory")]
    [InlineData(1, "LoseTitle", "Defeat")]
    public void The_result_says_victory_or_defeat_and_its_star_bar_prints_no_raw_count(int page, string shown, string text)
    {
        var result = UIManager.LoadPanel("ResultPanel");
        result.GetController("WinOrLose")!.SelectedIndex = page;
        var title = result.GetChild<UiText>(shown)!;
        Assert.True(title.Visible);
        Assert.Equal(text, title.Text);
        Assert.False(result.GetChild(shown == "WinTitle" ? "LoseTitle" : "WinTitle")!.Visible);
        // Both blocks are checked whichever page is selected. A missing block or bar would throw
        // here, so the assertion passes only when the bar exists without a title.
        foreach (var block in new[] { "StageWin", "StageFall" })
            Assert.Null(result.GetChild<UiComponent>(block)!.GetChild<UiComponent>("Pro")!.GetChild("title"));
    }

    [Fact]
    public void A_locked_hero_page_hides_the_power_of_the_last_owned_hero()
    {
        var page = UIManager.LoadPanel("LeaderUpPanel");
        var power = page.GetChild<UiText>("power")!;
        var owned = page.GetController("c1")!;
        owned.SelectedIndex = 1;
        Assert.False(power.Visible);
        owned.SelectedIndex = 0;
        Assert.True(power.Visible);
    }
}
