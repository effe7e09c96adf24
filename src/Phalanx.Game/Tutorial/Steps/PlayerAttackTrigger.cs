/*
 * Waits for the legion attack cue, then runs the chain with empty arguments, so steps needing a
 * position use their own.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class PlayerAttackTrigger : Tutorial_EventTrigger<int>
{
    public int TeamID;
    public int TargetTeamID;

    protected override ValueEvent<int> ListenTo => GameEvents.TutorialLegionAttack;

    protected override void Handle(int team) => OnExcute(Array.Empty<object>());
}
