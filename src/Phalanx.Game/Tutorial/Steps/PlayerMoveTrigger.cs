/*
 * Runs its chain when the legion move cue carries the awaited joystick state; any other state
 * leaves the step waiting.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class PlayerMoveTrigger : Tutorial_EventTrigger<JoysticState>
{
    public int TeamID;
    public JoysticState MoveState = JoysticState.Move;

    protected override ValueEvent<JoysticState> ListenTo => GameEvents.TutorialLegionMove;

    protected override void Handle(JoysticState s)
    {
        if (s == MoveState) OnExcute(Array.Empty<object>());
    }
}
