/*
 * Opens the season, quest and achievement pages one after another in a single window and checks
 * that each named text node has drawn glyphs in its screenshot. The game state is reset and filled
 * first, then each page is shown, stepped for some frames and captured. The pages share one window
 * and one error list, so their order matters.
 */
using Phalanx.Game.Achievements;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The season pass, the daily quests and the achievements drawn in a real window on the shipped tables.</summary>
[Collection("in-process window")]
public sealed class TaskScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-tasks-")
{
    [Fact]
    public void The_season_page_the_quest_page_and_the_achievements_draw_their_texts()
    {
        ResetGame();
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        var host = new SceneHost();
        using var view = OpenUiWindow(host, "Phalanx tasks test");
        var window = view.Window;

        // A fresh account two levels into the season.
        var player = FreshAccount();
        TaskSystem.GetSingleton().Logion();
        BattlePassMgr.GetSingleton().Init();
        UIManager.Init();
        // Set before the panel opens, so the page is built for an account at level 2 and not at a
        // fresh account's level.
        player.PassCard.LV = 2;

        var ui = DaliyTaskUI.Instance;
        ui.ShowPanel();
        UIManager.Inst.OnUpdate();
        window.StepFrames(10);
        var season = Shot(window, "season.png");
        AssertText(season, "season name", ui.m_QuestName!);
        AssertText(season, "season time", ui.m_SeasonLastTime!);
        AssertText(season, "level", ui.m_LevelNumber!);
        AssertText(season, "experience", ui.m_ProgressText!);
        // The first entry of the reward list stands for the others; its level number and free
        // reward are looked up in the season shot taken above.
        var first = ui.mPassCardsRwds[0];
        AssertText(season, "first level number", first.m_Level!);
        AssertText(season, "free reward count", first.m_Free.m_RewardItem!.m_Title!);
        AssertText(season, "claim all", ui.m_GetAll!.GetChild("title")!);

        // Switches the open panel to its second page; the frames stepped next let the change reach
        // the window before the capture.
        ui.m_Type!.SelectedIndex = 1;
        window.StepFrames(5);
        var quests = Shot(window, "quests.png");
        // Without this count an empty list would let the loop below pass with nothing checked.
        Assert.True(ui.m_QuestList!.NumChildren >= 3);
        foreach (var (row, i) in ui.m_QuestList.Children.Cast<UiComponent>().Select((r, i) => (new UI_Missionentry(r), i)))
        {
            AssertText(quests, $"quest {i}", row.m_Quest!);
            AssertText(quests, $"quest {i} progress", row.m_BarTitle!);
        }

        // Closed first, so the quest page cannot cover the achievement texts in the last
        // screenshot.
        ui.ClosePanel();
        var ach = AchievementUI.Instance;
        ach.ShowPanel();
        window.StepFrames(5);
        var lines = Shot(window, "achievements.png");
        var top = new UI_AchievementDetail((UiComponent)ach.m_list!.GetChildAt(0));
        AssertText(lines, "achievement title", top.m_TaskTitle!);
        AssertText(lines, "achievement step", top.m_TaskDetail!);
        AssertText(lines, "achievement progress", top.m_Progress.m_Title!);
        // Checked last, so an error logged on any of the three pages fails the test.
        Assert.Empty(Errors);
    }
}
