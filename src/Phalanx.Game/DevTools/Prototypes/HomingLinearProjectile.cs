/*
 * Keeps a launched projectile turned toward a chosen body, while the inherited class supplies
 * launching and acceleration. The target must be set before firing, and its velocity, sampled in
 * the fixed step, feeds the lead calculation in GetHeading. Each tick then swings the current
 * speed onto that heading.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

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
        if (m_HomingTarget != null) m_TargetVelocity = m_HomingTarget.Velocity;
    }

    public override void Fire(Vector3 firingVector)
    {
        // m_Fired stays as it was here, although the inherited launch helpers have already moved
        // the transform.
        if (m_HomingTarget == null)
        {
            HostLog.Error("Homing target has not been specified. Aborting fire.");
            return;
        }
        base.Fire(firingVector);
    }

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
        // With no target it only faces its travel direction and returns before base.Tick, so
        // acceleration stops applying.
        if (m_HomingTarget == null)
        {
            Body.Rotation = Look(Body.Velocity, Body.Rotation);
            return;
        }
        // Turning keeps the magnitude: speed 10 is redirected whole, then acceleration 2 over a
        // 0.02 s tick makes it 10.04.
        var speed = Speed;
        Body.Rotation = Look(GetHeading(), Body.Rotation);
        Body.Velocity = Transform.Forward * speed;
        base.Tick();
    }

    protected override void Tick() => HomingTick();
}
