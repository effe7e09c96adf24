using System.Numerics;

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
