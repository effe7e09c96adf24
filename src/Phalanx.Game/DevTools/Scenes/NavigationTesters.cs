using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools;

// Testers of the walkable ground the battle's agents use. Geometry on the ground ignores the height.

/// <summary>Space finds a way between its two points; the scene view shows its corners.</summary>
public sealed class NavTester : Component, IGizmoDrawer
{
    public Transform? src1, src2;
    public Vector3[]? navPath;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || src1 == null || src2 == null) return;
        CaculatePath(src1.Position, src2.Position, out navPath);
    }

    /// <summary>The corners of a whole way between the two ends (snapped first); false and none when there is no whole way.</summary>
    public bool CaculatePath(Vector3 srcPos, Vector3 tgtPos, out Vector3[] path)
    {
        var from = Navt(srcPos);
        var to = Navt(tgtPos);
        path = Array.Empty<Vector3>();
        var grid = NavWorld.Of(Host).Grid;
        var corners = new List<Vector3>();
        if (grid == null || !grid.FindPath(from, to, corners)) return false;
        // Our ways start at the first turn; a drawn way starts where the walker stands.
        corners.Insert(0, from - Vector3.UnitY);
        path = corners.ToArray();
        return true;
    }

    /// <summary>The nearest walkable point raised by one; with none, the point itself raised by one.</summary>
    public Vector3 Navt(Vector3 pos)
    {
        if (NavWorld.Of(Host).SamplePosition(pos, out var hit, 100000f)) return hit.Position + Vector3.UnitY;
        // No ground near: the way can only be empty, which the log notes as an invalid one.
        HostLog.Info("'''22222''");
        return pos + Vector3.UnitY;
    }

    public void OnDrawGizmos()
    {
        if (navPath is not { Length: > 0 }) return;
        Gizmos.Color = Color.Red;
        GizmoShapes.Polyline(navPath);
    }

    /// <summary>The ground is built with the map; nothing to do here.</summary>
    public void BuildNavMeshDync() { }
}

/// <summary>Space asks for a way between its two targets.</summary>
public sealed class NavmeshNextPosition : Component
{
    public NavAgent? Agent;
    public CharacterController? Charc;
    public Transform? Target1, Target2;

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space) && Target1 != null && Target2 != null)
            CaculatePaht2Destion(Target1.Position, Target2.Position, NavGrid.AllAreas);
    }

    public bool CaculatePaht2Destion(Vector3 aSource, Vector3 aDes, int Layer)
    {
        var grid = NavWorld.Of(Host).Grid;
        return grid != null && grid.FindPath(aSource, aDes, new List<Vector3>());
    }
}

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
