using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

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
