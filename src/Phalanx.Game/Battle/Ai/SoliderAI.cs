using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;

namespace Phalanx.Game.Battle.Ai;

/// <summary>A recruited soldier: follows its slot, or goes for the units of the legion its hero is locked on.</summary>
public sealed class SoliderAI : BaseAI
{
    public SoliderFSM? fsm;

    /// <summary>This AI as a new one; its machine goes back to the battle's spare machines.</summary>
    public SoliderAI Recycled()
    {
        ReleaseMachine();
        ResetState();
        return this;
    }

    /// <summary>Gives the machine up (the soldier starts a new life, as a neutral again) for the next soldier that
    /// follows a legion.</summary>
    private void ReleaseMachine()
    {
        if (fsm == null) return;
        BattleManager.GetSingleton()?.SpareSoldierMachines.Push(fsm);
        fsm = null;
    }

    public override void StartFollow(BattleLegion legion)
    {
        base.StartFollow(legion);
        // A machine another soldier gave up serves as a new one: its blackboard is set afresh here.
        if (fsm == null && BattleManager.GetSingleton()?.SpareSoldierMachines is { Count: > 0 } spare) fsm = spare.Pop();
        fsm ??= NewMachine();
        fsm.AI = this;
        fsm.AImdw.MTarget1 = null;
        fsm.AImdw.PursuitTarget = null;
        fsm.AImdw.InitData(AIDataScriptObj.Instance.HeroData);
        fsm.InitDefaultState();
    }

    /// <summary>
    /// Every soldier's machine has the same states and edges, and the states keep nothing of their own (what one
    /// soldier's state needs lives on its blackboard), so all machines share one graph, built once: a machine is
    /// only its current state and its blackboard. Games run side by side in one process, and the graph is never
    /// written after it is built.
    /// </summary>
    private static readonly List<SoliderFSMState> SharedStates = BuildStates();

    private static List<SoliderFSMState> BuildStates()
    {
        var follow = new SdrFollowState();
        follow.AddMap(SoliderFSMTriggerID.SdrPursuit, SoliderFSMStateID.SdrPursuit);
        follow.AddMap(SoliderFSMTriggerID.SdrAttack, SoliderFSMStateID.SdrAttack);
        var pursuit = new SdrPursuitState();
        pursuit.AddMap(SoliderFSMTriggerID.SdrAttack, SoliderFSMStateID.SdrAttack);
        pursuit.AddMap(SoliderFSMTriggerID.SdrFollow, SoliderFSMStateID.SdrFollow);
        var attack = new SdrAttackState();
        attack.AddMap(SoliderFSMTriggerID.SdrPursuit, SoliderFSMStateID.SdrPursuit);
        attack.AddMap(SoliderFSMTriggerID.SdrFollow, SoliderFSMStateID.SdrFollow);
        return new List<SoliderFSMState> { follow, pursuit, attack };
    }

    /// <summary>A soldier's machine over the shared graph, not yet following anyone.</summary>
    public static SoliderFSM NewMachine()
    {
        var f = new SoliderFSM { mStateList = SharedStates, mDefaultStateID = SoliderFSMStateID.SdrFollow };
        f.AImdw = new SoliderAIMiddleWare { mFsm = f };
        return f;
    }

    public override void Update()
    {
        var self = mSelf;
        if (self == null || self.Team == CommonData.Instance.UNATK_TEAM || !self.IsAlive()) return;
        fsm?.OnUpdate();
        AILogicUpdate();
        var legion = FollowTgt;
        switch (mState)
        {
            case AIState.IDLE:
                self.SetState(EActorState.IDLE);
                break;
            case AIState.ATTACK:
                if (legion != null && legion.Exists && legion.IsAlive() && legion.GetMoveState() == LegionMoveState.MOVE)
                    OnMoveByDirection(legion.mMoveDir, legion.MoveSpeed);
                else
                    self.SetMoveState(EActorMoveState.STAND, 0f, 1f);
                break;
            case AIState.PURSUIT:
                if (self.IsNavgation())
                {
                    var v = self.navAgent?.Velocity ?? Vector3.Zero;
                    if (v.LengthSquared() > 1e-12f)
                    {
                        mMoveDir = Vector3.Normalize(v);
                        var org = legion?.OrgMoveSpeed ?? 0f;
                        self.SetMoveState(EActorMoveState.MOVEB, SceneTools.Angle(mMoveDir, self.Transform.Forward, Vector3.UnitY),
                            org > 0f ? v.Length() / org : 1f);
                    }
                }
                break;
            case AIState.FOLLOW:
                OnMove();
                break;
        }
    }

    public override void FindTarget()
    {
        var self = mSelf;
        if (self == null) return;
        var r = self.GetAttr(EAttrType.ATK_RANGE);
        var L = FollowTgt?.Hero?.mLegionTarget;
        if (L == null) { self.ResetTarget(); }
        var t = self.mTarget;
        if (t != null && (!t.Exists || !t.CanBeAttack() || t.Team == self.Team || (L != null && t.Team != L.Team)))
        {
            self.ResetTarget();
            t = null;
        }
        if (t != null)
        {
            if (Vector3.Distance(t.Position, self.Position) <= r) { self.EnterAttackState(); return; }
            self.ResetTarget();
            t = null;
        }
        if (L != null) t = BattleManager.GetSingleton()?.GetClosesetEnemyInRangeByTeam(self.Position, L.Team, r);
        if (t == null) { self.SetState(EActorState.IDLE); return; }
        self.SetTarget(t);
        self.EnterAttackState();
    }

    public override void HeroChangeLgionTarget(BattleLegion legion) => mSelf?.SetLegionTarget(legion);

    public void OnMoveByDirection(Vector3 tDir, float tSpeed)
    {
        var self = mSelf;
        var legion = FollowTgt;
        if (self == null || legion == null || tDir.LengthSquared() < 1e-12f) return;
        var n = Vector3.Normalize(tDir);
        var step = n * legion.MoveSpeed * CommonDefine.DeltaTime;
        if (self.mCharcCtr != null) self.mCharcCtr.Move(step); else self.Transform.Position += step;
        var org = legion.OrgMoveSpeed;
        self.SetMoveState(EActorMoveState.MOVEF, SceneTools.Angle(n, self.Transform.Forward, Vector3.UnitY), org > 0f ? legion.MoveSpeed / org : 1f);
    }
}
