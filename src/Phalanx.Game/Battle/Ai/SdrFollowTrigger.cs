/*
 * Sends a soldier back to its slot when its living hero is reloading, has no locked legion or is
 * too far away.
 */
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class SdrFollowTrigger : SoliderFSMTrigger
{
    public override void Init() => TriggerID = SoliderFSMTriggerID.SdrFollow;
    public override bool HandleTrigger(SoliderFSM fsm)
    {
        var s = SdrCtx.Self(fsm);
        var l = SdrCtx.Legion(fsm);
        if (!SdrCtx.Alive(s) || l == null || !l.Exists || !l.IsAlive()) return false;
        var h = l.Hero;
        if (!SdrCtx.Alive(h)) return false;
        if (h!.IsReloading() || h.mLegionTarget == null) return true;
        // Mirrors the distance check in SdrCtx.Gates: with CatchR 8, a soldier at 8 may still
        // fight, and one at 8.1 follows.
        return SceneTools.DistanceXZ(s!.Position, h.Position) > l.CatchR;
    }
}
