using System.Numerics;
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
