using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>Pins chosen world axes of its object's position, after every other per-frame step.</summary>
public sealed class LockXYZ : Component
{
    public bool x, y, z;
    public Vector3 xyz;

    protected override void LateTick()
    {
        var p = Transform.Position;
        var locked = new Vector3(x ? xyz.X : p.X, y ? xyz.Y : p.Y, z ? xyz.Z : p.Z);
        if (locked != p) Transform.Position = locked;
    }
}

/// <summary>Circles its object about the target's up axis, on the host's scaled clock so it slows with the time scale but not with a paused game.</summary>
public sealed class LookRotation : Component
{
    public Transform? target;
    public float speed = 15f;

    protected override void Tick()
    {
        if (target == null || target.SceneObject.IsDestroyed) return;
        RotateAround(Transform, target.Position, target.Up, speed * Host.Clock.DeltaTime);
    }

    /// <summary>Turns a transform about an axis through a point: position and orientation both change.</summary>
    public static void RotateAround(Transform t, Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f || degrees == 0f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        t.Position = point + Vector3.Transform(t.Position - point, q);
        t.Rotation = q * t.Rotation;
    }
}

/// <summary>Spins its object by Euler angles per second of the host's scaled clock, after every other per-frame step.</summary>
public sealed class RotationUpdater : Component
{
    public Vector3 DeltaRot = new(0f, 0f, 1f);

    protected override void LateTick()
    {
        var step = DeltaRot * Host.Clock.DeltaTime;
        if (step == Vector3.Zero) return;
        Transform.LocalRotation = Transform.LocalRotation * Transform.FromEuler(step);
    }
}

/// <summary>Sets how far shadows are drawn when its object wakes.</summary>
public sealed class ShadowDistance : Component
{
    public float shadowDistance = 2000f;

    protected override void OnWake() => RenderSettings.ShadowDistance = shadowDistance;
}
