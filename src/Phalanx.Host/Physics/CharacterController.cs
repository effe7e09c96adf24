using System.Numerics;

namespace Phalanx.Host.Physics;

/// <summary>
/// An upright capsule that moves only when told to and slides along what it runs into
/// (walls, obstacles, other solid colliders of layers that collide with its own). It is a
/// collider itself, so triggers see it.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    internal override bool IsMover => true;

    /// <summary>Displacement of the last move divided by that frame's time.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The ground plane carries every character; kept for callers that ask.</summary>
    public bool IsGrounded => true;

    public CollisionFlags LastFlags { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along blocking colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled) return CollisionFlags.None;
        var world = World ?? PhysicsWorld.Of(Host);
        var before = Transform.Position;
        LastFlags = world.MoveController(this, motion);
        var dt = Host.Clock.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
        return LastFlags;
    }

    /// <summary>Moves at a ground speed for this frame; height is left to the ground.</summary>
    public CollisionFlags SimpleMove(Vector3 velocity)
    {
        var dt = Host.Clock.DeltaTime;
        return Move(new Vector3(velocity.X, 0f, velocity.Z) * dt);
    }
}
