using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Host.Scene;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>The heading chevron on a camp's rim keeps a marker's size on the canvas however close the camera comes.</summary>
public sealed class CampDrawerTests
{
    private static WorldFrame Frame(float distance, Vector3 camp)
    {
        var o = new SceneHost().CreateObject("Main Camera");
        o.Transform.EulerAngles = new Vector3(55, 45, 0);
        o.Transform.Position = camp - o.Transform.Forward * distance;
        var cam = o.AddComponent<HostCamera>();
        cam.FieldOfView = 50f;
        const float w = Letterbox.DesignWidth, h = Letterbox.DesignHeight;
        return new WorldFrame(WorldCamera.From(cam, w / h), cam, null!, default, 0f, w, h, Vector3.Zero, new Vector3(80, 0, 80), true);
    }

    [Theory]
    // An ordinary follow distance: the chevron is the camp's own size, a third of its radius up to 2.2 units.
    [InlineData(90f, 9f, 2.2f)]
    [InlineData(90f, 4f, 1.2f)]
    // The end of a battle brings the camera close: the chevron stops growing on the canvas.
    [InlineData(12f, 9f, -1f)]
    [InlineData(4f, 4f, -1f)]
    public void The_chevron_follows_its_camp_but_never_passes_its_size_on_the_canvas(float distance, float radius, float expected)
    {
        var camp = new Vector3(40, 0, 40);
        var f = Frame(distance, camp);
        var size = CampDrawer.ArrowSize(f, camp, radius);
        Assert.True(size / f.WorldPerDesignUnit(camp) <= CampDrawer.MaxArrowOnCanvas + 1e-3f, $"{size} units at {distance}");
        if (expected > 0) Assert.Equal(expected, size, 3);
        else Assert.True(size < Math.Clamp(radius * 0.3f, 0.5f, 2.2f), "the close camera shrank it");
    }
}
