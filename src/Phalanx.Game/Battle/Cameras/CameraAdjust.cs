using System.Numerics;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Game.Battle.Cameras;

/// <summary>Scales its object's distance so that the camera's view width matches the UI width.</summary>
public sealed class CameraAdjust : Component
{
    public HostCamera? theCamera;
    public Transform? tx;

    protected override void OnStart()
    {
        theCamera ??= SceneObject.GetComponent<HostCamera>();
        if (theCamera == null) return;
        tx = theCamera.Transform;
        var d = -Transform.LocalPosition.Z;
        var root = UiRoot.Inst;
        // The view's edges, read through the viewport: the camera's screen is the design canvas, whatever size
        // the UI root has been given.
        var p1 = theCamera.ViewportToWorldPoint(new Vector3(0f, 1f, d));
        var p2 = theCamera.ViewportToWorldPoint(new Vector3(1f, 1f, d));
        var span = MathF.Abs(p2.X - p1.X);
        if (span > 1e-6f) Transform.LocalPosition *= root.Width * UIManager.UIScale / span;
    }
}
