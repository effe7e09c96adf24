using System.Numerics;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

/// <summary>Readings shared by the soldier triggers.</summary>
internal static class SdrCtx
{
    public static BattleActor? Self(SoliderFSM f) => f.AI.mSelf;
    public static BattleLegion? Legion(SoliderFSM f) => f.AI.FollowTgt;
    public static bool Alive(BattleActor? a) => a != null && a.Exists && a.IsAlive();
    public static bool Attackable(BattleUnit? u) => u != null && u.Exists && u.CanBeAttack();

    /// <summary>The common gates of the attack and pursuit triggers; gives the hero, its lock and the range.</summary>
    public static bool Gates(SoliderFSM f, out BattleActor self, out BattleActor hero, out BattleLegion lockOn, out float r)
    {
        self = null!; hero = null!; lockOn = null!; r = 0f;
        var s = Self(f);
        var l = Legion(f);
        if (!Alive(s) || l == null || !l.Exists) return false;
        var h = l.Hero;
        if (!Alive(h) || h!.IsReloading() || !h.IsInAttackState()) return false;
        if (SceneTools.DistanceXZ(s!.Position, h.Position) > l.CatchR) return false;
        var L = h.mLegionTarget;
        if (L == null || !L.Exists) return false;
        self = s; hero = h; lockOn = L; r = s.GetAttr(EAttrType.ATK_RANGE);
        return true;
    }

    /// <summary>The nearest living follower of a legion within <paramref name="r"/>, or none.</summary>
    public static BattleActor? NearestMemberWithin(BattleLegion l, Vector3 from, float r, out float dist)
    {
        var bm = BattleManager.GetSingleton();
        if (bm != null) return bm.GetNearestFollower(l, from, r, out dist);
        var m = NearestMember(l, from, out dist);
        return m != null && dist <= r ? m : null;
    }

    /// <summary>The nearest living follower of a legion at any distance: the grid around the soldier first, widening,
    /// and the whole follower list only when nobody is near.</summary>
    public static BattleActor? NearestAnywhere(BattleLegion l, Vector3 from, float r, out float dist)
    {
        var bm = BattleManager.GetSingleton();
        if (bm != null)
            for (var reach = MathF.Max(r, 4f); reach <= 64f; reach *= 2f)
            {
                var m = bm.GetNearestFollower(l, from, reach, out dist);
                if (m != null) return m;
            }
        return NearestMember(l, from, out dist);
    }

    /// <summary>The nearest living follower of a legion; a later one replaces only when strictly nearer.</summary>
    public static BattleActor? NearestMember(BattleLegion l, Vector3 from, out float dist)
    {
        BattleActor? best = null;
        dist = float.MaxValue;
        foreach (var m in l.Group)
        {
            if (!Alive(m)) continue;
            var d = SceneTools.DistanceXZ(m.Position, from);
            if (best == null || d < dist) { best = m; dist = d; }
        }
        return best;
    }
}
