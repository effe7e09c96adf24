using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>Keeps the game clock, the battle tick and the screens' hook going where no lobby runs them.</summary>
public sealed class ShowcaseDriver : Component
{
    public BattleManager? Manager;

    /// <summary>
    /// While set, the player's legion is played by the measured player's thumb (it gathers neutrals and chests,
    /// keeps away from stronger rivals and inside the circle, and casts its skills), so that the showcase shows a
    /// battle being played. A person's first touch of the joystick takes over for good.
    /// </summary>
    public bool Autopilot = true;

    private MeasuredPlay.Thumb? thumb;

    protected override void OnWake()
    {
        Host.FrameStarted += SetClock;
        JoystickPanel.OnBigen += TakenOver;
    }

    protected override void OnDestroyed()
    {
        Host.FrameStarted -= SetClock;
        JoystickPanel.OnBigen -= TakenOver;
    }

    private void TakenOver(float angle) => Autopilot = false;

    private void SetClock() => CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;

    // As the main tick: the battle, then the screens' per-frame hook that moves the head-up displays.
    protected override void Tick()
    {
        if (Manager == null || Manager.IsDestroyed) return;
        if (Autopilot) (thumb ??= new MeasuredPlay.Thumb()).Step(Manager);
        Manager.OnUpdate();
        if (UIManager.IsOnDestroy()) UIManager.Inst.OnUpdate();
    }
}
