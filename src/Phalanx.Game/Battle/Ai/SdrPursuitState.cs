/*
 * Chases one enemy until it is within attack range, stopping when it can no longer be attacked.
 * The target lives on the soldier's blackboard because this state object is shared between
 * soldiers.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class SdrPursuitState : SoliderFSMState
{
    public override void Init() => StateID = SoliderFSMStateID.SdrPursuit;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.PURSUIT);
        var self = fsm.AI.mSelf;
        // Kept apart from MTarget1, which SdrAttackTrigger can clear or replace during the chase.
        var target = fsm.AImdw.PursuitTarget = fsm.AImdw.MTarget1;
        if (self == null) return;
        self.ResetNavgationPath();
        if (target != null) self.NavToPosition(target.Position, self.GetAttr(EAttrType.ATK_RANGE));
    }

    public override void OnUpdate(SoliderFSM fsm)
    {
        var self = fsm.AI.mSelf;
        if (self == null) return;
        var target = fsm.AImdw.PursuitTarget;
        if (!SdrCtx.Attackable(target)) { self.StopToNavgation(); return; }
        var r = self.GetAttr(EAttrType.ATK_RANGE);
        // Range is inclusive: at range 5, a distance of 5.1 keeps navigating and exactly 5 stops.
        if (SceneTools.DistanceXZ(target!.Position, self.Position) > r) self.NavToPosition(target.Position, r);
        else self.StopToNavgation();
    }
}
