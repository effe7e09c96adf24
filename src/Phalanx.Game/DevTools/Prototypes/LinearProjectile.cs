/*
 * Launches a physics body and changes its speed along its facing. The three launch helpers place
 * the transform, work out a velocity and pass it to the virtual Fire, which turns the body, sets
 * the velocity and raises the event. From then on Tick adds acceleration, and startSpeed carries
 * over between launches.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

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

    protected RigidBody Body => m_Rigidbody ??= GetComponent<RigidBody>() ?? AddComponent<RigidBody>();

    protected float Speed => Body.Velocity.Length();

    protected override void OnWake() => m_Rigidbody = GetComponent<RigidBody>();

    /// <summary>
    /// A vector of length 1e-6 or less has no usable direction and would normalize badly, so the
    /// given rotation is kept.
    /// </summary>
    protected static Quaternion Look(Vector3 dir, Quaternion otherwise) =>
        dir.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(dir)) : otherwise;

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
        // Remembered for later aimed launches: a velocity of (3, 0, 4) leaves startSpeed at 5.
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
        // Only an exact zero passes this test, and the replacement 0.001 stays in the field for
        // later launches.
        if (MathF.Abs(startSpeed) < float.Epsilon) startSpeed = 0.001f;
        var dir = fireVector.LengthSquared() > 1e-12f ? Vector3.Normalize(fireVector) : Vector3.Zero;
        Fire(dir * startSpeed);
    }

    protected override void Tick()
    {
        // Facing is not updated here, so acceleration -5 takes a forward speed of 10 through zero
        // to -5 after three seconds.
        if (m_Fired && MathF.Abs(acceleration) >= float.Epsilon)
            Body.Velocity += Transform.Forward * acceleration * Host.Clock.DeltaTime;
    }
}
