/*
 * Opens the result screen and a chest opening through their developer scenes and checks both the
 * panels' state and the pixels drawn. Each test resets the game, sets a bare English
 * configuration, opens a window, registers the scenes and then opens one by name; a scene must be
 * registered before it can be opened. The panels are then read through their singletons. The list
 * of errors is checked after the window has closed, so anything recorded during closing counts as
 * well.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Shop;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>The result screen and a chest opening drawn in a real window, through their developer scenes.</summary>
[Collection("in-process window")]
public sealed class RewardScreenshotTests(XServer x) : InProcessWindowTest(x, "phalanx-reward-")
{
    [Fact]
    public void The_result_screen_shows_its_rank_its_award_rows_and_its_buttons()
    {
        ResetGame();
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        var host = new SceneHost();
        using (var view = OpenUiWindow(host, "Phalanx reward test"))
        {
            var window = view.Window;
            RewardScenes.Register();
            Assert.True(DeveloperScenes.TryOpen(RewardScenes.ResultScene, host));
            var result = ResultPanel.Instance;
            // 240 frames let the screen's entrance play out, so the rows and buttons are in place
            // when the picture is taken.
            window.StepFrames(30 * 8);
            var file = Path.Combine(Dir.FullName, "result.png");
            Assert.True(window.RunForScreenshot(1, file));
            var shot = Screenshot.Load(file);

            Assert.True(result.Visiable());
            // The developer scene supplies the battle's outcome, which is why an exact rank can be
            // expected here.
            Assert.Equal("Rank 2", result.m_Rank!.Text);
            AssertText(shot, "rank", result.m_Rank);
            AssertText(shot, "stair", result.m_TotalStair!);
            AssertText(shot, "the victory title", result.view!.GetChild("WinTitle")!);
            Assert.False(result.view.GetChild("LoseTitle")!.Visible);
            Assert.True(result.m_List!.NumChildren >= 3, "a chest, coins and experience");
            for (int i = 0; i < result.m_List.NumChildren; i++)
                AssertText(shot, $"award row {i}", ((UiComponent)result.m_List.GetChildAt(i)).GetChild("title")!);
            Assert.True(result.m_OK!.Visible && result.m_Bonus!.Visible);
            AssertText(shot, "OK button", result.m_OK.GetChild("title")!);
            AssertText(shot, "double button", result.m_Bonus.GetChild("title")!);

            // The won stage block is the one drawn: its medal's band is in the victory's colour.
            var lb = Letterbox.Fit(shot.Width, shot.Height);
            var band = result.m_StageWinLabel!.GetChild("band")!;
            // Samples one point of the band, 30 units from its left end and halfway down. Blue
            // must exceed red by more than 60: a pixel of 40, 80, 160 passes with a difference of
            // 120, while 100, 80, 160 fails at exactly 60.
            var p = lb.ToWindow(band.LocalToGlobal(new Vector2(30, band.Height / 2)));
            var px = shot.At((int)p.X, (int)p.Y);
            Assert.True(px.B > px.R + 60, $"the won stage block shows (blue), not the lost one: {px.R},{px.G},{px.B}");
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_chest_opening_flies_the_chest_contents_out_and_the_summary_follows_the_tap()
    {
        ResetGame();
        CommonData.SetInstance(new CommonData { Language = ELanguageType.ENG });
        var host = new SceneHost();
        using (var view = OpenUiWindow(host, "Phalanx reward test"))
        {
            var window = view.Window;
            RewardScenes.Register();
            Assert.True(DeveloperScenes.TryOpen(RewardScenes.ChestScene, host));
            var chest = OpenChestPanel.Instance;
            Assert.Equal(2, chest.mChestsAward.Count);
            // The first chest's contents have flown out and landed in their rows.
            bool Landed() => chest.m_AwardList!.Children.All(r => r.Alpha >= 1f && !UiTweens.IsTweening(r));
            // Stops at the first frame on which every row is opaque and at rest, for at most 90
            // frames. All also holds for an empty list, so the row count compared further down is
            // what proves that the awards are there.
            for (int f = 0; f < 90 && !Landed(); f++) window.StepFrames(1);
            Assert.True(Landed());
            var file = Path.Combine(Dir.FullName, "chest.png");
            Assert.True(window.RunForScreenshot(1, file));
            var shot = Screenshot.Load(file);

            Assert.True(chest.Visiable());
            // The index still points at the first of the two chests, so the rows are compared with
            // that chest's awards alone.
            Assert.Equal(0, chest.curChestNum);
            var rows = chest.m_AwardList!.Children.Cast<UiComponent>().ToList();
            Assert.Equal(chest.mChestsAward[0].Awards.Count, rows.Count);
            foreach (var (row, i) in rows.Select((r, i) => (r, i)))
            {
                Assert.Equal(1f, row.Alpha);
                AssertText(shot, $"award {i}", ((UiComponent)row.GetChild("Award")!).GetChild("title")!);
            }

            // Raises the background's click event directly as the tap. Although a second chest is
            // waiting, this one tap must bring up the summary within ten frames.
            chest.mBg!.OnClick.Call();
            window.StepFrames(10);
            var summary = Phalanx.Game.Ui.CongratulationsPanel.Instance;
            Assert.True(summary.Visiable());
            var sfile = Path.Combine(Dir.FullName, "summary.png");
            Assert.True(window.RunForScreenshot(1, sfile));
            var sshot = Screenshot.Load(sfile);
            var items = summary.m_list!.Children.Cast<UiComponent>().ToList();
            // The panel's own summary says how many tiles to expect, so the test needs no fixed
            // number of its own.
            Assert.Equal(chest.LastSummary.Count, items.Count);
            // The tile's rounded corner lets the celebration's rays behind it into the count's box.
            foreach (var (item, i) in items.Select((r, i) => (r, i))) AssertText(sshot, $"summary item {i}", item.GetChild("title")!, share: 0.85);
        }
        Assert.Empty(Errors);
    }
}
