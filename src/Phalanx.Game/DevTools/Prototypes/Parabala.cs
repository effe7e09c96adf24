using System.Numerics;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>Space samples a curve from T1 to T2 over a control point at height <see cref="y"/>; the scene view shows it.</summary>
public sealed class Parabala : Component, IGizmoDrawer
{
    public Transform? T1, T2;
    public float y = 4f;
    public List<Vector3> mParabolaPath = new();

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space) && T1 != null && T2 != null) CaculateParabala(T1.Position, T2.Position, y);
    }

    /// <summary>The start, 16 points of the quadratic curve through the control point, then the end twice.</summary>
    public void CaculateParabala(Vector3 S, Vector3 T, float ParabolaY)
    {
        var m = new Vector3((S.X + T.X) / 2f, ParabolaY, (S.Z + T.Z) / 2f);
        var path = new List<Vector3>(18) { S };
        for (int i = 1; i <= 16; i++)
        {
            var t = i * 0.0625f;
            var p1 = S + (m - S) * t;
            var p2 = m + (T - m) * t;
            path.Add(p1 + (p2 - p1) * t);
        }
        path.Add(T);
        mParabolaPath = path;
    }

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        GizmoShapes.Polyline(mParabolaPath);
    }
}
