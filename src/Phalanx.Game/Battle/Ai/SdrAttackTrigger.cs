/*
 * Decides whether a soldier can attack now, and leaves its pick in MTarget1. After the common
 * gates it prefers the current target, then the nearest follower of the hero's locked legion, and
 * turns to the hero's own target only when that legion has no followers listed.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class SdrAttackTrigger : SoliderFSMTrigger
{
    public override void Init() => TriggerID = SoliderFSMTriggerID.SdrAttack;
    public override bool HandleTrigger(SoliderFSM fsm)
    {
        if (!SdrCtx.Gates(fsm, out var self, out var hero, out var L, out var r)) return false;
        var m = fsm.AImdw;
        if (!SdrCtx.Attackable(m.MTarget1)) m.MTarget1 = null;
        else if (m.MTarget1!.Team == L.Team)
        {
            if (SceneTools.DistanceXZ(m.MTarget1.Position, self.Position) <= r)
            {
                self.SetTarget(m.MTarget1);
                return true;
            }
            // An out-of-range target stays in MTarget1 and no nearer one is sought: with range 5
            // and distance 7 the attack just doesn't start.
            return false;
        }
        else m.MTarget1 = null;

        if (L.Group.Count > 0)
        {
            var near = SdrCtx.NearestMemberWithin(L, self.Position, r, out var d);
            if (near == null || d > r) return false;
            m.MTarget1 = near;
            return true;
        }
        if (hero.mTarget is BattleActor ht && SceneTools.DistanceXZ(ht.Position, self.Position) <= r)
        {
            m.MTarget1 = ht;
            return true;
        }
        return false;
    }
}
