/*
 * Moves one segment by one step per OnUpdate call, toward the oldest queued corner or, with none
 * left, toward the head.
 */
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>A segment of <see cref="MoveSnake"/>: it passes the head's turning points in order, then closes up to it.</summary>
public sealed class MoveSnakeBody : Component
{
    public int idx = 1;
    public MoveSnake? header;
    public readonly Queue<Vector3> corners = new();

    public void OnUpdate()
    {
        if (header == null) return;
        var step = header.MoveSpeed * Host.Clock.DeltaTime;
        if (corners.Count > 0)
        {
            var corner = corners.Peek();
            // A corner counts as reached within 0.1. The call that removes it moves nothing; the
            // next one goes on.
            if (Vector3.Distance(Transform.Position, corner) > 0.1f) Transform.Position = MoveTowards(Transform.Position, corner, step);
            else corners.Dequeue();
            return;
        }
        // The place in the chain is also the stopping distance: segment 3 halts within 3 units of
        // the head.
        if (Vector3.Distance(Transform.Position, header.Transform.Position) > idx)
            Transform.Position = MoveTowards(Transform.Position, header.Transform.Position, step);
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        // Landing on a target within one step prevents overshoot.
        return len <= step || len < 1e-9f ? to : from + d / len * step;
    }
}
