/*
 * Drives a single unit in two independent parts. AILogicUpdate keeps or replaces the shot target
 * through FindTarget, and OnMove brings the unit to the slot in FollowBP, then sets its facing and
 * walk animation. Both do nothing while the unit is dead, casting or in a tornado. Initialize must
 * supply the actor and StartFollow the legion before OnMove has any effect; the base Update is
 * empty, so a subclass has to call the two parts.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Ai;

/// <summary>Per-unit AI of heroes and soldiers: picks the shot target and follows the formation slot.</summary>
public abstract class BaseAI
{
    public BattleActor? mSelf;
    public Vector3 mMoveDir;
    public AIState mState = AIState.IDLE;
    public BPoint FollowBP = new();
    public BattleLegion? FollowTgt;
    /// <summary>The unit's place in its legion's follower list, written with the formation.</summary>
    public int GroupSlot;

    // formation-follow movement
    public float navStopDis = 5f;
    /// <summary>
    /// Closer to the slot than this, the unit counts as arrived and takes its animation from the
    /// slot, not from its own speed.
    /// </summary>
    public float stopDis = 0.1f;
    /// <summary>
    /// 1 walks by navigation and 2 steers directly; 0 means not chosen yet, so a new unit does not
    /// walk until LastTimer first runs out.
    /// </summary>
    public int LastState;
    public float LastTimer = 0.5f;
    /// <summary>
    /// The last velocity used, kept because OnMove derives the animation speed from it.
    /// </summary>
    public Vector3 TmoveSpeeder;

    public BattleActor? Self => mSelf;

    /// <summary>Puts every field above back as a new AI has it, for the unit's next life.</summary>
    protected void ResetState()
    {
        mSelf = null;
        mMoveDir = Vector3.Zero;
        mState = AIState.IDLE;
        // The slot object is cleared, not replaced, so references to it remain valid.
        FollowBP.Clear();
        FollowTgt = null;
        GroupSlot = 0;
        navStopDis = 5f;
        stopDis = 0.1f;
        LastState = 0;
        LastTimer = 0.5f;
        TmoveSpeeder = Vector3.Zero;
    }

    public virtual void Initialize(BattleActor actor) => mSelf = actor;

    public virtual void StartFollow(BattleLegion legion)
    {
        FollowTgt = legion;
        mState = AIState.FOLLOW;
    }

    public virtual void Update() { }
    public virtual void DrawGizmos() { }

    public virtual void FindTarget()
    {
        var self = mSelf;
        if (self == null) return;
        var r = self.GetAttr(EAttrType.ATK_RANGE);
        var t = self.mTarget;
        // A target that has since joined the unit's own team must be dropped before the range
        // check, or the unit would go on shooting at it.
        if (t != null && t.Team == self.Team) { self.ResetTarget(); t = null; }
        if (t != null && t.Exists && t.CanBeAttack())
        {
            if (Vector3.Distance(t.Position, self.Position) <= r) { self.EnterAttackState(); return; }
            // Out of range means giving the target up and searching again in the same call, not
            // chasing it.
            self.ResetTarget();
        }
        var found = BattleManager.GetSingleton()?.GetClosesetEnemyInRange(self, r);
        if (found == null) { self.SetState(EActorState.IDLE); return; }
        self.SetTarget(found);
        self.EnterAttackState();
    }

    /// <summary>
    /// Hands a hit on this unit to its legion's AI; without a legion or an AI there the hit is not
    /// recorded.
    /// </summary>
    public virtual void SubAtk(DamageData aDamage) => FollowTgt?.AI?.SubAtk(aDamage);
    public virtual void HeroChangeLgionTarget(BattleLegion legion) { }

    public BattleActor? GetActor() => mSelf;
    public void SetAIState(AIState s) => mState = s;

    protected static bool Stuck(BattleActor a) =>
        a.mState is EActorState.DEAD or EActorState.SKILL or EActorState.TORNADO;

    protected void AILogicUpdate()
    {
        if (mSelf != null && !Stuck(mSelf)) FindTarget();
    }

    /// <summary>Walks the unit to its slot: navigation when far, direct steering when near.</summary>
    protected void OnMove()
    {
        var self = mSelf;
        var legion = FollowTgt;
        if (self == null || legion == null || Stuck(self)) return;
        var dt = CommonDefine.DeltaTime;
        var S = legion.MoveSpeed;
        var O = legion.OrgMoveSpeed;
        var P = self.Transform.Position;
        // The slot takes the unit's own height, so distance and steering stay on the ground plane.
        var T = new Vector3(FollowBP.NextPos.X, P.Y, FollowBP.NextPos.Z);
        var D = T - P;
        D.Y = 0f;
        var d = D.Length();
        // The way of walking is chosen again only every half second, so a unit hovering around
        // navStopDis does not flip each frame. A distance of 7 picks navigation, 4 picks steering.
        LastTimer -= dt;
        if (LastTimer <= 0f)
        {
            LastTimer = 0.5f;
            LastState = d > navStopDis ? 1 : 2;
        }
        var nd = d > 1e-6f ? D / d : Vector3.Zero;
        if (LastState == 1)
        {
            var ts = SceneTools.SampleOnNavPos(T);
            var ps = SceneTools.SampleOnNavPos(P);
            // A sampled point that differs in X or Z means the unit stands off the navigation
            // ground, so it is first pulled back to that point instead of being sent to its slot.
            if (ps.X != P.X || ps.Z != P.Z)
            {
                var v = nd * S * dt;
                var target = new Vector3(ps.X, P.Y, ps.Z);
                var np = SmoothDamp(P, target, ref v, dt, 3f * S, dt);
                // A step that lands on the ground comes back with no speed left: the unit still takes that step, or a
                // hair off the ground's edge it stood there for good while its legion walked away.
                if (v == Vector3.Zero) v = (np - P) / dt;
                Move(self, v);
                var step = np - P;
                mMoveDir = Geometry.NormalizeOrZero(step);
                TmoveSpeeder = v;
            }
            else if (!self.NavToPosition(ts, 0.1f))
            {
                // When the navigation call returns false, the agent's current velocity supplies
                // facing and animation speed; a resting agent leaves the earlier values in place.
                var vel = self.navAgent?.Velocity ?? Vector3.Zero;
                if (vel.LengthSquared() > 1e-12f) { mMoveDir = vel; TmoveSpeeder = vel; }
            }
        }
        else if (LastState == 2)
        {
            // Navigation must stop first, or the agent and the direct steering would both move the
            // unit.
            self.StopToNavgation();
            mMoveDir = D;
            var v = nd * S * dt;
            // Only the velocity left in v is used. With speed 4, a frame of 0.02 and a distant
            // slot, the gap is capped at 0.24 and v comes out near 7.05, about 1.76 times the
            // legion's speed, which lets stragglers catch up.
            SmoothDamp(P, T, ref v, dt, 3f * S, dt);
            Move(self, v);
            TmoveSpeeder = v;
        }

        if (!self.IsInAttackState())
        {
            Vector3? face = null;
            // Near its slot the unit looks where the formation is heading; farther off it looks
            // where it is walking. An attacking unit skips all this and keeps its facing.
            if (d <= 1f) face = FollowBP.MoveDir;
            else if (mMoveDir.LengthSquared() > 1e-12f) face = mMoveDir;
            if (face is { } f)
            {
                f.Y = 0f;
                if (f.LengthSquared() > 1e-12f)
                {
                    var want = Transform.LookRotation(Vector3.Normalize(f));
                    // Each call turns a quarter of the remaining angle: 90 degrees off becomes
                    // 67.5, then about 50.6.
                    self.Transform.Rotation = Quaternion.Slerp(YawOnly(self.Transform.Rotation), want, 0.25f);
                }
            }
        }

        if (d < stopDis)
        {
            if (FollowBP.IsMoving && FollowBP.MoveDir.LengthSquared() > 1e-12f)
                self.SetMoveState(EActorMoveState.MOVEF, SceneTools.Angle(self.Transform.Forward, Vector3.Normalize(FollowBP.MoveDir), Vector3.UnitY), legion.GetMoveAnimSpeed());
            else
                self.SetMoveState(EActorMoveState.STAND, 0f, 1f);
        }
        else
        {
            // Playback follows real speed against the legion's original speed: 6 over 4 plays at
            // 1.5. An original speed of 0 plays at 1.
            var speed = O > 0f ? TmoveSpeeder.Length() / O : 1f;
            var dir = mMoveDir.LengthSquared() > 1e-12f ? mMoveDir : self.Transform.Forward;
            self.SetMoveState(EActorMoveState.MOVEF, SceneTools.Angle(self.Transform.Forward, dir, Vector3.UnitY), speed);
        }
    }

    /// <summary>
    /// Flattens the forward direction to drop any tilt before the blend; a unit facing straight up
    /// or down has no heading left and gets identity.
    /// </summary>
    private static Quaternion YawOnly(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        return f.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(f)) : Quaternion.Identity;
    }

    /// <summary>Moves the unit at <paramref name="velocity"/> per second this frame.</summary>
    protected static void Move(BattleActor self, Vector3 velocity)
    {
        // A zero frame time makes the off-ground branch of OnMove divide zero by zero; such a
        // velocity must not reach the position.
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Z)) return;
        if (self.mCharcCtr != null) self.mCharcCtr.SimpleMove(velocity);
        else self.Transform.Position += velocity * CommonDefine.DeltaTime;
    }

    /// <summary>Critically damped spring step toward a target with a speed cap.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        // The floor keeps omega finite when the smoothing time is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        var len = change.Length();
        // Limits the gap, and so the speed, to what maxSpeed covers in smoothTime.
        if (len > maxChange && len > 0f) change *= maxChange / len;
        var tgt = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = tgt + (change + temp) * exp;
        var toTarget = target - current;
        var toOut = output - target;
        // A positive dot product means the step went past the target: it lands exactly there and
        // the velocity becomes zero.
        if (Vector3.Dot(toTarget, toOut) > 0f)
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }
        return output;
    }
}
