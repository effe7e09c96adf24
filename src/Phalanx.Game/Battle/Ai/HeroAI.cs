/*
 * Picks what a hero shoots at and drives its logic and movement each frame. FindTarget tries the
 * present target, then another unit of the locked legion's team, then the closest enemy, and falls
 * back to IDLE when none is within ATK_RANGE. The lock is kept on the actor, so it carries over
 * from one call to the next.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

/// <summary>Hero targeting: lock onto a legion and shoot its units, nearest first.</summary>
public abstract class HeroAI : BaseAI
{
    public override void FindTarget()
    {
        var self = mSelf;
        if (self == null) return;
        var bm = BattleManager.GetSingleton();
        var r = self.GetAttr(EAttrType.ATK_RANGE);
        var L = self.mLegionTarget;
        if (L != null && (!L.Exists || !L.IsAlive())) { self.ResetLegionTarget(); L = null; }
        var t = self.mTarget;
        if (t != null)
        {
            // A target of another team than the locked legion is dropped too, so the lock decides
            // whom the hero shoots.
            if (!t.Exists || !t.CanBeAttack() || t.Team == self.Team || (L != null && t.Team != L.Team))
            {
                self.ResetTarget();
                t = null;
            }
        }
        if (t != null)
        {
            if (SceneTools.DistanceXZ(t.Position, self.Position) <= r) { self.EnterAttackState(); return; }
            self.ResetTarget();
            t = null;
        }
        if (L != null)
        {
            var byTeam = bm?.GetClosesetEnemyInRangeByTeam(self.Position, L.Team, r);
            if (byTeam != null)
            {
                self.SetTarget(byTeam);
                self.EnterAttackState();
                return;
            }
            // Nobody of that team is in range, so the lock goes and the closest enemy sets a new
            // one.
            self.ResetLegionTarget();
        }
        var any = bm?.GetClosesetEnemyInRange(self, r);
        if (any == null) { self.SetState(EActorState.IDLE); return; }
        self.SetLegionTarget((any as BattleActor)?.Legion);
        self.SetTarget(any);
        self.EnterAttackState();
    }

    public virtual void BevLogicUpdater() => AILogicUpdate();

    public override void Update()
    {
        var self = mSelf;
        if (self == null || self.Team == CommonData.Instance.UNATK_TEAM || !self.IsAlive()) return;
        AILogicUpdate();
        OnMove();
    }
}
