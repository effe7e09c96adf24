using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Ui;
using Phalanx.Game.App;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>The desktop game as the program wires it (built-in server, SDK stand-in, first scene), in a window under X.</summary>
[Collection("in-process window")]
public sealed class StartUpWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-startup-")
{
    [Fact]
    public void From_an_empty_data_folder_a_tap_on_the_loading_screen_leads_to_the_first_tutorial_battle_and_its_welcome()
    {
        ResetGame();

        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        using var store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        PersistenceHelper.Store = store;
        var host = new SceneHost();
        using var link = DesktopLink.Start(data, HostSettings.Load(data), port: 0);
        link.Attach(host);
        using var window = OpenWindow(host, "Phalanx start-up test");
        window.Layers.Add(link.Overlay);
        using var ui = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(ui);
        var main = Program.StartGame(host, window);

        // A generous limit: the built-in server and the stand-in answer in their own time.
        var limit = DateTime.UtcNow.AddSeconds(120);
        int taps = 0;
        // A new player lands in the first tutorial battle, greeted by its first guide step, typed out in full.
        static bool Greeted() => GuidePanel.HasInstance && GuidePanel.Instance.mCurGuideId == 1002
            && GuidePanel.Instance.curStr.Length > 0 && GuidePanel.Instance.ShownText == GuidePanel.Instance.curStr;
        while (!Greeted())
        {
            Assert.True(DateTime.UtcNow < limit, $"start-up never reached the tutorial's welcome (after {taps} taps; {string.Join("; ", Errors)})");
            window.RunFrames(1);
            var button = main.LoadingUI!.BGBtn!;
            if (button.VisibleInTree && main.LoadingUI.IsShown)
            {
                button.FireClick();
                taps++;
            }
        }
        Assert.InRange(taps, 1, 4);
        var shot = Path.Combine(Dir.FullName, "welcome.png");
        Assert.True(window.RunForScreenshot(2, shot));
        host.Quit();

        var pixels = Screenshot.Load(shot);
        Assert.Equal("Map_Tutorial", Phalanx.Game.Battle.BattleManager.GetSingleton()?.SceneName);
        var talk = GuidePanel.Instance.m_Talk2!;
        var (ink, area) = UiScreenshotTests.InkIn(pixels, talk.GetChild("title")!);
        Assert.True(ink >= 15 && ink < area * 0.6, $"{ink} glyph pixels of the welcome text in {area}");
        Assert.Empty(Errors);
        Assert.Equal(main.mLoginInfo!.userId, store.GetString(Main.LogUID));
    }
}
