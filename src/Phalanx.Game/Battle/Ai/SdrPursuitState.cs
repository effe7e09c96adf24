using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class SdrPursuitState : SoliderFSMState
{
    public BattleActor? mSelf;
    public BattleActor? mTarget;
    public override void Init() => StateID = SoliderFSMStateID.SdrPursuit;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.PURSUIT);
        mSelf = fsm.AI.mSelf;
        mTarget = fsm.AImdw.MTarget1;
        if (mSelf == null) return;
        mSelf.ResetNavgationPath();
        if (mTarget != null) mSelf.NavToPosition(mTarget.Position, mSelf.GetAttr(EAttrType.ATK_RANGE));
    }

    public override void OnUpdate(SoliderFSM fsm)
    {
        if (mSelf == null) return;
        if (!SdrCtx.Attackable(mTarget)) { mSelf.StopToNavgation(); return; }
        var r = mSelf.GetAttr(EAttrType.ATK_RANGE);
        if (SceneTools.DistanceXZ(mTarget!.Position, mSelf.Position) > r) mSelf.NavToPosition(mTarget.Position, r);
        else mSelf.StopToNavgation();
    }
}
