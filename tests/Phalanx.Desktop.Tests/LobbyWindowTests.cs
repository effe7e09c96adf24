using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Sdk;
using Phalanx.Desktop.Tests.Ui;
using Phalanx.Desktop.Ui;
using Phalanx.Game.App;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Screens;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>A returning player's start in a window under X: the lobby after the tap, then a battle from the fight tab.</summary>
[Collection("in-process window")]
public sealed class LobbyWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-lobby-")
{
    private sealed record Run(SceneHost Host, DesktopLink Link, DesktopWindow Window, UiRenderLayer Layer, Main Main) : IDisposable
    {
        public void Dispose()
        {
            Host.Quit();
            Layer.Dispose();
            Window.Dispose();
            Link.Dispose();
        }
    }

    private Run Start(DataFolder data, string title)
    {
        ResetGame();
        var host = new SceneHost();
        var link = DesktopLink.Start(data, HostSettings.Load(data), port: 0);
        link.Attach(host);
        var window = OpenWindow(host, title);
        window.Layers.Add(link.Overlay);
        var layer = new UiRenderLayer { ReadInput = false };
        window.Layers.Add(layer);
        return new Run(host, link, window, layer, Program.StartGame(host, window));
    }

    /// <summary>Taps the loading screen until start-up hands over.</summary>
    private void TapThrough(Run run)
    {
        var limit = DateTime.UtcNow.AddSeconds(120);
        while (!run.Main.AppStart)
        {
            Assert.True(DateTime.UtcNow < limit, $"start-up never handed over ({string.Join("; ", Errors)})");
            run.Window.RunFrames(1);
            var button = run.Main.LoadingUI!.BGBtn!;
            if (button.VisibleInTree && run.Main.LoadingUI.IsShown) Click(button);
        }
    }

    /// <summary>A press and release at the middle of the node, hit-tested like the mouse's.</summary>
    private static void Click(UiNode node)
    {
        var p = node.LocalToGlobal(node.Size / 2);
        UiRoot.Inst.Input.TouchBegin(0, p);
        UiRoot.Inst.Input.TouchEnd(0, p);
    }

    [Fact]
    public void A_returning_player_reaches_the_lobby_after_the_tap_and_starts_a_battle_from_the_fight_tab()
    {
        var data = new DataFolder(Path.Combine(Dir.FullName, "data"));
        data.Ensure();
        using var store = new SqlitePreferenceStore(data.PreferenceStoreFile);
        PersistenceHelper.Store = store;

        // The first run makes the account; this player then has the first tutorial and the scripted battles behind them.
        using (var first = Start(data, "Phalanx lobby test"))
        {
            TapThrough(first);
            Assert.Equal("Tutorial", first.Main.HandedOverTo);
            foreach (var g in new[] { 1000, 1071, 1331, 1521, 4021 }) Player.Inst.EndGuide(g);
            Player.Inst.AddPhysical(CommonData.Instance.BattleCostPhysical, true);
            var limit = DateTime.UtcNow.AddSeconds(60);
            first.Window.RunFrames(2);
            while (Player.Inst.mSaveFlag || first.Main.isPushingData)
            {
                Assert.True(DateTime.UtcNow < limit, "the save never reached the server");
                first.Window.RunFrames(1);
            }
        }

        using var run = Start(data, "Phalanx lobby test");
        TapThrough(run);
        Assert.Equal("Lobby", run.Main.HandedOverTo);
        run.Window.RunFrames(30);
        var lobby = MainBasePanel.Instance;
        var fight = CombatPanel.Instance;
        Assert.True(lobby.Visiable() && fight.Visiable());
        var shot = Path.Combine(Dir.FullName, "lobby.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        var pixels = Screenshot.Load(shot);
        var (ink, area) = UiScreenshotTests.InkIn(pixels, fight.FightBtn!.GetChild("title")!);
        Assert.True(ink >= 10 && ink < area * 0.7, $"{ink} glyph pixels of the fight button's cost in {area}");
        (ink, area) = UiScreenshotTests.InkIn(pixels, TopMoneyPanel.Instance.CoinLable!.GetChild("title")!);
        Assert.True(ink >= 10 && ink < area * 0.7, $"{ink} glyph pixels of the coins in {area}");
        var lb = Letterbox.Fit(pixels.Width, pixels.Height);
        var mid = lb.ToWindow(fight.FightBtn.LocalToGlobal(new Vector2(fight.FightBtn.Width - 10, 10)));
        var green = Phalanx.Game.Ui.Package.KXBuild.ButtonGreen;
        Assert.True(Screenshot.Near(pixels.At((int)mid.X, (int)mid.Y), new Color(green.R, green.G, green.B, (byte)255)), "the fight button is drawn");

        int energy = Player.Inst.Physical;
        Click(fight.FightBtn);
        run.Window.RunFrames(45);
        Assert.Equal(energy - CommonData.Instance.BattleCostPhysical, Player.Inst.Physical);
        Assert.False(lobby.Visiable());
        Assert.True(Matching.Instance.Visiable());
        var limit2 = DateTime.UtcNow.AddSeconds(60);
        while (!(ScenePanel.HasInstance && ScenePanel.Instance.Visiable()))
        {
            Assert.True(DateTime.UtcNow < limit2, "the battle never opened");
            run.Window.RunFrames(1);
        }
        Assert.False(string.IsNullOrEmpty(BattleManager.GetSingleton()?.SceneName));
        Assert.Empty(Errors);
    }
}
