namespace Phalanx.Game.Battle.Ai;

public sealed class EscapeAtkTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.EscapeAtk;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        // The cool-down holds here as it does for a wandering legion: a legion still in contact when its
        // escape ran out would otherwise flee again at once, and spend the battle running.
        if (m.EscapeCoolTime > 0f || !m.IsInSubAttack()) return false;
        var self = Ctx.Self(fsm);
        if (self.Group.Count <= m.MinGroupNum) return true;
        if (Ctx.StrongerAttacker(fsm)) return true;
        var t = m.MTarget1;
        return t != null && t.Exists && AImiddware.Ratio(Ctx.Fight(t), Ctx.Fight(self)) >= m.EscapeFPW;
    }
}
