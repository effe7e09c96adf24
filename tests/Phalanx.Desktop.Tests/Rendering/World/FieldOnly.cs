using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Host.Scene;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>The battlefield's drawers over a developer floor round the origin (no battle, no figures), through a
/// camera, light programs and a light of the test's own.</summary>
internal sealed class FieldOnly(SceneHost host, HostCamera camera, WorldShader shader, WorldLight light) : IRenderLayer, IDisposable
{
    public const float FloorHalf = 20f;

    private readonly FieldWorld field = new(host);
    public int Order => RenderOrder.World;

    public void Draw(RenderFrame frame)
    {
        float w = frame.DesignWidth, h = frame.DesignHeight;
        var f = new WorldFrame(WorldCamera.From(camera, w / h), camera, shader, light, (float)host.Clock.Time, w, h,
            new Vector3(-FloorHalf, 0, -FloorHalf), new Vector3(FloorHalf, 0, FloorHalf), battle: false);
        WorldCamera.Begin(camera, w / h);
        shader.SetLight(light, camera.Transform.Position);
        foreach (var d in field.Ground) d.Draw(in f);
        foreach (var d in field.Field) d.Draw(in f);
        WorldCamera.End();
    }

    public void Dispose()
    {
        field.Dispose();
        shader.Dispose();
    }

    /// <summary>A camera of the test's own at <paramref name="at"/>, looking ahead (+z) and down by
    /// <paramref name="pitch"/> degrees with the maps' field of view.</summary>
    public static HostCamera Eye(SceneHost host, Vector3 at, float pitch)
    {
        var eye = host.CreateObject("Test Eye");
        eye.Transform.Position = at;
        eye.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        var cam = eye.AddComponent<HostCamera>();
        cam.FieldOfView = 50f;
        return cam;
    }
}
