using System.Numerics;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>One place of the row layout: where it stands beside a leader facing +z, and where that is this frame.</summary>
public sealed class QuanZPos
{
    public int idx;
    public Vector3 Offset;
    public Vector3 NextPos;
    public bool isUsing;
}
