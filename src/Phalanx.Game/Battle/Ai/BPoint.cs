/*
 * Passes a formation slot from the legion to one unit: BaseAI walks the unit to NextPos and turns
 * it along MoveDir when it is close.
 */
using System.Numerics;

namespace Phalanx.Game.Battle.Ai;

/// <summary>A unit's formation slot, written by its legion every frame.</summary>
public sealed class BPoint
{
    public Vector3 Offset;
    public Vector3 NextPos;
    public Vector3 MoveDir;
    public bool IsUsing;
    public bool IsMoving;

    public void UpdateDIR(Vector3 dir) => MoveDir = dir;
    public void UpdatePoint(Vector3 offset) => Offset = offset;
    /// <summary>
    /// Only marks the slot free; position and direction stay until they are overwritten or Clear
    /// wipes them.
    /// </summary>
    public void Reset() => IsUsing = false;

    public void Clear()
    {
        Offset = NextPos = MoveDir = Vector3.Zero;
        IsUsing = IsMoving = false;
    }
}
