using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Game.Battle.Cameras;

/// <summary>Turns on its camera's depth texture at its first frame.</summary>
public sealed class CameraDepthMode : Component
{
    protected override void OnStart()
    {
        var cam = SceneObject.GetComponent<HostCamera>();
        if (cam != null) cam.DepthTextureMode = DepthTextureMode.Depth;
    }
}
