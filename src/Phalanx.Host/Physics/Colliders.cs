using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

/// <summary>
/// A collider's shape in world space as the physics world sees it: a core (a vertical segment, or a
/// yaw-turned rectangle on the ground) swept over a height range and rounded by a radius.
/// Spheres and capsules stand upright; boxes turn about the vertical axis only.
/// </summary>
internal struct ColliderPose
{
    public float X, Z;          // centre on the ground plane
    public float YMin, YMax;    // core height range
    public float Radius;        // rounding (spheres, capsules); 0 for boxes
    public bool IsBox;
    public float HalfX, HalfZ;  // box half extents in its own frame
    public float Cos, Sin;      // box yaw

    public float ExtentX => IsBox ? MathF.Abs(Cos) * HalfX + MathF.Abs(Sin) * HalfZ : Radius;
    public float ExtentZ => IsBox ? MathF.Abs(Sin) * HalfX + MathF.Abs(Cos) * HalfZ : Radius;

    /// <summary>World offset (dx, dz) from the centre into the box's own frame.</summary>
    public readonly Vector2 ToLocal(float dx, float dz) => new(dx * Cos - dz * Sin, dx * Sin + dz * Cos);

    public readonly Vector2 ToWorld(float lx, float lz) => new(lx * Cos + lz * Sin, -lx * Sin + lz * Cos);
}

/// <summary>Receives the physics world's trigger contacts; implemented by components on either object.</summary>
public interface IContactHandler
{
    void OnContactEnter(Collider other);
    void OnContactExit(Collider other);
}

/// <summary>Base of the colliders: a shape on its object, in the object's layer, tagged with its object's tag.</summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;

    internal int Index = -1;        // slot in the world's collider list while registered
    internal int Id;                // fresh per registration, so a reused object starts new contacts
    internal ColliderPose Pose;
    internal PhysicsWorld? World;

    /// <summary>A trigger reports contacts and takes no part in movement blocking.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; World?.Refile(this); }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's frame.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; World?.Refile(this); }
    }

    public int Layer => SceneObject.Layer;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>The rigid body this collider moves with (on its object or a parent), if any.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    internal virtual bool IsMover => AttachedRigidBody != null;

    /// <summary>World centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>Ground-plane bounds of the shape as last synchronised: (minX, minZ, maxX, maxZ).</summary>
    public Vector4 Bounds2D => new(Pose.X - Pose.ExtentX, Pose.Z - Pose.ExtentZ, Pose.X + Pose.ExtentX, Pose.Z + Pose.ExtentZ);

    internal abstract void ComputePose(ref ColliderPose pose);

    protected override void OnEnabled()
    {
        AttachedRigidBody = SceneObject.GetComponentInParent<RigidBody>();
        PhysicsWorld.Of(Host).Register(this);
    }

    protected override void OnDisabled() => World?.Unregister(this);

    protected override void OnDestroyed() => World?.Unregister(this);

    protected void Changed() => World?.Refile(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A ball.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override void ComputePose(ref ColliderPose pose)
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        pose = new ColliderPose
        {
            X = c.X, Z = c.Z, YMin = c.Y, YMax = c.Y,
            Radius = radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)),
        };
    }
}

/// <summary>An upright capsule: units, and the tornado's catching column.</summary>
public class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { radius = value; Changed(); } }

    /// <summary>Full height, caps included.</summary>
    public float Height { get => height; set { height = value; Changed(); } }

    internal override void ComputePose(ref ColliderPose pose)
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        var r = radius * MaxAbs(s.X, s.Z);
        var half = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        pose = new ColliderPose { X = c.X, Z = c.Z, YMin = c.Y - half, YMax = c.Y + half, Radius = r };
    }
}

/// <summary>A box turned about the vertical axis with its object: walls, obstacles, hit boxes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void ComputePose(ref ColliderPose pose)
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        var f = Transform.Forward;
        var yaw = MathF.Atan2(f.X, f.Z);
        var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        pose = new ColliderPose
        {
            X = c.X, Z = c.Z, YMin = c.Y - half.Y, YMax = c.Y + half.Y,
            IsBox = true, HalfX = half.X, HalfZ = half.Z, Cos = MathF.Cos(yaw), Sin = MathF.Sin(yaw),
        };
    }
}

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

/// <summary>What the shape of a query hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly string Tag => Collider.Tag;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Which colliders a query reports.</summary>
public enum TriggerQuery { Include, Ignore }
