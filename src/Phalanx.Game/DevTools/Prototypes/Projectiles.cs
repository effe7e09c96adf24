/*
 * Launches projectiles and steers them by writing the rotation and velocity of their rigid body.
 * The launch methods set the position and end in the virtual Fire, which sets m_Fired; until then
 * the projectile ticks change nothing. The homing class turns the velocity toward its target at
 * unchanged speed, and the wobbling class runs through its states before handing over to that same
 * homing step. ProjectileTester launches copies on a key press, while Parabala stands apart and
 * only samples and draws a curve.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools;

// Sample projectiles driven by a physics body (the game's own bullets are the battle's). Forward is +z; angles in degrees.

/// <summary>Flies straight along its launch velocity, speeding up along its forward direction by its acceleration.</summary>
public class LinearProjectile : Component
{
    public float acceleration;
    public float startSpeed;
    public bool m_Fired;
    public RigidBody? m_Rigidbody;

    /// <summary>Raised on every fire.</summary>
    public event Action? fired;

    /// <summary>
    /// Looks the body up on first use and adds one if the object has none, so callers need no null
    /// check.
    /// </summary>
    protected RigidBody Body => m_Rigidbody ??= GetComponent<RigidBody>() ?? AddComponent<RigidBody>();

    protected float Speed => Body.Velocity.Length();

    protected override void OnWake() => m_Rigidbody = GetComponent<RigidBody>();

    /// <summary>
    /// A near-zero direction has no heading and would normalize to NaN, so the caller's fallback
    /// rotation is returned instead.
    /// </summary>
    protected static Quaternion Look(Vector3 dir, Quaternion otherwise) =>
        dir.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(dir)) : otherwise;

    /// <summary>
    /// The vector is a velocity: its length is the launch speed. Listeners to fired run last and
    /// find rotation and velocity already set.
    /// </summary>
    public virtual void Fire(Vector3 firingVector)
    {
        m_Fired = true;
        Body.Rotation = Look(firingVector, Body.Rotation);
        Body.Velocity = firingVector;
        fired?.Invoke();
    }

    public void FireAtVelocity(Vector3 startPoint, Vector3 fireVelocity)
    {
        Transform.Position = startPoint;
        // Overwrites startSpeed, so a later FireAtPoint or FireInDirection launches at this speed
        // too.
        startSpeed = fireVelocity.Length();
        Fire(fireVelocity);
    }

    public virtual void FireAtPoint(Vector3 startPoint, Vector3 targetPoint)
    {
        Transform.Position = startPoint;
        Fire(SceneTools.CalculateLinearFireVector(startPoint, targetPoint, startSpeed));
    }

    public virtual void FireInDirection(Vector3 startPoint, Vector3 fireVector)
    {
        Transform.Position = startPoint;
        // A tiny speed instead of zero keeps the velocity long enough (0.001 squared is 1e-6,
        // above 1e-12) for Look to take a facing from it.
        if (MathF.Abs(startSpeed) < float.Epsilon) startSpeed = 0.001f;
        var dir = fireVector.LengthSquared() > 1e-12f ? Vector3.Normalize(fireVector) : Vector3.Zero;
        Fire(dir * startSpeed);
    }

    protected override void Tick()
    {
        if (m_Fired && MathF.Abs(acceleration) >= float.Epsilon)
            Body.Velocity += Transform.Forward * acceleration * Host.Clock.DeltaTime;
    }
}

/// <summary>Steers straight at a target body, or where it will be when it leads the target.</summary>
public class HomingLinearProjectile : LinearProjectile
{
    public int leadingPrecision = 2;
    public bool leadTarget;
    public RigidBody? m_HomingTarget;
    public Vector3 m_TargetVelocity;

    public void SetHomingTarget(RigidBody? target) => m_HomingTarget = target;

    protected override void FixedTick()
    {
        // Sampled in the fixed step for use when leading; until the first sample the target is
        // taken to stand still.
        if (m_HomingTarget != null) m_TargetVelocity = m_HomingTarget.Velocity;
    }

    /// <summary>
    /// Without a target nothing is launched and fired is not raised, so SetHomingTarget has to come
    /// first.
    /// </summary>
    public override void Fire(Vector3 firingVector)
    {
        if (m_HomingTarget == null)
        {
            HostLog.Error("Homing target has not been specified. Aborting fire.");
            return;
        }
        base.Fire(firingVector);
    }

    /// <summary>
    /// Returns zero with no target or when already at the aim point; Look then keeps the present
    /// rotation.
    /// </summary>
    public Vector3 GetHeading()
    {
        if (m_HomingTarget == null) return Vector3.Zero;
        var from = Transform.Position;
        var aim = leadTarget
            ? SceneTools.CalculateLinearLeadingTargetPoint(from, m_HomingTarget.Position, m_TargetVelocity, Speed, acceleration, leadingPrecision)
            : m_HomingTarget.Position;
        var d = aim - from;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected void HomingTick()
    {
        if (!m_Fired) return;
        // Once the target is gone it flies on, its nose following its velocity.
        if (m_HomingTarget == null)
        {
            Body.Rotation = Look(Body.Velocity, Body.Rotation);
            return;
        }
        var speed = Speed;
        Body.Rotation = Look(GetHeading(), Body.Rotation);
        // Only the direction changes here. Acceleration is added afterwards, so the gain is part
        // of the speed read in the next tick.
        Body.Velocity = Transform.Forward * speed;
        // This is LinearProjectile's Tick even when a subclass calls HomingTick, so an overriding
        // Tick is not entered again.
        base.Tick();
    }

    protected override void Tick() => HomingTick();
}

/// <summary>Wobbles at random for a while, turns toward its target, then homes in on it.</summary>
public class WobblingHomingProjectile : HomingLinearProjectile
{
    /// <summary>
    /// Passed through in this order; Fire goes back to Wobbling.
    /// </summary>
    public enum State { Wobbling = 0, Turning = 1, Targeting = 2 }

    public Vector2 wobbleTimeRange = new(1f, 2f);
    public float wobbleDirectionChangeSpeed = 4f;
    public float wobbleMagnitude = 7f;
    public float turningTime = 0.5f;
    public State m_State;
    public float m_CurrentWobbleTime, m_WobbleDuration, m_CurrentTurnTime, m_WobbleChangeTime;
    public Vector3 m_WobbleVector, m_TargetWobbleVector;

    private Vector3 DrawWobble()
    {
        var r = RandomStreams.Looks;
        // Pitch and yaw angles, with no roll about the flight axis.
        return new Vector3(r.Range(-wobbleMagnitude, wobbleMagnitude), r.Range(-wobbleMagnitude, wobbleMagnitude), 0f);
    }

    public override void Fire(Vector3 firingVector)
    {
        m_TargetWobbleVector = DrawWobble();
        m_WobbleDuration = RandomStreams.Looks.Range(wobbleTimeRange.X, wobbleTimeRange.Y);
        base.Fire(firingVector);
        m_State = State.Wobbling;
        m_CurrentWobbleTime = 0f;
    }

    protected override void Tick()
    {
        if (!m_Fired) return;
        // A lost target ends wobbling or turning too: HomingTick then handles the straight flight.
        if (m_HomingTarget == null || m_State == State.Targeting)
        {
            HomingTick();
            return;
        }
        var dt = Host.Clock.DeltaTime;
        if (m_State == State.Wobbling)
        {
            m_CurrentWobbleTime += dt;
            // The change of state takes hold in the next tick; this one still finishes its wobble
            // step below.
            if (m_CurrentWobbleTime >= m_WobbleDuration)
            {
                m_State = State.Turning;
                m_CurrentTurnTime = 0f;
            }
            // Counts from 0 to 1 between draws: at a change speed of 4 a new wobble is drawn about
            // every 0.25 seconds.
            m_WobbleChangeTime += dt * wobbleDirectionChangeSpeed;
            if (m_WobbleChangeTime >= 1f)
            {
                m_WobbleChangeTime = 0f;
                m_TargetWobbleVector = DrawWobble();
                m_WobbleVector = Vector3.Zero;
            }
            m_WobbleVector = Vector3.Lerp(m_WobbleVector, m_TargetWobbleVector, Math.Clamp(m_WobbleChangeTime, 0f, 1f));
            // Turns the present velocity, so the wobbles add up from tick to tick while the speed
            // stays the same.
            Body.Velocity = Vector3.Transform(Body.Velocity, Transform.FromEuler(m_WobbleVector));
            Body.Rotation = Look(Body.Velocity, Body.Rotation);
            return;
        }
        m_CurrentTurnTime += dt;
        var speed = Speed;
        // A turning time of zero gives 1, which faces the target at once and avoids a division by
        // zero.
        var t = turningTime > 0f ? Math.Clamp(m_CurrentTurnTime / turningTime, 0f, 1f) : 1f;
        // Each blend starts from the rotation already reached, so the turn runs ahead of a linear
        // one; at t = 1 it meets the heading exactly.
        Body.Rotation = Quaternion.Slerp(Body.Rotation, Look(GetHeading(), Body.Rotation), t);
        Body.Velocity = Transform.Forward * speed;
        if (m_CurrentTurnTime >= turningTime) m_State = State.Targeting;
    }
}

/// <summary>Space fires five wobbling projectiles upward from it at its target body.</summary>
public sealed class ProjectileTester : Component
{
    public RigidBody? mRgb;

    /// <summary>Makes one copy of the projectile template.</summary>
    public Func<SceneHost, HomingLinearProjectile>? proj;

    public float fireVelotty = 7f;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || proj == null) return;
        for (int i = 0; i < 5; i++)
        {
            var p = proj(Host);
            // The target must be set before firing, or the homing Fire aborts.
            p.SetHomingTarget(mRgb);
            p.FireAtVelocity(Transform.Position, Transform.Up * 7f);
        }
    }
}

/// <summary>Space samples a curve from T1 to T2 over a control point at height <see cref="y"/>; the scene view shows it.</summary>
public sealed class Parabala : Component, IGizmoDrawer
{
    public Transform? T1, T2;
    public float y = 4f;
    public List<Vector3> mParabolaPath = new();

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space) && T1 != null && T2 != null) CaculateParabala(T1.Position, T2.Position, y);
    }

    /// <summary>The start, 16 points of the quadratic curve through the control point, then the end twice.</summary>
    public void CaculateParabala(Vector3 S, Vector3 T, float ParabolaY)
    {
        // The control height is absolute, not relative to the ends, and the curve stays below it:
        // with both ends at 0 and a height of 4 the peak is 2.
        var m = new Vector3((S.X + T.X) / 2f, ParabolaY, (S.Z + T.Z) / 2f);
        var path = new List<Vector3>(18) { S };
        for (int i = 1; i <= 16; i++)
        {
            var t = i * 0.0625f;
            var p1 = S + (m - S) * t;
            var p2 = m + (T - m) * t;
            path.Add(p1 + (p2 - p1) * t);
        }
        path.Add(T);
        // Swaps in a new list, so references to the former path keep the old points.
        mParabolaPath = path;
    }

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        GizmoShapes.Polyline(mParabolaPath);
    }
}
