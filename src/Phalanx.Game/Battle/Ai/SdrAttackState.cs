/*
 * Sets the ATTACK mode, which SoliderAI.Update turns into movement with the legion or standing,
 * and stops the soldier's own navigation on entry and on each update.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class SdrAttackState : SoliderFSMState
{
    public override void Init() => StateID = SoliderFSMStateID.SdrAttack;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.ATTACK);
        var self = fsm.AI.mSelf;
        self?.ResetNavgationPath();
        self?.StopToNavgation();
    }

    public override void OnUpdate(SoliderFSM fsm) => fsm.AI.mSelf?.StopToNavgation();
}
