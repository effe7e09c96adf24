/*
 * Checks the camera's conversions between world, viewport and screen, and what it counts as in
 * view. BattleCamera builds a tilted camera, so that a mix-up of axes would show in the results.
 * The tests send points out and back again, or place points by the camera's own axes where the
 * right answer can be worked out by hand.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Presentation;

public class CameraTests
{
    private static Camera BattleCamera(SceneHost host, bool orthographic = false)
    {
        var o = host.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.EulerAngles = new Vector3(45, 30, 0);   // looks down onto the ground, turned a little
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Orthographic = orthographic;
        return cam;
    }

    public static TheoryData<Vector3, bool> Points => new()
    {
        { new Vector3(0, 0, 0), false },
        { new Vector3(3, 0, 5), false },
        { new Vector3(-4, 1.5f, 2), false },
        { new Vector3(2, 0, 1), true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_screen_and_viewport_conversions_round_trip(Vector3 world, bool orthographic)
    {
        var cam = BattleCamera(new SceneHost(), orthographic);

        var screen = cam.WorldToScreenPoint(world);
        var viewport = cam.WorldToViewportPoint(world);

        // The way back needs the depth that both conversions return in Z, so the whole vector is
        // passed on, not just X and Y.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(screen)) < 1e-3f);
        Assert.True(Vector3.Distance(world, cam.ViewportToWorldPoint(viewport)) < 1e-3f);
        Assert.Equal(viewport.X * Camera.ScreenWidth, screen.X, 2);
        Assert.Equal(viewport.Y * Camera.ScreenHeight, screen.Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = Vector3.Normalize(world - ray.Origin);
        // A dot product above 0.9999 allows less than one degree between the ray and the direction
        // to the point.
        Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.9999f);
    }

    [Fact]
    public void The_view_axis_lands_in_the_middle_and_the_field_of_view_sets_the_edges()
    {
        var host = new SceneHost();
        var cam = BattleCamera(host);
        var t = cam.Transform;

        var centre = cam.WorldToViewportPoint(t.Position + t.Forward * 7f);
        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        Assert.Equal(7f, centre.Z, 4);

        // A point at the top edge: tan(20 degrees) up for every unit forward.
        var top = t.Position + t.Forward * 10f + t.Up * (10f * MathF.Tan(20f * MathF.PI / 180f));
        Assert.Equal(1f, cam.WorldToViewportPoint(top).Y, 4);
        Assert.True(cam.Sees(top));
        Assert.False(cam.Sees(t.Position - t.Forward * 5f));
        Assert.Same(cam, Camera.Main(host));
    }
}
