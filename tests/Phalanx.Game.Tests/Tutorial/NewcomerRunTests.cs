using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tests.App;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Tutorial;

/// <summary>A new player from an empty data folder, driven by taps and the joystick as far as the game goes.</summary>
public sealed class NewcomerRunTests : IDisposable
{
    private readonly ShellWorld w = new();
    public void Dispose() => w.Dispose();

    private static GuidePanel Guide => GuidePanel.Instance;

    /// <summary>Taps the middle of the screen, where the guide's mask is.</summary>
    private void TapScreen()
    {
        var input = UiRoot.Inst.Input;
        var at = new Vector2(UiRoot.Inst.Width / 2, UiRoot.Inst.Height / 3);
        input.TouchBegin(0, at);
        w.Headless.StepFrames(1);
        input.TouchEnd(0, at);
        w.Headless.StepFrames(1);
    }

    /// <summary>Taps through the shown guide step until it is gone (text completed first, then closed).</summary>
    private void TapThrough(int id)
    {
        w.PumpUntil(() => Guide.mCurGuideId == id, "guide step " + id + " shown");
        for (int i = 0; i < 4 && Guide.mCurGuideId == id; i++) TapScreen();
        Assert.NotEqual(id, Guide.mCurGuideId);
    }

    private void Steer(Vector2 dir, float seconds)
    {
        JoystickPanel.JoysticAction?.Invoke(JoysticState.Begin, dir);
        for (float t = 0; t < seconds; t += 0.1f)
        {
            JoystickPanel.JoysticAction?.Invoke(JoysticState.Move, dir);
            w.Headless.StepSeconds(0.1f);
        }
        JoystickPanel.JoysticAction?.Invoke(JoysticState.End, Vector2.Zero);
    }

    /// <summary>Steers the legion to a ground point: the stick direction is the ground direction as the map's camera turns it.</summary>
    private void SteerTo(BattleLegion legion, Vector3 to, float near = 0.5f)
    {
        for (int i = 0; i < 200; i++)
        {
            var d = to - legion.Transform.Position;
            d.Y = 0f;
            if (d.Length() <= near) return;
            Steer(ScreenTurn.ToScreen(BattleManager.GetSingleton()?.MainCamera, Vector3.Normalize(d)), 0.1f);
        }
        Assert.Fail($"the legion never reached {to}: it stands at {legion.Transform.Position}");
    }

    /// <summary>Keeps the legion on a rival until it falls: heroes of the player only strike what is within their reach.</summary>
    private void FightDown(BattleLegion legion, BattleLegion rival, string what)
    {
        for (int i = 0; i < 120 && rival.IsAlive(); i++)
        {
            var d = rival.Transform.Position - legion.Transform.Position;
            d.Y = 0f;
            if (d.Length() > 1.5f) SteerTo(legion, rival.Transform.Position, near: 1.5f);
            else w.Headless.StepSeconds(0.25f);
        }
        Assert.False(rival.IsAlive(), what + " never fell");
    }

    /// <summary>The result screen's own step points at its button, which leads on through the chest opening back to the lobby.</summary>
    private void ThroughResultToLobby(int step)
    {
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => Guide.mCurGuideId == step, "the result screen's step " + step, seconds: 600);
        var result = Phalanx.Game.Battle.Screens.ResultPanel.Instance;
        Assert.True(result.Visiable());
        TapThrough(step);
        w.PumpUntil(() => result.m_OK is { Visible: true, Alpha: >= 1f }, "the result screen's button shown", seconds: 30);
        result.m_OK!.FireClick();
        // The chest opening: every tap opens the next chest or moves on, until it hands back to the lobby.
        for (int i = 0; i < 60 && !Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable(); i++)
        {
            if (Guide.mCurBtn is UiButton b) b.FireClick(); else TapScreen();
            w.Headless.StepSeconds(0.5f);
        }
        w.PumpUntil(() => Phalanx.Game.Lobby.MainBasePanel.HasInstance && Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable(), $"the lobby shown (guide {Guide.mCurGuideId}, scene {bm.SceneName})", seconds: 60);
    }

    /// <summary>Taps the fight button and waits for the battle it starts to be under way.</summary>
    private BattleManager Fight(string map)
    {
        var bm = BattleManager.GetSingleton()!;
        Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn!.FireClick();
        w.PumpUntil(() => bm.SceneName == map && !bm.IsLoading && bm.IsGameStartAndNoPause(), $"{map} under way (guide {Guide.mCurGuideId}, scene {bm.SceneName})", seconds: 60);
        return bm;
    }

    [Fact]
    public void A_new_player_is_led_from_the_welcome_through_the_four_tutorial_battles_and_the_lobby_into_the_first_ordinary_battle()
    {
        w.StartUp();
        var tm = TutorialManager.GetSingleton();
        Assert.Equal("Tutorial", w.Main.HandedOverTo);
        Assert.True(tm.IsInBattleTutorial);
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == "Map_Tutorial" && !bm.IsLoading && bm.TutorialEnable(), "the first tutorial map loaded");
        Assert.False(w.Loader.IsShown);

        // The welcome holds everyone but the player still; its end lets the field move.
        w.PumpUntil(() => Guide.mCurGuideId == 1002, "the welcome");
        Assert.True(tm.IsPauseLogicExpectPlayer);
        // A tap while the words are still being typed shows them whole; only the next one moves on.
        Assert.NotEqual(Guide.curStr, Guide.ShownText);
        TapScreen();
        Assert.Equal((1002, Guide.curStr), (Guide.mCurGuideId, Guide.ShownText));
        TapThrough(1002);
        Assert.False(tm.IsPauseLogicExpectPlayer);
        w.PumpUntil(() => Guide.mCurGuideId == 1003, "the joystick hint");
        // The stick shows once the opening camera sweep is over.
        w.PumpUntil(() => JoystickPanel.Instance.Visiable() && bm.IsGameStartAndNoPause(), "the joystick shown");
        var legion = bm.GetPlayerLegion()!;
        var from = legion.Transform.Position;
        Steer(new Vector2(0, 1), 0.5f);
        // Its own hero stands at its anchor: nothing of its own may hold it back from its full stride.
        Assert.InRange(Vector3.Distance(from, legion.Transform.Position), 0.9f * 0.5f * legion.MoveSpeed * legion.LegionSpeed, 1.1f * 0.5f * legion.MoveSpeed * legion.LegionSpeed);
        TapThrough(1061);
        // The recruit hint comes while the three neutrals still stand in a row ahead, out of the start's reach;
        // the legion recruits them by walking in among them.
        Assert.Empty(legion.Group);
        SteerTo(legion, new Vector3(14.5f, 0f, 17f));
        w.PumpUntil(() => bm.GetLegion(2) != null, "the three soldiers recruited and the rival out");
        Assert.Equal(3, legion.Group.Count);
        var rival = bm.GetLegion(2)!;
        Assert.False(tm.IsPauseLogicExpectPlayer);
        // What the battle waits on is marked on the ground: the rival now, the chest once it drops.
        w.Headless.StepFrames(Phalanx.Game.Tutorial.GuideTargetMarker.LookEvery + 1);
        Assert.Equal(rival.Transform.Position, Phalanx.Game.Tutorial.GuideTargetMarker.Live!.Target);

        // The chest drops behind the rival once it falls.
        FightDown(legion, rival, "the first rival");
        Assert.True(legion.IsAlive());
        var chest = default(Phalanx.Game.Battle.Pickups.ChestObj);
        w.PumpUntil(() => (chest = w.Headless.Host.FindObjectsOfType<Phalanx.Game.Battle.Pickups.ChestObj>().FirstOrDefault()) != null, "the chest dropped");
        w.Headless.StepFrames(Phalanx.Game.Tutorial.GuideTargetMarker.LookEvery + 1);
        Assert.Equal(chest!.Transform.Position, Phalanx.Game.Tutorial.GuideTargetMarker.Live!.Target);
        SteerTo(legion, chest.Transform.Position, near: 0.3f);
        w.PumpUntil(() => Guide.mCurGuideId == 1000, "the closing words");
        TapThrough(1000);
        w.PumpUntil(() => Player.Inst.IsGuideEnd(TutorialManager.FirstGuideID) && !Player.Inst.mSaveFlag && !w.Main.isPushingData && !w.Main.PushPending, "the first guide saved as finished");

        ThroughResultToLobby(1070);
        w.PumpUntil(() => Guide.mCurGuideId == 1090, "the naming step");
        for (int i = 0; i < 3 && Guide.mCurGuideId == 1090; i++) Guide.m_TouchMask!.OnClick.Call();
        Assert.True(Player.Inst.IsGuideEnd(1090));

        // The naming dialog cannot be left without a name; its confirmation hands over to the fight button.
        var rename = Phalanx.Game.Settings.RenamePanel.Instance;
        w.PumpUntil(() => rename.Visiable(), "the naming dialog");
        Assert.False(rename.m_ReturnBtn!.Visible);
        var input = UiRoot.Inst.Input;
        input.SetFocus(rename.m_RenameText);
        while (rename.m_RenameText!.Text.Length > 0) input.Backspace();
        input.TypeText("Rook");
        rename.m_OK!.FireClick();
        Assert.Equal("Rook", Player.Inst.PlayerData.Name);
        Assert.True(Player.Inst.IsGuideEnd(1100));
        w.PumpUntil(() => Guide.mCurGuideId == 1101, "the fight button's hint");

        // The highlighted fight button leads into the second tutorial battle.
        Assert.Same(Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn, Guide.mCurBtn);
        ((UiButton)Guide.mCurBtn!).FireClick();
        w.PumpUntil(() => bm.SceneName == "Map_Tutorial2" && !bm.IsLoading, $"the second tutorial loaded (guide {Guide.mCurGuideId})");
        Assert.True(tm.IsInBattleTutorial);
        w.PumpUntil(() => Guide.mCurGuideId == 1311, "the skill hint");
        TapThrough(1311);

        // Walking into the marked circle calls out the rival; the skill step points at the skill button.
        w.PumpUntil(() => JoystickPanel.Instance.Visiable() && bm.IsGameStartAndNoPause(), "the second battle under way");
        var second = bm.GetPlayerLegion()!;
        // The place to walk to is marked on the ground, and the mark goes once the legion has come.
        var marks = w.Headless.Host.FindObjectsOfType<Phalanx.Host.Presentation.ShapeRenderer>()
            .Where(s => s.SceneObject.Name != "GuideTarget" && s.Kind == Phalanx.Host.Presentation.ShapeKind.Disc && Phalanx.Game.Foundation.SceneTools.DistanceXZ(s.Transform.Position, new Vector3(15f, 0f, 12f)) < 0.5f).ToList();
        var mark = Assert.Single(marks);
        Assert.True(Phalanx.Game.Foundation.SceneTools.DistanceXZ(Phalanx.Game.Tutorial.GuideTargetMarker.Live!.Target!.Value, new Vector3(15f, 0f, 12f)) < 0.5f);
        SteerTo(second, new Vector3(15f, 0f, 12f), near: 1f);
        w.PumpUntil(() => Guide.mCurGuideId == 1314, "the skill step");
        Assert.False(mark.SceneObject.ActiveInHierarchy);
        Assert.Single(bm.GetLegionList(), l => l.LegionTP != Legion.PLAYER);
        Assert.True(second.IsAlive());
        var rival2 = bm.GetLegionList().Single(l => l.LegionTP != Legion.PLAYER);
        TapThrough(1314);
        // The rival waits just out of reach: walking up to it starts the fight, the skill button helps it along.
        var skill = Phalanx.Game.Battle.Screens.ScenePanel.Instance.ActiveSkillBtn;
        Assert.True(skill is { Visible: true }, "the skill button shown");
        skill!.FireClick();
        FightDown(second, rival2, "the second rival");

        // The won second tutorial gives one chest, then the fight tab leads into the scripted ordinary battles.
        ThroughResultToLobby(1330);
        Assert.True(Player.Inst.IsGuideEnd(1331));
        Assert.False(tm.IsInBattleTutorial);
        Assert.False(tm.IsPauseLogicExpectPlayer);

        // Whatever the outcome, each scripted battle's result hands its one chest over and moves the walkthrough on.
        Fight("Map_Tutorial3");
        Assert.True(bm.TutorialEnable());
        w.PumpUntil(() => Guide.mCurGuideId == 1501, "the airdrop hint", seconds: 120);
        TapThrough(1501);
        ThroughResultToLobby(1520);
        Assert.True(Player.Inst.IsGuideEnd(1521));

        Fight("Map_Tutorial4");
        w.PumpUntil(() => Guide.mCurGuideId == 4000, "the whole-field hint", seconds: 120);
        TapThrough(4000);
        ThroughResultToLobby(4020);
        Assert.True(Player.Inst.IsGuideEnd(4021));

        // Features opened by the walkthrough point at their lobby buttons; each tap follows the hint and the fight tab is taken up again.
        var lobby = Phalanx.Game.Lobby.MainBasePanel.Instance;
        w.Headless.StepSeconds(3f);
        for (int i = 0; i < 8 && Guide.mCurGuideId != -1; i++)
        {
            var shown = Guide.mCurGuideId;
            Assert.True(Guide.mCurBtn is UiButton, $"guide step {shown} points at a button");
            ((UiButton)Guide.mCurBtn!).FireClick();
            w.Headless.StepSeconds(0.5f);
            Assert.True(Player.Inst.IsGuideEnd(shown), $"guide step {shown} saved as finished");
            lobby.mBottomBtns[(int)Phalanx.Game.Lobby.MainPanelType.CombatPanel]!.FireClick();
            w.Headless.StepSeconds(0.5f);
        }
        Assert.Equal(-1, Guide.mCurGuideId);

        // From here on the fight button opens the ladder's ordinary battle with the whole HUD.
        Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn!.FireClick();
        w.PumpUntil(() => bm.SceneName != null && !bm.IsLoading && bm.IsGameStartAndNoPause(), $"the first ordinary battle under way (guide {Guide.mCurGuideId})", seconds: 60);
        Assert.False(bm.TutorialEnable());
        Assert.False(tm.IsInBattleTutorial);
        var hud = Phalanx.Game.Battle.Screens.ScenePanel.Instance;
        Assert.True(hud.Visiable());
        Assert.NotEqual(2, hud.mReadyGo!.SelectedIndex);
    }
}

/// <summary>The lobby's walkthrough over the real lobby.</summary>
public sealed class LobbyGuideTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly ShellWorld w;
    public LobbyGuideTests(AfterStartUp started) => w = new ShellWorld(from: started);
    public void Dispose() => w.Dispose();

    [Fact]
    public void After_the_first_tutorial_the_lobby_asks_for_a_name_and_then_points_at_the_fight_button()
    {
        w.StartAgainWith([TutorialManager.FirstGuideID]);
        var guide = GuidePanel.Instance;
        Assert.Equal(1090, guide.mCurGuideId);
        Assert.True(Phalanx.Game.Lobby.MainBasePanel.Instance.Visiable());

        // The naming step's tap ends it for good; the renaming screen's own end hands over to the fight button.
        for (int i = 0; i < 3 && guide.mCurGuideId == 1090; i++) guide.m_TouchMask!.OnClick.Call();
        Assert.True(Player.Inst.IsGuideEnd(1090));
        GuideMGR.Inst.EndGuide(1100, true);
        Assert.Equal(1101, guide.mCurGuideId);
        var fight = Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn!;
        Assert.Same(guide.mCurBtn, fight);
        Assert.Same(guide.view, fight.Parent);
        var home = guide.mCurBtnParent;
        fight.FireClick();
        Assert.Same(home, fight.Parent);
        Assert.True(Player.Inst.IsGuideEnd(1101));
        // The tap went on to the fight button itself: the second tutorial battle, with its first guide step.
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == "Map_Tutorial2" && !bm.IsLoading, "the second tutorial loaded");
        Assert.True(TutorialManager.GetSingleton().IsInBattleTutorial);
        w.PumpUntil(() => guide.mCurGuideId == 1311, "the skill hint");
    }
}

/// <summary>The two scripted ordinary battles, started from the fight tab through the matching screen.</summary>
public sealed class ScriptedBattleTests : IDisposable, IClassFixture<AfterStartUp>
{
    private readonly ShellWorld w;
    public ScriptedBattleTests(AfterStartUp started) => w = new ShellWorld(from: started);
    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(new[] { 1331 }, "Map_Tutorial3", 1501, 12f)]
    [InlineData(new[] { 1331, 1521 }, "Map_Tutorial4", 4000, 0f)]
    public void A_scripted_ordinary_battle_runs_its_steps_once_the_battle_is_under_way(int[] guides, string map, int hint, float after)
    {
        w.StartAgainWith(new[] { TutorialManager.FirstGuideID, 1090, 1101 }.Concat(guides));
        Phalanx.Game.Lobby.CombatPanel.Instance.FightBtn!.FireClick();
        var bm = BattleManager.GetSingleton()!;
        w.PumpUntil(() => bm.SceneName == map && !bm.IsLoading && bm.IsGameStartAndNoPause(), "the battle under way", seconds: 60);
        Assert.True(bm.TutorialEnable());
        Assert.False(TutorialManager.GetSingleton().IsInBattleTutorial);
        Assert.True(Phalanx.Game.Battle.Screens.ScenePanel.Instance.Visiable());
        w.Headless.StepSeconds(after);
        w.PumpUntil(() => GuidePanel.Instance.mCurGuideId == hint, "the battle's guide step");
    }
}
