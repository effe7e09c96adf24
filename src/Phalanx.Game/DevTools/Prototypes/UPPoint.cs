using System.Numerics;

namespace Phalanx.Game.DevTools.Prototypes;

// Two early tries at how followers take places around a leader: square rings of slots filled by priority,
// and rows of seven behind a leader steered with the arrow keys. x and z are the ground, +z is forward.

/// <summary>One slot of a ring: its priority, its place beside the ring's centre, its ring and whether it is taken.</summary>
public sealed class UPPoint
{
    public int Q;
    public Vector3 Tpos;
    public int Row;
    public bool isUsing;
}
