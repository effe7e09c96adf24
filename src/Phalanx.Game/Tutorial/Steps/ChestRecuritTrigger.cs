/*
 * Runs its chain after TotalNum chest recruit cues carrying its RefreshID, and passes that id on.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class ChestRecuritTrigger : Tutorial_CountTrigger
{
    protected override ValueEvent<int> ListenTo => GameEvents.TutorialChestRecurited;
    protected override object[] Fired() => new object[] { RefreshID };
}
