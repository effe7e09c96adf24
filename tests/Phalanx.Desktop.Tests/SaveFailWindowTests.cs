/*
 * Runs the game's start-up in a window over a preference store whose saves fail as read-only,
 * steps frames until the save dialog is visible, then checks its text and that a screenshot shows
 * the reason and both buttons drawn.
 */
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Storage;

namespace Phalanx.Desktop.Tests;

/// <summary>A store that cannot be written, met at start-up in a window under X: the dialog the player reads.</summary>
[Collection("in-process window")]
public sealed class SaveFailWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-savefail-")
{
    [Fact]
    public void A_save_folder_that_cannot_be_written_is_shown_over_the_start_screen_with_retry_and_quit()
    {
        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        // Set before the game starts, because the test makes no save itself: the dialog has to
        // come from start-up alone.
        PersistenceHelper.Store = new MemoryPreferenceStore { FailSaves = StoreFault.ReadOnly };
        using var run = StartGame(data, "Phalanx save test");
        var limit = DateTime.UtcNow.AddSeconds(60);
        // HasInstance is asked first, so the loop reads Instance only once there is a panel.
        while (!(SaveFailPanel.HasInstance && SaveFailPanel.Instance.Visiable()))
        {
            Assert.True(DateTime.UtcNow < limit, "the save dialog never showed: " + string.Join("; ", Errors));
            run.Window.StepFrames(1);
        }
        var panel = SaveFailPanel.Instance;
        Assert.Equal(UIManager.GetLanguage(SaveTexts.ReadOnly), panel.Text);
        var shot = Path.Combine(Dir.FullName, "savefail.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        var pixels = Screenshot.Load(shot);
        AssertText(pixels, "the reason", panel.m_title!);
        AssertText(pixels, "the retry button", panel.m_Retry!.GetChild("title")!);
        AssertText(pixels, "the quit button", panel.m_Quit!.GetChild("title")!);
    }
}
