/*
 * Compares three physics queries on one key press: Tick turns the two points into a unit
 * direction, lists the hits of RaycastAll each way through the shared hits list, then logs the
 * single results of Raycast and Linecast.
 */
using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space casts rays between its two points both ways and logs what they hit.</summary>
public sealed class RaycastTester : Component
{
    public Transform? trans1, trans2;
    private readonly List<RaycastHit> hits = new();

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || trans1 == null || trans2 == null) return;
        var physics = PhysicsWorld.Of(Host);
        var from = trans1.Position;
        var to = trans2.Position;
        var d = to - from;
        // Points closer than about 1e-6 give no usable direction, and normalizing a zero vector
        // would yield NaN.
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        // This ray has a fixed reach and the return ray the real distance: with points 20 apart,
        // 15 against 20.
        physics.RaycastAll(from, d, hits, 15f);
        foreach (var h in hits) HostLog.Info("RaycastAll HIT : " + h.Collider.SceneObject.Name);
        physics.RaycastAll(to, -d, hits, Vector3.Distance(from, to));
        foreach (var h in hits) HostLog.Info("RaycastAll HIT BACK: " + h.Collider.SceneObject.Name);
        if (physics.Raycast(from, d, out var first)) HostLog.Info("Raycast HIT : " + Describe(first.Collider));
        // The line check runs between the two points themselves.
        if (physics.Linecast(from, to, out var line)) HostLog.Info("Linecast HIT : " + Describe(line.Collider));
    }

    private static string Describe(Collider c) => c.SceneObject.Name + " (" + c.GetType().Name + ")";
}
