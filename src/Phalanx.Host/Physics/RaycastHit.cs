using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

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
