using Phalanx.Game.App;
using Phalanx.Game.Tutorial;

namespace Phalanx.Desktop.Tests;

/// <summary>The desktop game as the program wires it (built-in server, SDK stand-in, first scene), in a window under X.</summary>
[Collection("in-process window")]
public sealed class StartUpWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-startup-")
{
    [Fact]
    public void From_an_empty_data_folder_a_tap_on_the_loading_screen_leads_to_the_first_tutorial_battle_and_its_welcome()
    {
        var (data, store) = OpenDataFolder();
        using var run = StartGame(data, "Phalanx start-up test");
        int taps = 0;
        // A new player lands in the first tutorial battle, greeted by its first guide step, typed out in full.
        static bool Greeted() => GuidePanel.HasInstance && GuidePanel.Instance.mCurGuideId == 1002
            && GuidePanel.Instance.curStr.Length > 0 && GuidePanel.Instance.ShownText == GuidePanel.Instance.curStr;
        TapUntil(run, Greeted, "the tutorial's welcome", button =>
        {
            button.FireClick();
            taps++;
        });
        Assert.InRange(taps, 1, 4);
        var pixels = Shot(run.Window, "welcome.png", frames: 2);
        run.Host.Quit();

        Assert.Equal("Map_Tutorial", Phalanx.Game.Battle.BattleManager.GetSingleton()?.SceneName);
        var talk = GuidePanel.Instance.m_Talk2!;
        AssertText(pixels, "the welcome text", talk.GetChild("title")!, atLeast: 15, share: 0.6);
        Assert.Empty(Errors);
        Assert.Equal(run.Main.mLoginInfo!.userId, store.GetString(Main.LogUID));
    }
}
