/*
 * Turns its object to a random local rotation on each enable, drawing from the Looks stream rather
 * than the Rules stream.
 */
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Gives its object a random rotation each time it is enabled.</summary>
public sealed class RandomRotOnEnable : Component
{
    public bool x, y, z;
    public Vector3 xyzStart;
    public Vector3 xyzEnd;

    protected override void OnEnabled()
    {
        var r = RandomStreams.Looks;
        // An axis that is switched off is set to 0, not left at its earlier angle.
        var e = new Vector3(
            x ? r.Range(xyzStart.X, xyzEnd.X) : 0f,
            y ? r.Range(xyzStart.Y, xyzEnd.Y) : 0f,
            z ? r.Range(xyzStart.Z, xyzEnd.Z) : 0f);
        Transform.LocalEulerAngles = e;
    }
}
