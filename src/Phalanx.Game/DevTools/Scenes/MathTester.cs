/*
 * Rebuilds mDIR on a Space press from whichever of the three transforms are set, and draws from
 * the same Sources list, so the red line keeps the last sum while the green lines follow the live
 * positions.
 */
using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space sums the unit vectors from three points toward it; the scene view shows them and the sum.</summary>
public sealed class MathTester : Component, IGizmoDrawer
{
    public Transform? trans1, trans2, trans3;
    public Vector3 mDIR;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space)) return;
        mDIR = Vector3.Zero;
        foreach (var t in Sources()) mDIR += Unit(Transform.Position - t.Position);
    }

    private IEnumerable<Transform> Sources()
    {
        if (trans1 != null) yield return trans1;
        if (trans2 != null) yield return trans2;
        if (trans3 != null) yield return trans3;
    }

    /// <summary>
    /// A vector no longer than 1e-6 counts as zero, since normalizing a zero vector gives NaN,
    /// which would spoil the whole sum.
    /// </summary>
    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        foreach (var t in Sources()) Gizmos.DrawLine(t.Position, Transform.Position);
        Gizmos.Color = Color.Red;
        Gizmos.DrawLine(Transform.Position, Transform.Position + mDIR * 100f);
    }
}
