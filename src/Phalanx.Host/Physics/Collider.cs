using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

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
    public RigidBody? AttachedRigidBody
    {
        get => attachedRigidBody;
        internal set
        {
            if (attachedRigidBody == value) return;
            attachedRigidBody = value;
            World?.NoteRole(this);
        }
    }

    private RigidBody? attachedRigidBody;

    /// <summary>Counts, in any host, the contact handlers that came or went, which may make another object's collider
    /// heard or not; the physics worlds read their colliders' roles again when it moves. (A pooled bullet's body comes
    /// and goes many times a second: its colliders are told one by one.)</summary>
    internal static int RoleChanges;

    internal static void RolesChanged() => Interlocked.Increment(ref RoleChanges);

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
