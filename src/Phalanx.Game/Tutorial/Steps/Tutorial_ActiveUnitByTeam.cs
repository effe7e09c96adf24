/*
 * Shows or hides the legion of TeamID; without a battle or such a legion only the chain goes on.
 */
namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_ActiveUnitByTeam : Tutorial_Trigger
{
    public int TeamID;
    public bool Activie = true;

    public override void OnExcuteLogic(object[] args) => Battle?.GetLegion(TeamID)?.OnShowOrHide(Activie);
}
