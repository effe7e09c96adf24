namespace Phalanx.Game.Battle.Ai;

public sealed class AttackTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Attack;
    public override bool HandleTrigger(FSM fsm)
    {
        var t = fsm.AImdw.MTarget1;
        // Attackable comes first because it rules out null for the distance test. Without a hero
        // the range is 0.
        return Ctx.Attackable(t) && !Ctx.Reloading(fsm) && Ctx.Dist(Ctx.Self(fsm), t!) <= Ctx.Range(fsm);
    }
}
