/*
 * Hands the authored drop entries and the SOK switch to the shared ChestDropMgr when the step
 * runs.
 */
using Phalanx.Game.Battle.Pickups;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_OverrideCheskDropData : Tutorial_Trigger
{
    public bool SOK = true;
    public List<ChestDropMgr.BoxDroper> SimperDroper = new();

    public override void OnExcuteLogic(object[] args) => ChestDropMgr.GetSingleton().TutorialDropData(SOK, SimperDroper);
}
