/*
 * Plays the game twice over one data folder to show that the lobby's first guide step appears for
 * a returning player. The first run creates the account, ends the first guide and waits for the
 * save; it is disposed before the second starts, since both use the same process-wide singletons.
 * The second taps through loading until the step's text is complete, then looks for it in a
 * screenshot.
 */
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;

namespace Phalanx.Desktop.Tests;

/// <summary>The lobby's first guide step drawn over the lobby in a window under X.</summary>
[Collection("in-process window")]
public sealed class GuideWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-guide-")
{
    [Fact]
    public void After_the_first_tutorial_the_lobby_opens_under_the_guide_s_first_step()
    {
        var (data, _) = OpenDataFolder();

        // The first run makes the account; its first tutorial is then behind it.
        using (var first = StartGame(data, "Phalanx guide test"))
        {
            TapUntil(first, () => first.Main.AppStart, "the first hand-over", b => b.FireClick());
            Player.Inst.EndGuide(TutorialManager.FirstGuideID);
            WaitForSave(first);
        }

        using (var run = StartGame(data, "Phalanx guide test"))
        {
            // HasInstance comes first so the wait can poll before the panel exists. The length
            // check keeps two empty strings from passing as a finished text.
            static bool Shown() => GuidePanel.HasInstance && GuidePanel.Instance.mCurGuideId == 1090
                && GuidePanel.Instance.curStr.Length > 0 && GuidePanel.Instance.ShownText == GuidePanel.Instance.curStr;
            TapUntil(run, Shown, "the lobby's first guide step", b => b.FireClick());
            Assert.Equal("Lobby", run.Main.HandedOverTo);
            Assert.True(MainBasePanel.Instance.Visiable());
            var shot = Path.Combine(Dir.FullName, "guide.png");
            Assert.True(run.Window.RunForScreenshot(2, shot));
            var pixels = Screenshot.Load(shot);
            var talk = GuidePanel.Instance.m_Talk2!;
            AssertText(pixels, "the guide's text", talk.GetChild("title")!, atLeast: 15, share: 0.6);
            var (ink, area) = UiScreenshotTests.InkIn(pixels, talk.GetChild("name")!);
            Assert.True(ink >= 5, $"{ink} glyph pixels of the speaker's name in {area}");
            Assert.Empty(Errors);
        }
    }
}
