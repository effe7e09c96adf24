/*
 * Runs its chain on the first matching buff cue, because the constructor lowers the inherited
 * total from 3 to 1.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class KongtouRecuritTrigger : Tutorial_CountTrigger
{
    public KongtouRecuritTrigger() => TotalNum = 1;
    protected override ValueEvent<int> ListenTo => GameEvents.OnBuffRecurit;
}
