using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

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
