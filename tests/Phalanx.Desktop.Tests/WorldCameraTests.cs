using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.Scene;
using Raylib_cs;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Tests;

/// <summary>Raylib's view of the battle camera against the host camera's own projection, which the HUD uses.</summary>
[Collection("in-process window")]
public sealed class WorldCameraTests(XServer x) : InProcessWindowTest(x, "phalanx-worldcam-")
{
    private const int W = Letterbox.DesignWidth, H = Letterbox.DesignHeight;

    /// <summary>Camera poses as maps and developer scenes set them: position, Euler angles, field of view, orthographic.</summary>
    public static TheoryData<Vector3, Vector3, float, bool> Poses => new()
    {
        { new Vector3(40, 20, 26), new Vector3(55, 45, 0), 40f, false },    // an ordinary map, yawed
        { new Vector3(15, 20, -6), new Vector3(55, 0, 0), 40f, false },     // a tutorial map, straight
        { new Vector3(-3, 12, 5), new Vector3(70, -120, 10), 60f, false },  // rolled a little and turned right round
        { new Vector3(0, 30, -10), new Vector3(80, 30, 0), 20f, true },     // orthographic, 20 units high
    };

    private static HostCamera Camera(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        var o = new SceneHost().CreateObject("Main Camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var c = o.AddComponent<HostCamera>();
        c.FieldOfView = fov;
        c.Orthographic = ortho;
        c.OrthographicSize = fov / 2f;
        return c;
    }

    /// <summary>World points spread over what the camera sees: its view centre and points off to the sides,
    /// near and far, on the ground and above it.</summary>
    private static IEnumerable<Vector3> PointsInView(HostCamera cam)
    {
        var t = cam.Transform;
        var depth = cam.Orthographic ? 20f : 25f;
        var centre = t.Position + t.Forward * depth;
        foreach (var (right, up, ahead) in new[] { (0f, 0f, 0f), (3f, 0f, 0f), (-3f, 1f, 0f), (1f, -4f, 0f), (-2f, 5f, 6f), (2f, 2f, -8f) })
            yield return centre + t.Right * right + t.Up * up + t.Forward * ahead;
    }

    /// <summary>Host screen points have y up from the bottom edge; the canvas counts rows from the top.</summary>
    private static Vector2 HostOnCanvas(HostCamera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, H - s.Y);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Raylibs_projection_of_the_camera_lands_where_the_host_camera_puts_a_point(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        var cam = Camera(position, euler, fov, ortho);
        var view = WorldCamera.From(cam, (float)W / H);
        foreach (var p in PointsInView(cam))
        {
            var expected = HostOnCanvas(cam, p);
            Assert.InRange(expected.X, 0f, W);
            Assert.InRange(expected.Y, 0f, H);
            var got = WorldCamera.ToCanvas(view, p, W, H);
            Assert.True(Vector2.Distance(expected, got) <= 1f, $"{p}: host {expected}, Raylib {got}");
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public unsafe void What_is_drawn_through_the_camera_sits_where_the_host_camera_projects_it(Vector3 position, Vector3 euler, float fov, bool ortho)
    {
        using var window = OpenWindow(new SceneHost(), "world camera");
        var cam = Camera(position, euler, fov, ortho);
        var points = PointsInView(cam).ToArray();
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Magenta, new Color(0, 255, 255, 255) };
        var target = Raylib.LoadRenderTexture(W, H);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Black);
            WorldCamera.Begin(cam, (float)W / H);
            for (int i = 0; i < points.Length; i++) Raylib.DrawCube(points[i], 0.25f, 0.25f, 0.25f, colours[i]);
            WorldCamera.End();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures hold their rows bottom-up.
            Raylib.ImageFlipVertical(&image);
            var pixels = Raylib.LoadImageColors(image);
            try
            {
                for (int i = 0; i < points.Length; i++)
                {
                    double sx = 0, sy = 0;
                    int n = 0;
                    for (int y = 0; y < H; y++)
                        for (int x = 0; x < W; x++)
                        {
                            var c = pixels[y * W + x];
                            if (c.R == colours[i].R && c.G == colours[i].G && c.B == colours[i].B) { sx += x + 0.5; sy += y + 0.5; n++; }
                        }
                    Assert.True(n > 0, $"the cube at {points[i]} was not drawn");
                    var drawn = new Vector2((float)(sx / n), (float)(sy / n));
                    var expected = HostOnCanvas(cam, points[i]);
                    // A small cube's pixels centre on its centre's projection to within a pixel or two.
                    Assert.True(Vector2.Distance(expected, drawn) <= 2.5f, $"{points[i]}: host {expected}, drawn at {drawn} ({n} px)");
                }
            }
            finally
            {
                Raylib.UnloadImageColors(pixels);
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
