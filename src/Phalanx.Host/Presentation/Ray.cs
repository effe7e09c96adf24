using System.Numerics;

namespace Phalanx.Host.Presentation;

/// <summary>A ray in world space with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
