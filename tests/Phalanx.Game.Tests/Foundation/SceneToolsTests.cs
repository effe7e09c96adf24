/*
 * Pins the geometry helpers of SceneTools: ground-plane distances and angles, aiming, snapping to
 * walkable ground, view tests and component lookup. The pure measures run from tables of labelled
 * lambdas. The snapping and view tests need a HeadlessHost, and SampleOnNavPos is not handed one,
 * so creating the host and setting its grid must come before the call.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Navigation;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Foundation;

public class SceneToolsTests
{
    /// <summary>
    /// The corners run round the outline in order, spanning 0 to 10 on x and z; all lie at height
    /// 0.
    /// </summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10) };

    /// <summary>
    /// Distances use x and z only: 3 and 4 give 5. Angle runs through the full circle, so swapping
    /// its vectors turns 90 into 270. From rest, 8 units at acceleration 4 take 2 seconds, as half
    /// of 4 times 2 squared is 8. Zero distance gives 0 even without speed, while a real distance
    /// without speed or acceleration gives infinity.
    /// </summary>
    public static TheoryData<string, Func<float>, float> Measures => new()
    {
        { "distance ignores height", () => SceneTools.DistanceXZ(new(0, 5, 0), new(3, -2, 4)), 5f },
        { "squared distance", () => SceneTools.DistanceSqrXZ(new(0, 5, 0), new(3, -2, 4)), 25f },
        { "x to z about up", () => SceneTools.Angle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 90f },
        { "z to x about up", () => SceneTools.Angle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 270f },
        { "parallel", () => SceneTools.Angle(Vector3.UnitZ, Vector3.UnitZ * 3, Vector3.UnitY), 0f },
        { "opposite", () => SceneTools.Angle(Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY), 180f },
        { "flight time at constant speed", () => SceneTools.CalculateLinearFlightTime(Vector3.Zero, new(0, 0, 10), 5f, 0f), 2f },
        { "flight time under acceleration", () => SceneTools.CalculateLinearFlightTime(Vector3.Zero, new(0, 0, 8), 0f, 4f), 2f },
        { "flight time to the muzzle", () => SceneTools.CalculateLinearFlightTime(Vector3.One, Vector3.One, 0f, 0f), 0f },
        { "a target never reached", () => SceneTools.CalculateLinearFlightTime(Vector3.Zero, new(0, 0, 8), 0f, 0f), float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(Measures))]
    public void Ground_plane_measures(string label, Func<float> measure, float expected)
    {
        // The plain equality is needed for the infinite case: infinity minus infinity is NaN,
        // which fails the tolerance check.
        Assert.True(MathF.Abs(measure() - expected) < 1e-3f || measure() == expected, $"{label}: {measure()}");
    }

    /// <summary>
    /// The sector's 60 degrees is the full opening, so a target may be less than 30 degrees off
    /// forward. The target's height is ignored but the forward vector's is not: (0, 1, 1) is
    /// already 45 degrees off a level target. The left edge of the polygon counts as inside and the
    /// right edge does not, so of two squares sharing such an edge only one claims a point on it.
    /// </summary>
    public static TheoryData<string, Func<bool>, bool> Tests => new()
    {
        { "in the sector", () => SceneTools.IsInSector(Vector3.Zero, Vector3.UnitZ, new(1, 0, 5), 10, 60), true },
        { "45 degrees is not below 30", () => SceneTools.IsInSector(Vector3.Zero, Vector3.UnitZ, new(5, 0, 5), 10, 60), false },
        { "too far", () => SceneTools.IsInSector(Vector3.Zero, Vector3.UnitZ, new(0, 0, 12), 10, 60), false },
        { "the range is strict", () => SceneTools.IsInSector(Vector3.Zero, Vector3.UnitZ, new(0, 0, 10), 10, 60), false },
        { "height of the target does not count", () => SceneTools.IsInSector(Vector3.Zero, Vector3.UnitZ, new(0, 8, 5), 10, 60), true },
        { "a raised forward does count", () => SceneTools.IsInSector(Vector3.Zero, new(0, 1, 1), new(0, 0, 5), 10, 60), false },
        { "inside the square", () => SceneTools.ContainsPointXZ(Square, new(5, 0, 5)), true },
        { "on the right edge", () => SceneTools.ContainsPointXZ(Square, new(10, 0, 5)), false },
        { "on the left edge", () => SceneTools.ContainsPointXZ(Square, new(0, 0, 5)), true },
        { "outside", () => SceneTools.ContainsPointXZ(Square, new(-1, 0, 5)), false },
        { "height is ignored", () => SceneTools.ContainsPointXZ(Square, new(5, 40, 5)), true },
        { "no polygon", () => SceneTools.ContainsPointXZ(Array.Empty<Vector3>(), Vector3.Zero), false },
    };

    /// <summary>
    /// The label is the failure message, because a lambda says nothing readable about its case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tests))]
    public void Sector_and_polygon_tests(string label, Func<bool> test, bool expected) => Assert.True(test() == expected, label);

    [Fact]
    public void Aiming_leads_a_moving_target_and_fires_straight_at_it()
    {
        // The first flight time is 10 / 10 = 1 second, which moves the target to x = 1. The
        // distance is then about 10.05, so later passes settle near x = 1.005.
        var lead = SceneTools.CalculateLinearLeadingTargetPoint(Vector3.Zero, new(0, 0, 10), new(1, 0, 0), 10f, 0f, 3);
        Assert.Equal(10f, lead.Z, 3);
        Assert.InRange(lead.X, 1f, 1.01f);   // about one second of flight, refined
        // With zero passes there is no lead, and the target's present position comes back despite
        // its velocity.
        Assert.Equal(new Vector3(0, 0, 10), SceneTools.CalculateLinearLeadingTargetPoint(Vector3.Zero, new(0, 0, 10), Vector3.One, 10f, 0f, 0));
        // A speed of zero is raised to 0.001, so the vector still carries a direction.
        Assert.Equal(new Vector3(0, 0, 0.001f), SceneTools.CalculateLinearFireVector(Vector3.Zero, new(0, 0, 4), 0f));
        Assert.Equal(new Vector3(6, 0, 0), SceneTools.CalculateLinearFireVector(Vector3.One, new(3, 1, 1), 6f));
    }

    [Fact]
    public void Points_in_the_disc_stay_in_it_at_the_centre_height()
    {
        var centre = new Vector3(5, 2, -3);
        // The points are random, so many are drawn; a single one could lie inside by luck.
        for (int i = 0; i < 200; i++)
        {
            var p = SceneTools.InsideUnitCircleXZ(4f, centre);
            Assert.Equal(2f, p.Y);
            Assert.True(SceneTools.DistanceXZ(p, centre) <= 4f);
        }
    }

    [Fact]
    public void Snapping_onto_walkable_ground_drops_the_height_and_falls_back_to_the_query_point()
    {
        var run = new HeadlessHost();
        // Without a grid x and z are kept, but the height becomes 0.5, not the 7 passed in.
        Assert.Equal(new Vector3(3, 0.5f, 4), SceneTools.SampleOnNavPos(new Vector3(3, 7, 4)));   // no map yet

        var grid = new NavGrid(new Vector2(0, 0), new Vector2(10, 10), 0.5f);
        // The size is a half extent: the box covers 4 to 6 on both axes.
        grid.BlockBox(new Vector3(5, 0, 5), new Vector2(1, 1), 0f);
        NavWorld.Of(run.Host).Grid = grid;

        Assert.Equal(new Vector3(3, 0, 4), SceneTools.SampleOnNavPos(new Vector3(3, 3, 4)));
        // This point is 0.2 inside the box, and the nearest free ground is at its edge, x = 6.
        var snapped = SceneTools.SampleOnNavPos(new Vector3(5.8f, 0, 5));
        Assert.Equal(6f, snapped.X, 2);
        Assert.Equal(0f, snapped.Y);
    }

    [Fact]
    public void View_tests_need_the_point_in_front_and_in_the_viewport()
    {
        var run = new HeadlessHost();
        var cam = run.Host.CreateObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The screen is the portrait design canvas: the half-width of the view 10 units ahead is
        // tan(30 degrees) × 10 × 720/1440, about 2.89, and its half-height twice that.

        Assert.True(SceneTools.IsInView(cam, Vector3.Zero));
        // Lies behind the camera, which stands at z = -10 and looks along +z.
        Assert.False(SceneTools.IsInView(cam, new Vector3(0, 0, -20)));
        // 3 is just outside the half-width of 2.89, while the next point's 5 is within the
        // half-height of about 5.77.
        Assert.False(SceneTools.IsInView(cam, new Vector3(3, 0, 0)));
        Assert.True(SceneTools.IsInView(cam, new Vector3(0, 5, 0)));
        Assert.True(SceneTools.IsInView(cam, new Vector3(3, 0, 0), 1f));    // a corner of the square reaches in
        // The half-height 10 units ahead shrinks to about 0.87: the centre point is still seen,
        // but corners 5 units out are not.
        cam.FieldOfView = 10f;
        Assert.True(SceneTools.IsInView(cam, Vector3.Zero));
        Assert.False(SceneTools.IsInView(cam, Vector3.Zero, 5f));           // only the corners count, and a narrow view misses them all
        Assert.False(SceneTools.IsInView(null, Vector3.Zero));
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Get_or_add_gives_the_one_component_however_the_object_is_handed_over()
    {
        var host = new SceneHost();
        var o = host.CreateObject("unit");
        var first = SceneTools.AddOrGetComponent<Marker>(o);
        // A transform or a component stands for the object it sits on, so all three calls must
        // find the one Marker.
        Assert.Same(first, SceneTools.AddOrGetComponent<Marker>(o.Transform));
        Assert.Same(first, SceneTools.AddOrGetComponent<Marker>(first));
        Assert.Single(o.GetComponents<Marker>());
    }
}
