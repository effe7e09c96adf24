using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Progression;
using Phalanx.Game.Tests.App;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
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

    [Fact]
    public void A_new_player_is_led_from_the_welcome_through_moving_and_recruiting_to_the_first_rival()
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
        TapThrough(1002);
        Assert.False(tm.IsPauseLogicExpectPlayer);
        w.PumpUntil(() => Guide.mCurGuideId == 1003, "the joystick hint");
        Steer(new Vector2(0, 1), 0.5f);
        TapThrough(1061);
        var legion = bm.GetPlayerLegion()!;
        w.PumpUntil(() => bm.GetLegion(2) != null, "the three soldiers recruited and the rival out");
        Assert.Equal(3, legion.Group.Count);
        Assert.NotNull(bm.GetLegion(2));
        Assert.False(tm.IsPauseLogicExpectPlayer);
    }
}
