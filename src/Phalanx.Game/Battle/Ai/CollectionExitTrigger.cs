/*
 * Ends collecting when the group is full, the wanted unit lies in poison, the time is up, or no
 * neutral unit is left in reach.
 */
using Phalanx.Game.Config;

namespace Phalanx.Game.Battle.Ai;

public sealed class CollectionExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.CollectionExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var self = Ctx.Self(fsm);
        var m = fsm.AImdw;
        if (Ctx.Full(self)) return true;
        var t = m.MTarget2;
        if (t != null && t.Exists && t.Team == CommonData.Instance.UNATK_TEAM && t.CanBeCatch())
            return Ctx.InPoison(t.Transform.Position) || m.CollectStateTime >= m.CollectStateFixTime;
        // The wanted unit was lost or recruited, so the next one takes its place. CollectStateTime
        // keeps running, so the new unit does not get a fresh time limit.
        var found = m.IsSoliderInArea(self);
        if (found == null) return true;
        m.MTarget2 = found;
        return false;
    }
}
