using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

/// <summary>
/// A body the physics world moves by its velocity each fixed step (or, when kinematic, to the
/// position given to <see cref="MovePosition"/>). Bodies do not push each other; they only carry
/// their colliders into trigger contacts.
/// </summary>
public sealed class RigidBody : Component
{
    internal int Index = -1;
    internal PhysicsWorld? World;
    internal Vector3? PendingPosition;

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; }
    public bool IsKinematic { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves a kinematic body to the position at the next fixed step.</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    // Per thread: runs side by side (tests) enable bodies at the same time.
    [ThreadStatic] private static List<Collider>? scratch;

    protected override void OnEnabled()
    {
        PhysicsWorld.Of(Host).Register(this);
        // Colliders enabled before the body was added learn of it here.
        var found = scratch ??= new List<Collider>();
        found.Clear();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found) c.AttachedRigidBody ??= this;
        found.Clear();
    }

    protected override void OnDisabled() => Detach();
    protected override void OnDestroyed() => Detach();

    private void Detach()
    {
        World?.Unregister(this);
        var found = scratch ??= new List<Collider>();
        found.Clear();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found) if (c.AttachedRigidBody == this) c.AttachedRigidBody = null;
        found.Clear();
    }
}
