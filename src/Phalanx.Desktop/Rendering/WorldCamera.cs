using System.Numerics;
using Raylib_cs;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Raylib's view of the host camera, so that the drawn world and every world-to-screen conversion of the game
/// (head-up displays, labels, ground panels) use the one projection of <see cref="HostCamera"/>.
/// </summary>
/// <remarks>
/// The game's world is left-handed (x right, y up, z ahead, as its scenes are authored) and Raylib's view is
/// right-handed, so a <see cref="Camera3D"/> built from the host camera sees the world's mirror image. Rather than
/// turn every point, mesh and billboard of the world over, <see cref="Begin"/> mirrors the projection across the
/// canvas: world coordinates, meshes and Raylib's billboard helpers all work in the game's own coordinates, and
/// only the winding of triangles on screen turns over (front faces are culled instead of back ones).
/// </remarks>
public static class WorldCamera
{
    // rlgl's face-culling modes.
    private const int CullFront = 0, CullBack = 1;

    /// <summary>The Raylib camera at the host camera's place, looking along its forward axis, with its field of view
    /// (vertical, degrees) or, for an orthographic camera, its view height as fovy. A Camera3D carries no aspect:
    /// Raylib takes it from the target it draws to, which is the design canvas; <see cref="Begin"/> uses
    /// <paramref name="aspect"/> itself.</summary>
    public static Camera3D From(HostCamera camera, float aspect)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D
        {
            Position = position,
            Target = position + t.Forward,
            Up = t.Up,
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>The near and far clip distances the drawn world uses: the host camera's own.</summary>
    public static (float Near, float Far) ClipPlanes(HostCamera camera) =>
        (MathF.Max(camera.NearClipPlane, 1e-3f), MathF.Max(camera.FarClipPlane, camera.NearClipPlane + 1e-3f));

    /// <summary>The projection <see cref="Begin"/> loads, in Raylib's matrix layout, mirrored across the canvas.</summary>
    public static Matrix4x4 Projection(HostCamera camera, float aspect)
    {
        var (near, far) = ClipPlanes(camera);
        Matrix4x4 p;
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize, right = top * aspect;
            p = Raymath.MatrixOrtho(-right, right, -top, top, near, far);
        }
        else p = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        return Raymath.MatrixMultiply(Raymath.MatrixScale(-1f, 1f, 1f), p);
    }

    /// <summary>Where Raylib's <see cref="Raylib.GetWorldToScreenEx"/> would put a point, turned into the drawn
    /// picture's frame: canvas pixels from the top-left corner.</summary>
    public static Vector2 ToCanvas(Camera3D camera, Vector3 world, int width, int height)
    {
        var p = Raylib.GetWorldToScreenEx(world, camera, width, height);
        return new Vector2(width - p.X, p.Y);
    }

    /// <summary>Starts drawing the world through the host camera onto the current render target (the design canvas).
    /// Pair with <see cref="End"/>.</summary>
    public static Camera3D Begin(HostCamera camera, float aspect)
    {
        var cam = From(camera, aspect);
        Begin(cam, Projection(camera, aspect));
        return cam;
    }

    /// <summary>A perspective projection for a camera of the game's own that no host camera stands behind (a figure's
    /// portrait), mirrored as <see cref="Projection(HostCamera, float)"/> is.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far) =>
        Raymath.MatrixMultiply(Raymath.MatrixScale(-1f, 1f, 1f), Raymath.MatrixPerspective(fovYDegrees * MathF.PI / 180f, aspect, near, far));

    /// <summary>Starts drawing through <paramref name="cam"/> with a projection made by <see cref="Projection"/> or
    /// <see cref="Perspective"/>. Pair with <see cref="End"/>.</summary>
    public static void Begin(Camera3D cam, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Ends <see cref="Begin"/>: back to the canvas's flat 2D drawing.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }
}
