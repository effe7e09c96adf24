using System.Numerics;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public enum SoliderFSMStateID { SdrFollow = 0, SdrPursuit = 1, SdrAttack = 2 }

public enum SoliderFSMTriggerID { SdrAttack = 0, SdrPursuit = 1, SdrFollow = 2 }

public abstract class SoliderFSMTrigger : IFsmTrigger<SoliderFSM, SoliderFSMTriggerID>
{
    public SoliderFSMTriggerID TriggerID;
    protected SoliderFSMTrigger() => Init();
    SoliderFSMTriggerID IFsmTrigger<SoliderFSM, SoliderFSMTriggerID>.Id => TriggerID;
    public abstract void Init();
    public abstract bool HandleTrigger(SoliderFSM fsm);
}

public abstract class SoliderFSMState : FsmStateCore<SoliderFSM, SoliderFSMTrigger, SoliderFSMStateID, SoliderFSMTriggerID>
{
    protected override SoliderFSMTrigger? CreateTrigger(SoliderFSMTriggerID id) => id switch
    {
        SoliderFSMTriggerID.SdrAttack => new SdrAttackTrigger(),
        SoliderFSMTriggerID.SdrPursuit => new SdrPursuitTrigger(),
        SoliderFSMTriggerID.SdrFollow => new SdrFollowTrigger(),
        _ => null,
    };
}

/// <summary>A soldier's blackboard: only the picked enemy is used.</summary>
public sealed class SoliderAIMiddleWare : AiTuningBlackboard
{
    public BattleActor? MTarget1;
    public SoliderFSM? mFsm;
    public SoliderAIMiddleWare() => CollectionJudgeR = 144;

    public void OnUpdate() { }
}

public sealed class SoliderFSM : FsmMachineCore<SoliderFSM, SoliderFSMState, SoliderFSMStateID>
{
    public BaseAI AI = null!;
    public SoliderAIMiddleWare AImdw = null!;

    public void OnInit(BaseAI ai, SoliderAIMiddleWare mdw) { AI = ai; AImdw = mdw; }

    public void OnUpdate()
    {
        mCurState?.Reason(this);
        mCurState?.OnUpdate(this);
    }

    public override void ChangeState(SoliderFSMStateID next) =>
        Enter(next == SoliderFSMStateID.SdrFollow ? mDefaultState : Find(next));

    public SoliderFSMStateID GetCurStateID() => mCurState?.StateID ?? SoliderFSMStateID.SdrFollow;
}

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
        return SceneTools.DistanceXZ(s!.Position, h.Position) > l.CatchR;
    }
}

public sealed class SdrPursuitTrigger : SoliderFSMTrigger
{
    public override void Init() => TriggerID = SoliderFSMTriggerID.SdrPursuit;
    public override bool HandleTrigger(SoliderFSM fsm)
    {
        if (!SdrCtx.Gates(fsm, out var self, out var hero, out var L, out var r)) return false;
        var m = fsm.AImdw;
        if (SdrCtx.Attackable(m.MTarget1) && m.MTarget1!.Team == L.Team)
        {
            if (SceneTools.DistanceXZ(m.MTarget1.Position, self.Position) <= r)
            {
                self.SetTarget(m.MTarget1);
                return false;
            }
            return true;
        }
        m.MTarget1 = null;
        if (L.Group.Count == 0)
        {
            if (hero.mTarget is not BattleActor ht) return false;
            m.MTarget1 = ht;
            return true;
        }
        var near = SdrCtx.NearestAnywhere(L, self.Position, r, out var d);
        if (near == null || d <= r) return false;
        m.MTarget1 = near;
        return true;
    }
}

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

public sealed class SdrFollowState : SoliderFSMState
{
    public override void Init() => StateID = SoliderFSMStateID.SdrFollow;
    public override void OnEnter(SoliderFSM fsm) => fsm.AI.SetAIState(AIState.FOLLOW);
}

public sealed class SdrPursuitState : SoliderFSMState
{
    public BattleActor? mSelf;
    public BattleActor? mTarget;
    public override void Init() => StateID = SoliderFSMStateID.SdrPursuit;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.PURSUIT);
        mSelf = fsm.AI.mSelf;
        mTarget = fsm.AImdw.MTarget1;
        if (mSelf == null) return;
        mSelf.ResetNavgationPath();
        if (mTarget != null) mSelf.NavToPosition(mTarget.Position, mSelf.GetAttr(EAttrType.ATK_RANGE));
    }

    public override void OnUpdate(SoliderFSM fsm)
    {
        if (mSelf == null) return;
        if (!SdrCtx.Attackable(mTarget)) { mSelf.StopToNavgation(); return; }
        var r = mSelf.GetAttr(EAttrType.ATK_RANGE);
        if (SceneTools.DistanceXZ(mTarget!.Position, mSelf.Position) > r) mSelf.NavToPosition(mTarget.Position, r);
        else mSelf.StopToNavgation();
    }
}

public sealed class SdrAttackState : SoliderFSMState
{
    public BattleActor? mSelf;
    public override void Init() => StateID = SoliderFSMStateID.SdrAttack;

    public override void OnEnter(SoliderFSM fsm)
    {
        fsm.AI.SetAIState(AIState.ATTACK);
        mSelf = fsm.AI.mSelf;
        mSelf?.ResetNavgationPath();
        mSelf?.StopToNavgation();
    }

    public override void OnUpdate(SoliderFSM fsm) => mSelf?.StopToNavgation();
}
