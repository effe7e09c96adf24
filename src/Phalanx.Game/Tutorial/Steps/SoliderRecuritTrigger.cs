/*
 * Runs its chain after TotalNum recruit cues carrying its RefreshID, three by default.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class SoliderRecuritTrigger : Tutorial_CountTrigger
{
    protected override ValueEvent<int> ListenTo => GameEvents.TutorialRecurited;
}
