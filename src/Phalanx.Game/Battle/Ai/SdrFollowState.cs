/*
 * Only switches the mode on entry; SoliderAI.Update then moves the soldier through OnMove.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class SdrFollowState : SoliderFSMState
{
    public override void Init() => StateID = SoliderFSMStateID.SdrFollow;
    public override void OnEnter(SoliderFSM fsm) => fsm.AI.SetAIState(AIState.FOLLOW);
}
