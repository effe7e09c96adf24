/*
 * Counts AI death cues and runs the chain once TotalNum have come, passing on the last death's
 * position, which later steps read through PositionArg.
 */
using System.Numerics;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class AIDeadTrigger : Tutorial_EventTrigger<Vector3>
{
    public int TotalNum = 1;
    public int mTotal;

    protected override ValueEvent<Vector3> ListenTo => GameEvents.TutorialAiDead;

    protected override void Handle(Vector3 at)
    {
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(new object[] { at });
    }
}
