using System.Numerics;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Game.Battle.Cameras;

/// <summary>
/// The turn between the screen and the ground under a battle camera: a thumb pushed up the screen walks the
/// legion along the camera's heading over the ground, whatever way the map's camera is yawed.
/// </summary>
public static class ScreenTurn
{
    /// <summary>The camera's heading about the vertical in degrees, 0 looking along +z and growing toward +x. A camera
    /// looking straight down takes its heading from its up axis; no camera has heading 0.</summary>
    public static float YawDegrees(HostCamera? camera)
    {
        if (camera == null || camera.IsDestroyed) return 0f;
        var t = camera.Transform;
        var f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) f = t.Up;
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return 0f;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    /// <summary>The rotation about the vertical that carries the screen's frame (x right, z up the screen) onto the ground.</summary>
    public static Quaternion Of(HostCamera? camera) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawDegrees(camera) * (MathF.PI / 180f));

    /// <summary>A stick or screen direction (x right, y up) as a ground direction under the camera; not normalised.</summary>
    public static Vector3 ToGround(HostCamera? camera, Vector2 screen) =>
        Vector3.Transform(new Vector3(screen.X, 0f, screen.Y), Of(camera));

    /// <summary>A ground direction as the stick direction that walks along it; its vertical part is ignored.</summary>
    public static Vector2 ToScreen(HostCamera? camera, Vector3 ground)
    {
        var v = Vector3.Transform(new Vector3(ground.X, 0f, ground.Z), Quaternion.Inverse(Of(camera)));
        return new Vector2(v.X, v.Z);
    }
}
