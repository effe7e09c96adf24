/*
 * Decides when a legion breaks off its attack: at once when the target is not attackable or its
 * own ground is poisoned, otherwise only once the target is out of range on the ground plane.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class AttackExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.AttackExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        var t = m.MTarget1;
        var self = Ctx.Self(fsm);
        if (!Ctx.Attackable(t)) return true;
        if (Ctx.InPoison(self.Transform.Position)) return true;
        if (SceneTools.DistanceXZ(self.Transform.Position, t!.Transform.Position) <= Ctx.Range(fsm)) return false;
        if (m.PursuitCoolTime > 0f) return true;
        var tf = Ctx.Fight(t);
        // Out of range, the weaker side lets go. With AtkFPW 0, fights of 80 against 100 give -0.2
        // and leave, while 120 gives 0.2 and stays. A target of fight 0 is kept, which also avoids
        // the division.
        return tf != 0 && AImiddware.Ratio(Ctx.Fight(self), tf) < m.AtkFPW;
    }
}
