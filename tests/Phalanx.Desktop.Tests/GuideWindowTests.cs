using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Ui;
using Phalanx.Game.App;
using Phalanx.Game.Progression;
using Phalanx.Game.Screens;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Desktop.Tests;

/// <summary>The lobby's first guide step drawn over the lobby in a window under X.</summary>
[Collection("in-process window")]
public sealed class GuideWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-guide-")
{
    private (SceneHost Host, DesktopLink Link, DesktopWindow Window, UiRenderLayer Layer, Main Main) Start(DataFolder data)
    {
        ResetGame();
        var host = new SceneHost();
        var link = DesktopLink.Start(data, HostSettings.Load(data), port: 0);
        link.Attach(host);
        var window = OpenWindow(host, "Phalanx guide test");
        window.Layers.Add(link.Overlay);
        var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        return (host, link, window, layer, Program.StartGame(host, window));
    }

    private void TapUntil(DesktopWindow window, Main main, Func<bool> done, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < limit, $"never happened: {what} ({string.Join("; ", Errors)})");
            window.RunFrames(1);
            var button = main.LoadingUI!.BGBtn!;
            if (button.VisibleInTree && main.LoadingUI.IsShown) button.FireClick();
        }
    }

    private static void Stop((SceneHost Host, DesktopLink Link, DesktopWindow Window, UiRenderLayer Layer, Main Main) run)
    {
        run.Host.Quit();
        run.Layer.Dispose();
        run.Window.Dispose();
        run.Link.Dispose();
    }

    [Fact]
    public void After_the_first_tutorial_the_lobby_opens_under_the_guide_s_first_step()
    {
        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        using var store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        PersistenceHelper.Store = store;

        // The first run makes the account; its first tutorial is then behind it.
        var first = Start(data);
        try
        {
            TapUntil(first.Window, first.Main, () => first.Main.AppStart, "the first hand-over");
            Player.Inst.EndGuide(TutorialManager.FirstGuideID);
            var limit = DateTime.UtcNow.AddSeconds(60);
            first.Window.RunFrames(2);
            while (Player.Inst.mSaveFlag || first.Main.isPushingData)
            {
                Assert.True(DateTime.UtcNow < limit, "the save never reached the server");
                first.Window.RunFrames(1);
            }
        }
        finally { Stop(first); }

        var run = Start(data);
        try
        {
            static bool Shown() => GuidePanel.HasInstance && GuidePanel.Instance.mCurGuideId == 1090
                && GuidePanel.Instance.curStr.Length > 0 && GuidePanel.Instance.ShownText == GuidePanel.Instance.curStr;
            TapUntil(run.Window, run.Main, Shown, "the lobby's first guide step");
            Assert.Equal("Lobby", run.Main.HandedOverTo);
            Assert.True(MainBasePanel.Instance.Visiable());
            var shot = Path.Combine(Dir.FullName, "guide.png");
            Assert.True(run.Window.RunForScreenshot(2, shot));
            var pixels = Screenshot.Load(shot);
            var talk = GuidePanel.Instance.m_Talk2!;
            var (ink, area) = UiScreenshotTests.InkIn(pixels, talk.GetChild("title")!);
            Assert.True(ink >= 15 && ink < area * 0.6, $"{ink} glyph pixels of the guide's text in {area}");
            (ink, area) = UiScreenshotTests.InkIn(pixels, talk.GetChild("name")!);
            Assert.True(ink >= 5, $"{ink} glyph pixels of the speaker's name in {area}");
            Assert.Empty(Errors);
        }
        finally { Stop(run); }
    }
}
