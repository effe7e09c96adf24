using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

/// <summary>A box turned about the vertical axis with its object: walls, obstacles, hit boxes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    // The facing the last pose turned by, with its cosine and sine: a crowd's hit boxes move with their units far
    // more often than they turn, and the turn costs three trigonometric calls.
    private float turnedX, turnedZ, cos, sin;
    private bool turned;

    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void ComputePose(ref ColliderPose pose)
    {
        var c = WorldCenter;
        var s = Transform.LossyScale;
        var f = Transform.Forward;
        if (!turned || !SameBits(f.X, turnedX) || !SameBits(f.Z, turnedZ))
        {
            var yaw = MathF.Atan2(f.X, f.Z);
            (cos, sin) = (MathF.Cos(yaw), MathF.Sin(yaw));
            (turnedX, turnedZ) = (f.X, f.Z);
            // A facing that is not a number is worked out afresh each time.
            turned = !float.IsNaN(yaw);
        }
        var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        pose = new ColliderPose
        {
            X = c.X, Z = c.Z, YMin = c.Y - half.Y, YMax = c.Y + half.Y,
            IsBox = true, HalfX = half.X, HalfZ = half.Z, Cos = cos, Sin = sin,
        };
    }

    // Bit for bit: the sign of a zero turns the yaw by half a circle.
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
