/*
 * Sets the tutorial manager's hold flag to IsPause; BattleUnloaded also clears it.
 */
namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_BattleLogic_pause : Tutorial_Trigger
{
    public bool IsPause;

    public override void OnExcuteLogic(object[] args) => TutorialManager.GetSingleton().IsPauseLogicExpectPlayer = IsPause;
}
