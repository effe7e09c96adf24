/*
 * Reduces a ball to the vertical-segment pose of its base class, with both ends at the centre
 * height.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

/// <summary>A ball.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override void ComputePose(ref ColliderPose pose)
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        // The largest axis scale wins, sign ignored: radius 0.5 under scale (1, -3, 2) gives 1.5.
        pose = new ColliderPose
        {
            X = c.X, Z = c.Z, YMin = c.Y, YMax = c.Y,
            Radius = radius * MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z)),
        };
    }
}
