/*
 * Writes a log line for each host callback it receives, and on each tick tests the points around
 * its own position against the main camera.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Logs its own host callbacks, and every frame whether the main camera sees a corner of its square.</summary>
public sealed class NewBehaviourScript : Component, IVisibilityHandler
{
    /// <summary>
    /// World-axis offsets of a 1 by 1 square, added without the object's rotation or scale.
    /// </summary>
    public Vector3[] offset = { new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f) };

    protected override void OnEnabled() => HostLog.Info("OnEnabled");
    protected override void OnDisabled() => HostLog.Info("OnDisabled");
    protected override void OnStart() => HostLog.Info("OnStart");
    public void OnShown() => HostLog.Info("OnShown");
    public void OnHidden() => HostLog.Info("OnHidden");

    protected override void Tick()
    {
        if (IsInView(Transform.Position)) HostLog.Info("IsInView");
    }

    /// <summary>
    /// Stops at the first corner in view; with no offsets the answer is false.
    /// </summary>
    public bool IsInView(Vector3 srcPos)
    {
        var camera = Camera.Main(Host);
        foreach (var o in offset)
            if (SceneTools.IsInView(camera, srcPos + o)) return true;
        return false;
    }
}
