using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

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
