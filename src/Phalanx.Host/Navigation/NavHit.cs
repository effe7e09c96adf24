using System.Numerics;

namespace Phalanx.Host.Navigation;

/// <summary>Result of a nearest-point sample.</summary>
public struct NavHit
{
    public Vector3 Position;
    public float Distance;
    public bool Hit;
}
