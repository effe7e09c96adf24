using System.Numerics;
using Phalanx.Host.Platform;

namespace Phalanx.Game.DevTools.Prototypes;

public static class MoveKeys
{
    private static readonly (HostKey Key, Vector3 Dir)[] Order =
        { (HostKey.W, Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.S, -Vector3.UnitZ), (HostKey.D, Vector3.UnitX) };

    /// <summary>The way of the first held key of W, A, S, D; zero with none.</summary>
    public static Vector3 FirstHeld()
    {
        foreach (var (key, dir) in Order)
            if (KeyInput.Held(key)) return dir;
        return Vector3.Zero;
    }
}
