using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

// Two tries at a chain of bodies trailing a head, walked with W, A, S, D. x right, y up, z forward.

/// <summary>One segment of <see cref="Snaker"/>.</summary>
public sealed class Body
{
    public Vector3 offset;
    public Transform? body;
}
