namespace Phalanx.Game.Battle.Ai;

// ----- triggers -----

public sealed class CollectionTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Collection;
    public override bool HandleTrigger(FSM fsm)
    {
        var self = Ctx.Self(fsm);
        if (Ctx.Full(self)) return false;
        var found = fsm.AImdw.IsSoliderInArea(self);
        // Stored even when null, so a stale target is wiped. A full group returns earlier and
        // leaves MTarget2 untouched.
        fsm.AImdw.MTarget2 = found;
        return found != null;
    }
}
