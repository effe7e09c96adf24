using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>
/// Space tells whether a target lies on the walkable ground, else moves a marker to the nearest point of it;
/// Q tells whether a box stands inside a polygon of points.
/// </summary>
public sealed class NewNavMesh : Component, IGizmoDrawer
{
    public Transform? box;
    public Transform[] points = Array.Empty<Transform>();
    public Transform? tPoint;
    public Transform? tTarget;
    public Vector3[] verticle = Array.Empty<Vector3>();
    public int[] fragIdx = Array.Empty<int>();

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space) && tTarget != null)
        {
            TakeTriangulation();
            if (FindClosest(tTarget.Position, out var closest))
            {
                HostLog.Info("===> IS IN NAV MESH .");
                // Inside the ground: the rest of this frame's checks wait for the next press.
                return;
            }
            HostLog.Info("====> CLOST NAV POINT : " + Vec(closest));
            if (tPoint != null) tPoint.Position = closest;
        }
        if (KeyInput.Pressed(HostKey.Q) && box != null && points.Length > 0)
        {
            var poly = points.Select(p => p.Position).ToArray();
            if (SceneTools.ContainsPointXZ(poly, box.Position)) HostLog.Info("Contains Box Xz");
        }
    }

    private void TakeTriangulation()
    {
        var grid = NavWorld.Of(Host).Grid;
        if (grid == null) { verticle = Array.Empty<Vector3>(); fragIdx = Array.Empty<int>(); return; }
        var v = new List<Vector3>();
        var i = new List<int>();
        grid.Triangulate(v, i);
        verticle = v.ToArray();
        fragIdx = i.ToArray();
    }

    /// <summary>
    /// True when a triangle holds the point in XZ; otherwise false with the nearest point over all triangles
    /// (the first wins a tie; with no triangles, the point itself).
    /// </summary>
    public bool FindClosest(Vector3 target, out Vector3 closest)
    {
        closest = target;
        float best = float.MaxValue;
        for (int t = 0; t + 2 < fragIdx.Length; t += 3)
        {
            var a = verticle[fragIdx[t]];
            var b = verticle[fragIdx[t + 1]];
            var c = verticle[fragIdx[t + 2]];
            if (InTriangleXZ(target, a, b, c)) { closest = target; return true; }
            var p = ClosestOnTriangleXZ(target, a, b, c);
            var d = DistSqXZ(p, target);
            if (d < best) { best = d; closest = p; }
        }
        return false;
    }

    private static float DistSqXZ(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);

    public static bool InTriangleXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>The point of triangle abc nearest to p on the ground plane; its height follows the triangle.</summary>
    public static Vector3 ClosestOnTriangleXZ(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        if (InTriangleXZ(p, a, b, c)) return p;
        var best = ClosestOnSegmentXZ(p, a, b);
        foreach (var q in new[] { ClosestOnSegmentXZ(p, b, c), ClosestOnSegmentXZ(p, c, a) })
            if (DistSqXZ(q, p) < DistSqXZ(best, p)) best = q;
        return best;
    }

    private static Vector3 ClosestOnSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len = dx * dx + dz * dz;
        float t = len < 1e-12f ? 0f : Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len, 0f, 1f);
        return a + (b - a) * t;
    }

    private static string Vec(Vector3 v) => FormattableString.Invariant($"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        if (verticle.Length > 3)
            for (int t = 0; t + 2 < fragIdx.Length; t += 3)
            {
                var a = verticle[fragIdx[t]];
                var b = verticle[fragIdx[t + 1]];
                var c = verticle[fragIdx[t + 2]];
                Gizmos.DrawLine(a, b);
                Gizmos.DrawLine(b, c);
                Gizmos.DrawLine(c, a);
            }
        if (points.Length > 2)
        {
            Gizmos.DrawLine(points[^1].Position, points[0].Position);
            for (int i = 0; i + 1 < points.Length; i++) Gizmos.DrawLine(points[i].Position, points[i + 1].Position);
        }
    }
}
