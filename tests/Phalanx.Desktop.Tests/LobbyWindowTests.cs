/*
 * Follows a player through two runs over one data folder: the first makes the account and saves
 * its progress, the second loads it, reaches the lobby and starts a battle from the fight tab.
 * Taps go through hit-tested input, and the test steps the frames itself, so checks come after a
 * set number of frames or a bounded wait. Panels are asked for their state, and the lobby is also
 * checked in a screenshot.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Raylib_cs;

namespace Phalanx.Desktop.Tests;

/// <summary>A returning player's start in a window under X: the lobby after the tap, then a battle from the fight tab.</summary>
[Collection("in-process window")]
public sealed class LobbyWindowTests(XServer x) : InProcessWindowTest(x, "phalanx-lobby-")
{
    [Fact]
    public void A_returning_player_reaches_the_lobby_after_the_tap_and_starts_a_battle_from_the_fight_tab()
    {
        var (data, _) = OpenDataFolder();

        // The first run makes the account; this player then has the first tutorial and the scripted battles behind them.
        using (var first = StartGame(data, "Phalanx lobby test"))
        {
            TapThrough(first);
            Assert.Equal("Tutorial", first.Main.HandedOverTo);
            foreach (var g in new[] { 1000, 1071, 1331, 1521, 4021 }) Player.Inst.EndGuide(g);
            // Adds the energy one battle costs, so the second run can pay for the fight it starts.
            Player.Inst.AddPhysical(CommonData.Instance.BattleCostPhysical, true);
            WaitForSave(first);
        }

        using var run = StartGame(data, "Phalanx lobby test");
        TapThrough(run);
        Assert.Equal("Lobby", run.Main.HandedOverTo);
        run.Window.StepFrames(30);
        var lobby = MainBasePanel.Instance;
        var fight = CombatPanel.Instance;
        Assert.True(lobby.Visiable() && fight.Visiable());
        var shot = Path.Combine(Dir.FullName, "lobby.png");
        Assert.True(run.Window.RunForScreenshot(1, shot));
        var pixels = Screenshot.Load(shot);
        AssertText(pixels, "the fight button's cost", fight.FightBtn!.GetChild("title")!);
        AssertText(pixels, "the coins", TopMoneyPanel.Instance.CoinLable!.GetChild("title")!);
        var lb = Letterbox.Fit(pixels.Width, pixels.Height);
        // Despite its name this point lies 10 units in from the button's top right corner. It goes
        // from node to design to window coordinates before the pixel is read.
        var mid = lb.ToWindow(fight.FightBtn.LocalToGlobal(new Vector2(fight.FightBtn.Width - 10, 10)));
        var green = Phalanx.Game.Ui.Package.KXBuild.ButtonGreen;
        Assert.True(Screenshot.Near(pixels.At((int)mid.X, (int)mid.Y), new Color(green.R, green.G, green.B, (byte)255)), "the fight button is drawn");

        // Read before the tap, because the cost is taken within the 45 frames that follow.
        int energy = Player.Inst.Physical;
        Click(fight.FightBtn);
        run.Window.StepFrames(45);
        Assert.Equal(energy - CommonData.Instance.BattleCostPhysical, Player.Inst.Physical);
        Assert.False(lobby.Visiable());
        Assert.True(Matching.Instance.Visiable());
        var limit2 = DateTime.UtcNow.AddSeconds(60);
        while (!(ScenePanel.HasInstance && ScenePanel.Instance.Visiable()))
        {
            // The limit is in real time, so a battle that does not open fails the test instead of
            // hanging it.
            Assert.True(DateTime.UtcNow < limit2, "the battle never opened");
            run.Window.StepFrames(1);
        }
        Assert.False(string.IsNullOrEmpty(BattleManager.GetSingleton()?.SceneName));
        Assert.Empty(Errors);
    }
}
