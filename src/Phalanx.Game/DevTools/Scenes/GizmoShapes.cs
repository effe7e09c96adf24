/*
 * Draws an open path through the points; the last is not joined to the first, and fewer than two
 * draw nothing.
 */
using System.Numerics;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.DevTools.Scenes;

public static class GizmoShapes
{
    /// <summary>Lines between consecutive points.</summary>
    public static void Polyline(IReadOnlyList<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Count; i++) Gizmos.DrawLine(points[i], points[i + 1]);
    }
}
