/*
 * Checks the navigation scene, where several testers answer the same keys: NavTester finds paths,
 * and NewNavMesh finds the nearest point on the ground and tests a box against a polygon. The
 * tests place targets or swap the grid in NavWorld, press a key, and read the log, the marker's
 * position or the gizmo lines. The grid is exchanged after the scene opens, so the testers have to
 * look it up when they are asked.
 */
using System.Numerics;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Host.Navigation;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;

namespace Phalanx.Game.Tests.DevTools;

public class NavigationTesterTests : DevSceneFixture
{
    [Fact]
    public void Space_finds_a_way_round_the_wall_and_the_scene_view_draws_it()
    {
        var nav = (NavTester)PrototypeScenes.Open("NavTesters", Host)!;
        Press(HostKey.Space);

        var path = nav.navPath!;
        Assert.True(path.Length >= 3, "the way bends round the wall");
        Assert.Equal(new Vector3(0, 1, 5), path[^1] + Vector3.UnitY);
        // Leaves out the start and the goal, which sit on the middle line; the corners between
        // them must clear the wall's end at x = 6 on either side.
        Assert.All(path.Skip(1).SkipLast(1), c => Assert.True(MathF.Abs(c.X) >= 6f, $"corner {c} lies past the wall's end"));
        // A path of n corners is drawn as n - 1 red lines.
        Assert.Equal(path.Length - 1, Gizmos.Collect(Host).Count(l => l.Color == Color.Red));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_way_into_a_closed_room_is_none()
    {
        var nav = (NavTester)PrototypeScenes.Open("NavTesters", Host)!;
        var grid = new NavGrid(new Vector2(-10f, -10f), new Vector2(10f, 10f), 1f);
        // The box bars the ground across its full width, so z = -5 and z = 5 lie in halves that do
        // not touch.
        grid.BlockBox(new Vector3(0, 0, 0), new Vector2(10f, 0.5f), 0f);
        NavWorld.Of(Host).Grid = grid;

        Assert.False(nav.CaculatePath(new Vector3(0, 0, -5), new Vector3(0, 0, 5), out var path));
        // A failed search hands back an empty path, not null.
        Assert.Empty(path);
        Assert.False(Host.FindObjectOfType<NavmeshNextPosition>()!.CaculatePaht2Destion(new Vector3(0, 0, -5), new Vector3(0, 0, 5), 0));
    }

    /// <summary>
    /// West of the ground, x is pulled to the edge at -10 and z stays at 3. Inside the wall, the
    /// small +z offset of 0.1 decides the side, so the answer lies at z = 1.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> ClosestCases => new()
    {
        // label, target, on the ground, reported point
        { "on the ground", new Vector3(2.5f, 0, -3.5f), true, new Vector3(2.5f, 0, -3.5f) },
        { "west of the ground", new Vector3(-14f, 0, 3f), false, new Vector3(-10f, 0, 3f) },
        { "inside the wall", new Vector3(0.2f, 0, 0.1f), false, new Vector3(0.2f, 0, 1f) },
    };

    [Theory]
    [MemberData(nameof(ClosestCases))]
    public void Space_tells_whether_the_target_is_on_the_ground_or_moves_the_marker_to_the_nearest_point(
        string label, Vector3 target, bool onGround, Vector3 expected)
    {
        PrototypeScenes.Open("NavTesters", Host);
        var mesh = Host.FindObjectOfType<NewNavMesh>()!;
        mesh.tTarget!.Position = target;
        // Far from the expected points, so a marker left alone can be told from one that was
        // moved.
        mesh.tPoint!.Position = new Vector3(50, 0, 50);

        Press(HostKey.Space);

        Assert.Equal(onGround, Infos.Contains("===> IS IN NAV MESH ."));
        if (onGround) Assert.Equal(new Vector3(50, 0, 50), mesh.tPoint.Position);
        else Assert.True(Vector3.Distance(expected, mesh.tPoint.Position) < 0.01f, $"{label}: {mesh.tPoint.Position}");
        // Three indices make a triangle, so the index count must divide by 3.
        Assert.True(mesh.verticle.Length > 3 && mesh.fragIdx.Length % 3 == 0);
    }

    [Fact]
    public void With_no_triangles_the_closest_point_is_the_target_itself()
    {
        PrototypeScenes.Open("NavTesters", Host);
        var mesh = Host.FindObjectOfType<NewNavMesh>()!;
        // Without a grid there are no triangles to search, and the target comes back unchanged
        // although it lies west of the usual ground.
        NavWorld.Of(Host).Grid = null;
        mesh.tTarget!.Position = new Vector3(-14f, 0, 3f);
        Press(HostKey.Space);
        Assert.Contains("====> CLOST NAV POINT : (-14.00, 0.00, 3.00)", Infos);
        Assert.Equal(mesh.tTarget.Position, mesh.tPoint!.Position);
    }

    [Fact]
    public void Q_tells_whether_the_box_stands_inside_the_polygon()
    {
        PrototypeScenes.Open("NavTesters", Host);
        var mesh = Host.FindObjectOfType<NewNavMesh>()!;
        Press(HostKey.Q);
        Assert.Contains("Contains Box Xz", Infos);
        // Clears the first message, which would otherwise satisfy or spoil the check after the box
        // has moved out.
        Lines.Clear();
        mesh.box!.Position = new Vector3(9f, 0, 5f);
        Press(HostKey.Q);
        Assert.DoesNotContain("Contains Box Xz", Infos);
        // The polygon's outline closes from its last point to its first.
        Assert.Equal(4, Gizmos.Collect(Host).Count(l => l.From.Y == 0 && mesh.points.Any(p => p.Position == l.From)));
    }
}
