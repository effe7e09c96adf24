/*
 * Starts a pursuit once the cooldown is over and the legion sees an attackable target against
 * which its fight ratio reaches AtkFPW.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class PursuitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Pursuit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        if (m.PursuitCoolTime > 0f) return false;
        var self = Ctx.Self(fsm);
        var t = m.UpdateSawTarget(self);
        if (!Ctx.Attackable(t)) return false;
        var tf = Ctx.Fight(t!);
        if (tf == 0) return false;
        if (AImiddware.Ratio(Ctx.Fight(self), tf) < m.AtkFPW) return false;
        // A legion already attacking pursues only a target beyond its range; from other states
        // distance doesn't matter.
        return fsm.GetCurStateID() != FSMStateID.Attack || Ctx.Dist(self, t!) > Ctx.Range(fsm);
    }
}
