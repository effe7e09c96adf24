namespace Phalanx.Game.Battle.Ai;

public sealed class SdrAttackState : SoliderFSMState
{
    public BattleActor? mSelf;
    public override void Init() => StateID = SoliderFSMStateID.SdrAttack;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.ATTACK);
        mSelf = fsm.AI.mSelf;
        mSelf?.ResetNavgationPath();
        mSelf?.StopToNavgation();
    }

    public override void OnUpdate(SoliderFSM fsm) => mSelf?.StopToNavgation();
}
