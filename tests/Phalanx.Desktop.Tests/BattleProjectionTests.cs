using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.Scene;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Tests;

public class BattleProjectionTests
{
    /// <summary>A camera 10 up and 10 back of the origin, looking at it, with a 90° view on a 720x1440 canvas.</summary>
    private static HostCamera Camera(bool ortho = false)
    {
        var host = new SceneHost();
        var o = host.CreateObject("Main Camera");
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.LookAt(Vector3.Zero);
        var c = o.AddComponent<HostCamera>();
        c.FieldOfView = 90f;
        c.Orthographic = ortho;
        c.OrthographicSize = 5f;
        return c;
    }

    [Theory]
    // world point, expected canvas x and y (within a pixel); a depth at or below 0 means behind the camera
    [InlineData(0f, 0f, 0f, 360f, 720f)]                  // the looked-at point is the canvas centre
    [InlineData(0f, 10f, -10f, float.NaN, float.NaN)]       // the camera's own place has no depth
    public void The_looked_at_point_lands_in_the_middle_and_the_camera_itself_has_no_depth(float x, float y, float z, float ex, float ey)
    {
        var p = BattleProjection.Project(Camera(), new Vector3(x, y, z), 720, 1440);
        if (float.IsNaN(ex))
        {
            Assert.True(p.Z <= 1e-3f);
            return;
        }
        Assert.Equal(ex, p.X, 0.5f);
        Assert.Equal(ey, p.Y, 0.5f);
        Assert.True(p.Z > 0f);
    }

    [Fact]
    public void Right_is_right_far_is_up_and_far_things_are_smaller()
    {
        var cam = Camera();
        var centre = BattleProjection.Project(cam, Vector3.Zero, 720, 1440);
        var right = BattleProjection.Project(cam, new Vector3(1, 0, 0), 720, 1440);
        var far = BattleProjection.Project(cam, new Vector3(0, 0, 5), 720, 1440);
        var farRight = BattleProjection.Project(cam, new Vector3(1, 0, 5), 720, 1440);
        Assert.True(right.X > centre.X && MathF.Abs(right.Y - centre.Y) < 0.5f);
        Assert.True(far.Y < centre.Y && far.Z > centre.Z);
        Assert.True(farRight.X - far.X < right.X - centre.X);

        // The view spans the canvas's own aspect: a 90° view at depth d is d wide either way vertically, half that across.
        var d = centre.Z;
        var edge = BattleProjection.Project(cam, cam.Transform.Position + cam.Transform.Forward * d + cam.Transform.Right * (d * 0.5f), 720, 1440);
        Assert.Equal(720f, edge.X, 1f);
    }

    [Fact]
    public void An_orthographic_camera_keeps_sizes_with_distance()
    {
        var cam = Camera(ortho: true);
        float Width(float z) =>
            BattleProjection.Project(cam, new Vector3(1, 0, z), 720, 1440).X - BattleProjection.Project(cam, new Vector3(0, 0, z), 720, 1440).X;
        Assert.Equal(Width(0f), Width(5f), 0.01f);
        Assert.Equal(144f, Width(0f), 0.5f); // ten units of height over 1440 rows, the same scale across
    }
}
