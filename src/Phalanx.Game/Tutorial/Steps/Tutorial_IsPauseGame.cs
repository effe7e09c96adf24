/*
 * Sets the time scale and the battle's pause independently. DelayTimeTrigger counts unscaled
 * seconds, so a zero scale does not slow it.
 */
namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_IsPauseGame : Tutorial_Trigger
{
    public bool IsPause;
    public bool IsPauseTime;

    public override void OnExcuteLogic(object[] args)
    {
        Host.Clock.TimeScale = IsPauseTime ? 0f : 1f;
        Battle?.SetGamePause(IsPause);
    }
}
