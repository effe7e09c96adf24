/*
 * Derives an upright world pose from radius, height and object scale; changing either size refiles
 * a registered collider.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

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
        // Half the core segment, caps excluded: height 2 and radius 0.5 at scale 1 give 0.5.
        // Heights under two radii clamp to 0, a ball.
        var half = MathF.Max(0f, height * MathF.Abs(s.Y) * 0.5f - r);
        pose = new ColliderPose { X = c.X, Z = c.Z, YMin = c.Y - half, YMax = c.Y + half, Radius = r };
    }
}
