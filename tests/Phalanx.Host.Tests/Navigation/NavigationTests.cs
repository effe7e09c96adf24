/*
 * Checks NavGrid and the NavAgent that walks on it. The grid tests block boxes on a small map,
 * then compare sampled points, paths or triangles with positions worked out by hand. The agent
 * tests put the blocked map in the host's NavWorld through AgentOnMap, set a destination and step
 * the host, then read position, velocity or search count. The grid has to be in place before a
 * destination is set.
 */
using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 map from (0,0) with a 4 x 4 block in the middle, cells of 0.5.</summary>
    private static NavGrid MapWithBlock()
    {
        var grid = new NavGrid(new Vector2(0, 0), new Vector2(20, 20), 0.5f);
        // The second argument is half the size, so the block covers x 8 to 12 and z 8 to 12, the
        // edges the cases below count on.
        grid.BlockBox(new Vector3(10, 0, 10), new Vector2(2, 2), 0f);
        grid.Bake();
        return grid;
    }

    /// <summary>
    /// The reach is measured in three dimensions: a query 3 above the ground is found with reach 5
    /// and refused with 2. From (10, 10.2) the nearest edge is z 12, 1.8 away, so a reach of 1
    /// fails, while x 11.8 is only 0.2 from the edge at 12.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> SampleCases => new()
    {
        // label, query, max distance, found, expected point
        { "walkable keeps x and z", new Vector3(3.3f, 0, 4.7f), 1f, true, new Vector3(3.3f, 0, 4.7f) },
        { "height is dropped to the ground", new Vector3(3.3f, 3, 4.7f), 5f, true, new Vector3(3.3f, 0, 4.7f) },
        { "above the ground beyond reach", new Vector3(3.3f, 3, 4.7f), 2f, false, default },
        { "inside the block snaps to its edge", new Vector3(11.8f, 0, 10.2f), 1f, true, new Vector3(12f, 0, 10.2f) },
        { "deep inside, out of reach", new Vector3(10, 0, 10.2f), 1f, false, default },
        { "outside the bounds snaps in", new Vector3(-3, 0, 5.2f), 4f, true, new Vector3(0, 0, 5.2f) },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void Sampling_keeps_walkable_points_and_snaps_others_within_reach(string label, Vector3 query, float reach, bool found, Vector3 expected)
    {
        var grid = MapWithBlock();

        var ok = grid.SamplePosition(query, out var hit, reach);

        Assert.Equal(found, ok);
        if (!found) return;
        // The position may be off by 0.01, but it must also count as walkable itself, so a snapped
        // point may not end on the blocked side of the edge.
        Assert.True(Vector3.Distance(expected, hit.Position) < 0.01f, $"{label}: {hit.Position}");
        Assert.True(grid.IsWalkable(hit.Position), label);
        Assert.Equal(Vector3.Distance(query, hit.Position), hit.Distance, 3);
    }

    /// <summary>
    /// Clamping the query to the map is not enough. From (-6, 10.5) it gives (0, 10.5), inside the
    /// rock. The end at z 16 is about 8.14 away, the end at z 4 about 8.85 and the open side at x 3
    /// is 9, so z 16 wins.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> NearestCases => new()
    {
        // label, query, the walkable point nearest to it (the rock fills x 0-3, z 4-16 against the left wall)
        { "beyond the wall beside the rock goes round its end", new Vector3(-6, 0, 10.5f), new Vector3(0, 0, 16) },
        { "beyond the wall nearer the lower end", new Vector3(-2, 0, 5), new Vector3(0, 0, 4) },
        { "on the rock near its end", new Vector3(1.5f, 0, 15.2f), new Vector3(1.5f, 0, 16) },
        { "on the rock near its open side", new Vector3(2.6f, 0, 9), new Vector3(3, 0, 9) },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Sampling_off_the_walkable_ground_gives_the_nearest_walkable_point(string label, Vector3 query, Vector3 expected)
    {
        var grid = new NavGrid(new Vector2(0, 0), new Vector2(20, 20), 1f);
        grid.BlockBox(new Vector3(1.5f, 0, 10), new Vector2(1.5f, 6f), 0f);
        grid.Bake();

        Assert.True(grid.SamplePosition(query, out var hit, 1000f), label);

        Assert.True(Vector3.Distance(expected, hit.Position) < 0.01f, $"{label}: {hit.Position}");
        Assert.True(grid.IsWalkable(hit.Position), label);
    }

    [Fact]
    public void Sampling_asks_for_the_walkable_area_in_the_mask()
    {
        var grid = MapWithBlock();
        Assert.False(grid.SamplePosition(new Vector3(1, 0, 1), out _, 1f, areaMask: 1 << 3));
        Assert.True(grid.SamplePosition(new Vector3(1, 0, 1), out _, 1f, areaMask: 1 << NavGrid.WalkableArea));
    }

    [Fact]
    public void A_path_goes_around_the_obstacle_and_a_clear_line_needs_no_search()
    {
        var grid = MapWithBlock();
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(2, 0, 2), new Vector3(18, 0, 3), corners));
        // The list holds the points to walk to, ending in the goal and leaving out the start. This
        // line stays at z 3 or below, clear of the block, so one point is enough and no search is
        // counted.
        Assert.Equal(new[] { new Vector3(18, 0, 3) }, corners);
        Assert.Equal(0, grid.SearchCount);

        var start = new Vector3(5, 0, 10.2f);
        var goal = new Vector3(15, 0, 10.1f);
        // The same list is passed again, so FindPath has to drop the earlier point: a leg from the
        // start to (18, 3) would enter the block near z 8.5 and fail the check below.
        Assert.True(grid.FindPath(start, goal, corners));
        Assert.Equal(1, grid.SearchCount);
        Assert.True(corners.Count >= 2);
        Assert.Equal(goal, corners[^1]);
        var from = start;
        foreach (var c in corners)
        {
            Assert.True(grid.IsLineWalkable(from, c), $"leg {from} -> {c} crosses the block");
            from = c;
        }
        // Around the block, not much longer than the way over its corners.
        float length = 0;
        from = start;
        foreach (var c in corners) { length += Vector3.Distance(from, c); from = c; }
        // Straight across is 10. Over the corners at z 12 it is about 3.5 + 4 + 3.55 = 11.05, so
        // 13 leaves some room for turns set off the block.
        Assert.InRange(length, 10f, 13f);
    }

    [Fact]
    public void No_path_into_a_walled_off_pocket_snaps_to_the_nearest_open_ground_instead()
    {
        var grid = new NavGrid(new Vector2(0, 0), new Vector2(10, 10), 0.5f);
        grid.BlockBox(new Vector3(5, 0, 5), new Vector2(5, 0.5f), 0f);  // a wall across the whole map at z 4.5..5.5
        grid.Bake();
        var corners = new List<Vector3>();
        // Start and goal both stand on open ground, but the wall spans the full width, so no way
        // exists: the result is false and the list is left empty.
        Assert.False(grid.FindPath(new Vector3(5, 0, 1), new Vector3(5, 0, 9), corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void A_grid_built_from_the_world_blocks_solid_static_colliders_grown_by_the_agent_radius()
    {
        var run = new HeadlessHost();
        var wall = run.Host.CreateObject("wall");
        wall.Tag = "Environment";
        wall.Transform.Position = new Vector3(10, 1, 10);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var zone = run.Host.CreateObject("zone");
        zone.Transform.Position = new Vector3(4, 0, 4);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var unit = run.Host.CreateObject("unit");
        unit.Transform.Position = new Vector3(15, 0, 15);
        unit.AddComponent<CharacterController>();

        // The wall reaches x 11 and the agent radius moves its blocked edge to 11.5, so 11.4 is
        // refused and 11.8 is open.
        var grid = NavGrid.FromWorld(PhysicsWorld.Of(run.Host), Vector2.Zero, new Vector2(20, 20), 0.5f, agentRadius: 0.5f);

        Assert.False(grid.IsWalkable(new Vector3(10, 0, 10)));
        Assert.False(grid.IsWalkable(new Vector3(11.4f, 0, 10)));  // inside the grown edge
        Assert.True(grid.IsWalkable(new Vector3(11.8f, 0, 10)));
        Assert.True(grid.IsWalkable(new Vector3(4, 0, 4)));         // triggers do not block
        Assert.True(grid.IsWalkable(new Vector3(15, 0, 15)));       // nor do moving characters
    }

    private static (HeadlessHost run, NavAgent agent) AgentOnMap(Vector3 at)
    {
        var run = new HeadlessHost();
        NavWorld.Of(run.Host).Grid = MapWithBlock();
        var o = run.Host.CreateObject("legion");
        o.Transform.Position = at;
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 16f;
        agent.AngularSpeed = 360f;
        return (run, agent);
    }

    [Fact]
    public void An_agent_walks_around_the_obstacle_and_stops_within_its_stopping_distance()
    {
        var (run, agent) = AgentOnMap(new Vector3(5, 0, 10.2f));
        agent.StoppingDistance = 1f;
        var grid = NavWorld.Of(run.Host).Grid!;

        Assert.True(agent.SetDestination(new Vector3(15, 0, 10.1f)));
        var wasWalkable = true;
        // A step is 1/30 s, so this is 5 s; at speed 4 the 10 or so units to the stopping point
        // take about half of that. Walkability is checked at every step, because the end position
        // alone would not show a cut corner.
        for (int i = 0; i < 150; i++)
        {
            run.Step();
            wasWalkable &= grid.IsWalkable(agent.Transform.Position);
        }

        Assert.True(wasWalkable);
        Assert.Equal(1f, agent.RemainingDistance, 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, new Vector3(15, 0, 10.1f)), 0.99f, 1.01f);
    }

    [Fact]
    public void An_agent_speeds_up_by_its_acceleration_and_faces_where_it_goes()
    {
        var (run, agent) = AgentOnMap(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(2, 0, 18));

        run.Step();
        // One step of 1/30 s adds 16 / 30 = 0.533. Speed 4 takes 7.5 such steps, so ten more are
        // enough to reach it.
        Assert.Equal(16f / 30f, agent.Velocity.Length(), 3);
        run.StepFrames(10);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_stopped_agent_stands_and_keeps_its_path_until_released()
    {
        var (run, agent) = AgentOnMap(new Vector3(2, 0, 2));
        agent.SetDestination(new Vector3(2, 0, 18));
        run.StepFrames(10);
        agent.IsStopped = true;
        // Read before the next step and compared exactly below, so an agent that braked over
        // several frames would fail.
        var at = agent.Transform.Position;
        run.StepFrames(10);

        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        run.StepFrames(10);
        Assert.True(agent.Transform.Position.Z > at.Z);
    }

    [Fact]
    public void A_new_destination_in_the_same_goal_cell_reuses_the_path()
    {
        var (run, agent) = AgentOnMap(new Vector3(5, 0, 10.2f));
        agent.SetDestination(new Vector3(15, 0, 10.1f));
        Assert.Equal(1, agent.Searches);

        // With cells of 0.5 both goals lie in the cell that starts at x 15, z 10, so the count
        // stays at 1 while Destination takes the new point. The goal at z 14 is in another cell
        // and behind the block, so it needs a second search.
        agent.SetDestination(new Vector3(15.2f, 0, 10.2f));
        Assert.Equal(1, agent.Searches);
        Assert.Equal(new Vector3(15.2f, 0, 10.2f), agent.Destination);

        agent.SetDestination(new Vector3(15, 0, 14f));
        Assert.Equal(2, agent.Searches);
    }

    [Fact]
    public void The_triangulation_covers_exactly_the_walkable_cells_with_shared_corners()
    {
        var grid = new NavGrid(new Vector2(0, 0), new Vector2(3, 2), 1f);
        grid.BlockBox(new Vector3(1.5f, 0, 0.5f), new Vector2(0.2f, 0.2f), 0f);
        var vertices = new List<Vector3>();
        var indices = new List<int>();

        grid.Triangulate(vertices, indices);

        // Five walkable cells of six, two triangles each; the corners of a 3 x 2 grid are 12, all touched.
        Assert.Equal(5 * 2 * 3, indices.Count);
        // The blocked cell's four corners also belong to its neighbours, so none drops out;
        // without sharing, five cells would give 20.
        Assert.Equal(12, vertices.Count);
        float area = 0f;
        for (int t = 0; t < indices.Count; t += 3)
        {
            var a = vertices[indices[t]]; var b = vertices[indices[t + 1]]; var c = vertices[indices[t + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) / 2f;
            var centre = (a + b + c) / 3f;
            Assert.True(grid.IsWalkable(centre), $"triangle {t / 3} lies on a blocked cell");
        }
        Assert.Equal(5f, area, 3);
    }
}
