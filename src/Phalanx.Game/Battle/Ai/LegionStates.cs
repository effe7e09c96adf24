/*
 * Defines what a computer legion does in each state and the triggers that move it between states.
 * The machine asks the current state's triggers first and then runs OnUpdate of whichever state is
 * current. Triggers are not plain tests, since several also write the target that the next state
 * reads in OnEnter: MTarget1 for a legion to fight, MTarget2 for a soldier to collect. Ctx gathers
 * the readings they share. Fights are compared as one / other - 1, so a margin of 0 means equal
 * and 1 means double.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle.Ai;

/// <summary>Shared readings of the legion machine: the own legion, its hero, fights and the poison test.</summary>
internal static class Ctx
{
    public static BattleLegion Self(FSM f) => f.AI.mSelf;
    public static BattleActor? Hero(FSM f) => f.AI.mSelf.Hero;
    /// <summary>
    /// A legion without a hero has range 0 and counts as not reloading.
    /// </summary>
    public static float Range(FSM f) => Hero(f)?.GetAttr(EAttrType.ATK_RANGE) ?? 0f;
    public static bool Reloading(FSM f) => Hero(f)?.IsReloading() ?? false;
    public static int Fight(BattleLegion l) => l.CaculateGroupBatteFight();
    public static bool Attackable(BattleLegion? l) => l != null && l.Exists && l.CanBeAttack();
    public static bool InPoison(Vector3 p) => PoisonCircle.IsInPoisonAreaStataic(p);
    public static bool Full(BattleLegion l) => l.Group.Count >= (BattleManager.GetSingleton()?.MAX_GROUPNUM() ?? CommonData.Instance.MAX_GROUPNUM);
    public static float Dist(BattleLegion a, BattleLegion b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    /// <summary>Centre and radius of the safe circle; a battle without a circle is safe around its centre.</summary>
    public static (Vector3 C, float R) Safe()
    {
        var pc = PoisonCircle.Instance;
        if (pc != null) return (pc.Transform.Position, pc.PoisonRadius);
        var bm = BattleManager.GetSingleton();
        var c = bm?.BattleCenter ?? Vector3.Zero;
        return (c, CommonData.Instance.MapAera * 0.5f);
    }

    /// <summary>An attacker (in hit order, skipping those of fight 0) that outguns the legion by the escape margin.</summary>
    public static bool StrongerAttacker(FSM f)
    {
        // With the default margin of 1 an attacker of 200 outguns a legion of 100, as 200 / 100 -
        // 1 = 1, while one of 199 does not. An own fight of 0 gives infinity, so an attacker with
        // fight above 0 then counts as stronger.
        var own = Fight(Self(f));
        foreach (var e in f.AImdw.AttackerList)
        {
            if (e.Legion == null) continue;
            var af = Fight(e.Legion);
            if (af == 0) continue;
            if (AImiddware.Ratio(af, own) >= f.AImdw.EscapeFPW) return true;
        }
        return false;
    }
}

public sealed class WanderState : FSMState
{
    public Vector3 mTmpNavPos;
    public override void Init() => StateID = FSMStateID.Wander;

    public override void OnEnter(FSM fsm) => mTmpNavPos = Pick();

    public override void OnUpdate(FSM fsm)
    {
        // A true result from NavToPosition ends the leg, and a new point is drawn from the safe
        // circle as it is at that moment.
        if (Ctx.Self(fsm).NavToPosition(mTmpNavPos, 1.2f)) mTmpNavPos = Pick();
    }

    private static Vector3 Pick()
    {
        var (c, r) = Ctx.Safe();
        return AImiddware.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(r, c));
    }
}

public sealed class CollectionState : FSMState
{
    public BattleLegion? mSelf;
    public BattleActor? mSeekTarget;
    public Vector3 mSeekPos;
    public override void Init() => StateID = FSMStateID.Collection;

    private static bool Neutral(BattleActor? a) => a != null && a.Exists && a.Team == CommonData.Instance.UNATK_TEAM;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterSeekState();
        mSelf = Ctx.Self(fsm);
        // Normally the soldier CollectionTrigger has just found; the search below covers a target
        // that is not neutral.
        mSeekTarget = fsm.AImdw.MTarget2;
        // Own position is the fallback, so that OnUpdate keeps the legion in place when no soldier
        // is found.
        mSeekPos = mSelf.Transform.Position;
        if (Neutral(mSeekTarget))
        {
            mSeekPos = AImiddware.SampleOnNavPos(mSeekTarget!.Transform.Position);
            return;
        }
        var found = fsm.AImdw.IsSoliderInArea(mSelf);
        if (found == null) return;
        fsm.AImdw.MTarget2 = found;
        mSeekTarget = found;
        mSeekPos = AImiddware.SampleOnNavPos(found.Transform.Position);
        mSelf.NavToPosition(mSeekPos, 1.2f);
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mSelf == null) return;
        // The goal is refreshed only when the soldier sought is gone or no longer neutral, for
        // instance once caught; until then the legion heads for where it stood when chosen.
        if (!Neutral(mSeekTarget))
        {
            var found = fsm.AImdw.IsSoliderInArea(mSelf);
            if (found != null)
            {
                fsm.AImdw.MTarget2 = found;
                mSeekTarget = found;
                mSeekPos = AImiddware.SampleOnNavPos(found.Transform.Position);
            }
        }
        mSelf.NavToPosition(mSeekPos, 1.2f);
    }
}

public sealed class PursuitState : FSMState
{
    public BattleLegion? mSelf;
    public BattleLegion? mTarget;
    public override void Init() => StateID = FSMStateID.Pursuit;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterPursuitState();
        mSelf = Ctx.Self(fsm);
        // The target is fixed on entry, so a later change of MTarget1 takes effect through the
        // Revenge edge, which enters this state anew.
        mTarget = fsm.AImdw.MTarget1;
        // Stops short of full range, at 9.5 for a range of 10, so that the distance test of
        // AttackTrigger can hold on arrival.
        if (mTarget != null && mTarget.Exists) mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
        var hero = Ctx.Hero(fsm);
        hero?.AITriggerSkill(EAITriggerType.PURSUIT);
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mSelf == null || mTarget == null || !mTarget.Exists || !mTarget.IsAlive()) return;
        mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
    }
}

/// <summary>
/// Halts the legion and asks the hero for its attack skill on entry; there is no OnUpdate, so the
/// triggers decide when this ends.
/// </summary>
public sealed class AttackState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.Attack;

    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
        Ctx.Hero(fsm)?.AITriggerSkill(EAITriggerType.ATK);
    }
}

public sealed class EscapeState : FSMState
{
    public BattleLegion? mLegion;
    public Vector3 mEscapePos;
    public readonly List<BattleLegion> mSawerList = new();
    /// <summary>
    /// The pause in seconds between two course changes in OnUpdate; mTimer counts it down.
    /// </summary>
    public float FixTimer = 1f;
    public float mTimer;
    public override void Init() => StateID = FSMStateID.Escape;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterEscapeState();
        mLegion = Ctx.Self(fsm);
        fsm.AImdw.UpdateSubAtkData(true);
        var (_, r) = Ctx.Safe();
        var own = mLegion.Transform.Position;
        mEscapePos = own;
        if (fsm.AImdw.UpdateTargetInArea(own, mLegion.Team, fsm.AImdw.RealReadyAtkR, mSawerList))
        {
            // Adds up unit vectors pointing away from the legions found, so near and far ones
            // weigh the same: one to the east and one to the north give a course south-west.
            // Opposite ones cancel out, and the legion then stays where it is until OnUpdate
            // steers it.
            var sum = Vector3.Zero;
            foreach (var l in mSawerList)
            {
                var away = own - l.Transform.Position;
                away.Y = 0f;
                if (away.LengthSquared() > 1e-12f) sum += Vector3.Normalize(away);
            }
            if (sum.LengthSquared() > 1e-12f)
            {
                var d = Vector3.Normalize(sum);
                // Flee half the safe radius: far enough to break contact, short enough to stay inside.
                mEscapePos = SceneTools.SampleOnNavPos(own + d * (r * 0.5f));
            }
        }
        mLegion.NavToPosition(mEscapePos, 1.2f);
        // Lets the first OnUpdate check the edge at once.
        mTimer = 0f;
        Ctx.Hero(fsm)?.AITriggerSkill(EAITriggerType.ESCAPE);
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mLegion == null) return;
        var (c, r) = Ctx.Safe();
        mTimer -= CommonDefine.DeltaTime;
        if (mTimer > 0f) return;
        var pos = mLegion.Transform.Position;
        if (r <= 2f * mLegion.CatchR)
        {
            // A circle too small for a chord: a fleeing legion caught outside it heads for its middle.
            if (SceneTools.DistanceXZ(pos, c) < r) return;
            mTimer = FixTimer;
            mEscapePos = SceneTools.SampleOnNavPos(c);
            mLegion.NavToPosition(mEscapePos, 1.2f);
            return;
        }
        // Turns the legion once it is within CatchR of the edge or beyond it: with r 10 and CatchR
        // 3, from 7 outwards.
        if (SceneTools.DistanceXZ(pos, c) < r - mLegion.CatchR) return;
        mTimer = FixTimer;
        var u = pos - c;
        u.Y = 0f;
        u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitZ;
        // The sign picks the side at random, and -u points to the centre. From the edge of a
        // circle of radius 10, a leg of 10 at 30 degrees ends 5.2 from the centre, and at 49
        // degrees 8.3.
        var s = RandomStreams.Rules.Value > 0.5f ? 1f : -1f;
        var theta = RandomStreams.Rules.Range(30, 50) * s * MathF.PI / 180f;
        var dir = Vector3.Transform(-u, Quaternion.CreateFromAxisAngle(Vector3.UnitY, theta));
        // A chord of one radius from the edge, turned 30-49 degrees off the centre, ends well inside the circle.
        mEscapePos = SceneTools.SampleOnNavPos(pos + dir * r);
        mLegion.NavToPosition(mEscapePos, 1.2f);
    }

    public override void OnDebugger(FSM fsm)
    {
        if (mLegion == null) return;
        var c = BattleActor.GetTeamColor(mLegion.Team);
        Gizmos.Color = new Color(c.X, c.Y, c.Z, c.W);
        Gizmos.DrawLine(mLegion.Transform.Position, mEscapePos);
    }
}

// ----- triggers -----

public sealed class CollectionTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Collection;
    public override bool HandleTrigger(FSM fsm)
    {
        var self = Ctx.Self(fsm);
        if (Ctx.Full(self)) return false;
        var found = fsm.AImdw.IsSoliderInArea(self);
        // Written even when null, so an old soldier does not linger on the blackboard;
        // CollectionState.OnEnter reads it.
        fsm.AImdw.MTarget2 = found;
        return found != null;
    }
}

public sealed class CollectionExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.CollectionExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var self = Ctx.Self(fsm);
        var m = fsm.AImdw;
        if (Ctx.Full(self)) return true;
        var t = m.MTarget2;
        // While the soldier can still be caught, poison or the time limit ends the collecting.
        // Otherwise a replacement is looked for without restarting the clock: one found after 1.5
        // seconds leaves 0.5 of the default 2.
        if (t != null && t.Exists && t.Team == CommonData.Instance.UNATK_TEAM && t.CanBeCatch())
            return Ctx.InPoison(t.Transform.Position) || m.CollectStateTime >= m.CollectStateFixTime;
        var found = m.IsSoliderInArea(self);
        if (found == null) return true;
        m.MTarget2 = found;
        return false;
    }
}

public sealed class PursuitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Pursuit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        if (m.PursuitCoolTime > 0f) return false;
        var self = Ctx.Self(fsm);
        var t = m.UpdateSawTarget(self);
        if (!Ctx.Attackable(t)) return false;
        var tf = Ctx.Fight(t!);
        // A fight of 0 would make the ratio infinite or NaN, so such a target is left alone.
        if (tf == 0) return false;
        // With the default margin of 0 the legion pursues equals and weaker ones: 100 against 100
        // gives 0 and passes, 90 against 100 gives -0.1 and is refused.
        if (AImiddware.Ratio(Ctx.Fight(self), tf) < m.AtkFPW) return false;
        // From Attack this edge is for a target that has got out of range; within range it would
        // break off the attack.
        return fsm.GetCurStateID() != FSMStateID.Attack || Ctx.Dist(self, t!) > Ctx.Range(fsm);
    }
}

public sealed class PursuitExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.PursuitExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var t = fsm.AImdw.MTarget1;
        if (!Ctx.Attackable(t)) return true;
        // PursuitCoolTime above 0 is how the time limit shows here: the blackboard loads it when
        // pursuit has lasted long enough.
        return Ctx.InPoison(t!.Transform.Position) || fsm.AImdw.PursuitCoolTime > 0f;
    }
}

public sealed class AttackTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Attack;
    public override bool HandleTrigger(FSM fsm)
    {
        var t = fsm.AImdw.MTarget1;
        return Ctx.Attackable(t) && !Ctx.Reloading(fsm) && Ctx.Dist(Ctx.Self(fsm), t!) <= Ctx.Range(fsm);
    }
}

public sealed class AttackExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.AttackExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        var t = m.MTarget1;
        var self = Ctx.Self(fsm);
        if (!Ctx.Attackable(t)) return true;
        if (Ctx.InPoison(self.Transform.Position)) return true;
        // In range the attack goes on. Out of range it ends when a pursuit is ruled out, by the
        // cool-down or by a fight below the margin.
        if (SceneTools.DistanceXZ(self.Transform.Position, t!.Transform.Position) <= Ctx.Range(fsm)) return false;
        if (m.PursuitCoolTime > 0f) return true;
        var tf = Ctx.Fight(t);
        return tf != 0 && AImiddware.Ratio(Ctx.Fight(self), tf) < m.AtkFPW;
    }
}

public sealed class EscapeTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Escape;
    /// <summary>
    /// IsInSubAttack comes before StrongerAttacker because it drops attackers whose time is up or
    /// who are dead.
    /// </summary>
    public override bool HandleTrigger(FSM fsm) =>
        fsm.AImdw.EscapeCoolTime <= 0f && fsm.AImdw.IsInSubAttack() && Ctx.StrongerAttacker(fsm);
}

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
        // A small legion under attack flees whatever the strength of the attacker: with the
        // default of 3, groups of 3 or fewer.
        if (self.Group.Count <= m.MinGroupNum) return true;
        if (Ctx.StrongerAttacker(fsm)) return true;
        var t = m.MTarget1;
        // The legion being fought counts too, even if it is not among the attackers.
        return t != null && t.Exists && AImiddware.Ratio(Ctx.Fight(t), Ctx.Fight(self)) >= m.EscapeFPW;
    }
}

public sealed class EscapeExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.EscapeExit;
    public override bool HandleTrigger(FSM fsm) => fsm.AImdw.EscapeStateTime >= fsm.AImdw.EscapeStaetFixTime;
}

public sealed class RevengeTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Revenge;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        // Revenge needs the escape cool-down still running, which is when EscapeTrigger and
        // EscapeAtkTrigger refuse, so a legion that cannot flee hits back.
        if (m.EscapeCoolTime <= 0f || !m.IsInSubAttack() || Ctx.Reloading(fsm)) return false;
        BattleLegion? weakest = null;
        var best = int.MaxValue;
        foreach (var e in m.AttackerList)
        {
            if (e.Legion == null) continue;
            var f = Ctx.Fight(e.Legion);
            // Strictly less, so the first attacker in the list wins a tie: fights 300, 120, 120
            // give the second entry.
            if (weakest == null || f < best) { weakest = e.Legion; best = f; }
        }
        if (weakest == null) return false;
        m.MTarget1 = weakest;
        return true;
    }
}

// ----- the scripted tutorial battles -----

public sealed class TutorialIdleState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.TutorialIdle;
    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
    }
}

public sealed class TutorialAttackState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.TutorialAttack;
    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
    }
}

/// <summary>
/// Moves like PursuitState but does not trigger the hero's pursuit skill.
/// </summary>
public sealed class TutorialPursuitState : FSMState
{
    public BattleLegion? mSelf;
    public BattleLegion? mTarget;
    public override void Init() => StateID = FSMStateID.TutorialPursuit;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterPursuitState();
        mSelf = Ctx.Self(fsm);
        mTarget = fsm.AImdw.MTarget1;
        if (mTarget != null && mTarget.Exists) mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mSelf == null || mTarget == null || !mTarget.Exists || !mTarget.IsAlive()) return;
        mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
    }
}

public sealed class TutorialPursuitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.TutorialPursuit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        var self = Ctx.Self(fsm);
        // A tutorial legion searches for a target only after being hit; one already on the
        // blackboard is enough without a hit.
        if (m.MTarget1 == null && m.IsInSubAttack()) m.UpdateSawTarget(self);
        var t = m.MTarget1;
        if (!Ctx.Attackable(t)) return false;
        if (fsm.GetCurStateID() != FSMStateID.TutorialAttack) return true;
        return Ctx.Dist(self, t!) > Ctx.Range(fsm);
    }
}

public sealed class TutorialAttackTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.TutorialAttack;
    public override bool HandleTrigger(FSM fsm)
    {
        var t = fsm.AImdw.MTarget1;
        return Ctx.Attackable(t) && !Ctx.Reloading(fsm) && Ctx.Dist(Ctx.Self(fsm), t!) <= Ctx.Range(fsm);
    }
}
