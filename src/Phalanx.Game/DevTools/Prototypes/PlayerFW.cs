using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>One capsule of the ring prototype and the slot it holds.</summary>
public sealed class PlayerFW
{
    public int Q;
    public UPPoint? LASTPoint;
    public UPPoint? CURPoint;
    public Transform? Self;
    public int lastIDX = -1, nextIDX = -1;
    public int lastRow = 1, nextRow = 1;

    /// <summary>
    /// Keeps the slot it holds when the offered one is of the same ring, close in priority (24 at most) and the
    /// held one is still free in this pass; otherwise takes the offered one. The slot kept or taken is marked.
    /// </summary>
    public void UpadatePoint(UPPoint? offered)
    {
        if (offered == null) return;
        var held = CURPoint;
        if (held != null && !held.isUsing && held.Row == offered.Row && Math.Abs(held.Q - offered.Q) <= 24)
        {
            held.isUsing = true;
            return;
        }
        CURPoint = offered;
        offered.isUsing = true;
    }
}
