/*
 * Checks what PhysicsWorld answers and does: rays and overlaps, contact messages, bodies, and
 * characters moved against walls and each other. Place, Unit and Wall put colliders into the
 * test's own host, and expected numbers follow from their sizes. Queries and
 * CharacterController.Move act at once, while contacts and body motion come from stepping the
 * host. ContactLog turns contact calls into lines of text, so a test can compare both their number
 * and their order.
 */
using System.Numerics;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Physics;

public class PhysicsWorldTests
{
    private readonly HeadlessHost run = new();
    private SceneHost Host => run.Host;
    private PhysicsWorld World => PhysicsWorld.Of(Host);

    /// <summary>
    /// The transform is set before the collider is added, so the collider starts out where it
    /// belongs. Sizes, radii and trigger flags are set by the caller afterwards, and the world has
    /// to pick those up too.
    /// </summary>
    private T Place<T>(string name, Vector3 pos, float yaw = 0f, string tag = "Untagged", int layer = 0) where T : Collider, new()
    {
        var o = Host.CreateObject(name);
        o.Tag = tag;
        o.Layer = layer;
        o.Transform.Position = pos;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The position is that of the feet: raising the centre by 1 makes a capsule of height 2 stand
    /// from y 0 to 2.
    /// </summary>
    private CapsuleCollider Unit(Vector3 pos) => Place<CapsuleCollider>("unit", pos + new Vector3(0, 1, 0), tag: "BattleUnit");

    private BoxCollider Wall(Vector3 pos, Vector3 size, float yaw = 0f)
    {
        var b = Place<BoxCollider>("wall", pos, yaw, "Environment");
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Distances follow from the shapes set up in the test. The slanting ray is 5 from the
    /// capsule's axis, less the radius 0.5 gives 4.5. The box turned by 45 degrees covers |x| + |z
    /// - 40| up to 1.414: from above, (-1.2, 40) is inside and meets the top at y 1, 4 below the
    /// origin, while (-1, 40.5) adds up to 1.5 and misses, though it lies within the bounds. A ray
    /// that starts inside a capsule does not hit it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> RayCases => new()
    {
        // shape, ray origin, direction, expected distance (-1: miss)
        { "capsule side", new Vector3(-5, 1, 0), Vector3.UnitX, 4.5f },
        { "capsule cap from above", new Vector3(0, 10, 0), -Vector3.UnitY, 8f },
        { "capsule passes over", new Vector3(-5, 2.6f, 0), Vector3.UnitX, -1f },
        { "capsule grazes beside", new Vector3(-5, 1, 0.6f), Vector3.UnitX, -1f },
        { "capsule from inside", new Vector3(0, 1, 0), Vector3.UnitX, -1f },
        { "box face", new Vector3(-5, 0.5f, 20), Vector3.UnitX, 4f },
        { "box behind the ray", new Vector3(5, 0.5f, 20), Vector3.UnitX, -1f },
        { "box under the ray", new Vector3(-5, 3, 20), Vector3.UnitX, -1f },
        { "turned box corner", new Vector3(-5, 0.5f, 40), Vector3.UnitX, 5f - MathF.Sqrt(2f) },
        { "turned box from above near its corner", new Vector3(-1.2f, 5, 40), -Vector3.UnitY, 4f },
        { "turned box's bounds but not the box from above", new Vector3(-1f, 5, 40.5f), -Vector3.UnitY, -1f },
        { "capsule met slanting across its bounds", new Vector3(-3, 1, -4), new Vector3(0.6f, 0, 0.8f), 4.5f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_meets_capsules_and_yaw_turned_boxes_where_their_surfaces_are(string label, Vector3 origin, Vector3 dir, float expected)
    {
        // The three shapes stand 20 apart along z, so each ray comes near only one of them.
        Unit(Vector3.Zero);                                        // radius 0.5, height 2, from y 0 to 2
        Wall(new Vector3(0, 0.5f, 20), new Vector3(2, 1, 2));      // x from -1 to 1
        Wall(new Vector3(0, 0.5f, 40), new Vector3(2, 1, 2), 45f); // a corner points at -x, sqrt 2 out

        var found = World.Raycast(origin, dir, out var hit, 50f);

        if (expected < 0) Assert.False(found, label);
        else
        {
            Assert.True(found, label);
            Assert.Equal(expected, hit.Distance, 3);
            // The distance has a tolerance but the point has none: it must equal origin + dir *
            // expected to the last bit.
            Assert.Equal(origin + dir * expected, hit.Point);
        }
    }

    [Fact]
    public void A_box_that_turns_after_moving_straight_is_met_where_it_turned()
    {
        var wall = Wall(new Vector3(0, 0.5f, 0), new Vector3(10, 1, 1));  // x from -5 to 5 until it turns
        var origin = new Vector3(3, 0.5f, 5);
        // Steps the host before the ray, so the change just made to the wall is taken in first.
        // Null stands for a miss.
        float? Meets()
        {
            run.Step();
            return World.Raycast(origin, -Vector3.UnitZ, out var hit, 20f) ? hit.Distance : null;
        }

        // The near face is at z 0.5, so 5 - 0.5 = 4.5; moving the wall back by 1 makes it 5.5.
        // Turned by 90 degrees the wall covers only x -0.5 to 0.5 and the ray at x 3 misses. At
        // 180 degrees it covers the same space as before the turn.
        Assert.Equal(4.5f, Meets()!.Value, 3);
        wall.Transform.Position = new Vector3(0, 0.5f, -1);
        Assert.Equal(5.5f, Meets()!.Value, 3);
        wall.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Null(Meets());
        wall.Transform.EulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(5.5f, Meets()!.Value, 3);
    }

    [Fact]
    public void Ray_reports_the_nearest_tag_and_respects_the_layer_mask_and_triggers()
    {
        Wall(new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        var unit = Unit(new Vector3(6, 0, 0));
        unit.SceneObject.Layer = 8;
        var zone = Place<SphereCollider>("zone", new Vector3(1, 1, 0));
        zone.IsTrigger = true;

        // No trigger argument is given here, and the zone is still hit: rays include triggers
        // unless told to ignore them.
        Assert.True(World.Raycast(new Vector3(-2, 1, 0), Vector3.UnitX, out var first));
        Assert.Same(zone, first.Collider);
        Assert.True(World.Raycast(new Vector3(-2, 1, 0), Vector3.UnitX, out var solid, triggers: TriggerQuery.Ignore));
        Assert.Equal("Environment", solid.Tag);
        Assert.True(World.Raycast(new Vector3(-2, 1, 0), Vector3.UnitX, out var masked, 100f, layerMask: 1 << 8));
        Assert.Equal("BattleUnit", masked.Tag);

        var all = new List<RaycastHit>();
        World.RaycastAll(new Vector3(-2, 1, 0), Vector3.UnitX, all, 100f);
        // The hits must come nearest first: the zone at x 1, the wall at 3, the unit at 6.
        Assert.Equal(new[] { "Untagged", "Environment", "BattleUnit" }, all.Select(h => h.Tag));
        // The segment ends at x 0, short of the zone, so a hit beyond its end must not count.
        Assert.False(World.Linecast(new Vector3(-2, 1, 0), new Vector3(0, 1, 0), out _));
    }

    [Fact]
    public void Overlap_sphere_finds_what_touches_the_ball_across_grid_cells()
    {
        var near = Unit(new Vector3(2.9f, 0, 0));    // surface at 2.4
        Unit(new Vector3(3.2f, 0, 0));                // surface at 2.7: out of reach
        var wall = Wall(new Vector3(0, 1, -9), new Vector3(40, 2, 1));
        var found = new List<Collider>();

        World.OverlapSphere(new Vector3(0, 1, 0), 2.5f, found);
        Assert.Equal(new Collider[] { near }, found);

        // The wall's centre is 15 away along x, but its face at z -8.5 is only 1.5 from the ball's
        // centre. The list still holds the unit from the first query, so the query has to empty it
        // before filling it.
        World.OverlapSphere(new Vector3(15, 1, -7), 1.6f, found);
        Assert.Equal(new Collider[] { wall }, found);
    }

    [Fact]
    public void Colliders_that_come_and_go_between_rebuilds_are_found_where_they_are_and_never_after()
    {
        // The grid is built once by the first query; what changes after that is filed one collider at a time.
        var first = Unit(new Vector3(0, 0, 0));
        var moved = Unit(new Vector3(20, 0, 0));
        var found = new List<Collider>();
        World.OverlapSphere(new Vector3(0, 1, 0), 1f, found);
        Assert.Equal(new Collider[] { first }, found);

        var late = Unit(new Vector3(10, 0, 0));                  // comes after the rebuild
        first.SceneObject.SetActive(false);                       // goes: the last slot moves into its place
        World.OverlapSphere(new Vector3(10, 1, 0), 1f, found);
        Assert.Equal(new Collider[] { late }, found);
        World.OverlapSphere(new Vector3(20, 1, 0), 1f, found);
        Assert.Equal(new Collider[] { moved }, found);
        World.OverlapSphere(new Vector3(0, 1, 0), 1f, found);
        Assert.Empty(found);

        var big = Wall(new Vector3(0, 1, 40), new Vector3(2000, 2, 1)); // too wide for the grid's cells
        // With the other units off, the wall is the only collider left. It spans x -1000 to 1000,
        // and must be found far from its centre even though it is not filed in cells.
        late.SceneObject.SetActive(false);
        moved.SceneObject.SetActive(false);
        World.OverlapSphere(new Vector3(900, 1, 40), 1f, found);
        Assert.Equal(new Collider[] { big }, found);
    }

    private sealed class ContactLog : Component, IContactHandler
    {
        /// <summary>
        /// Lines are kept in the order of the calls, so a missing, doubled or swapped contact shows
        /// up in a comparison.
        /// </summary>
        public readonly List<string> Lines = new();
        public void OnContactEnter(Collider other) => Lines.Add("enter " + other.SceneObject.Name);
        public void OnContactExit(Collider other) => Lines.Add("exit " + other.SceneObject.Name);
    }

    [Fact]
    public void A_body_crossing_a_trigger_enters_once_and_exits_once()
    {
        var zone = Place<SphereCollider>("zone", new Vector3(0, 1, 0));
        zone.Radius = 1.5f;
        zone.IsTrigger = true;
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();

        var bullet = Place<SphereCollider>("bullet", new Vector3(-4, 1, 0));
        bullet.Radius = 0.1f;
        var body = bullet.SceneObject.AddComponent<RigidBody>();
        body.Velocity = new Vector3(4, 0, 0);
        var bulletLog = bullet.SceneObject.AddComponent<ContactLog>();

        // In 2 s at speed 4 the bullet goes from x -4 to 4. It touches the zone while their
        // centres are within 1.5 + 0.1, so it enters near -1.6 and leaves near 1.6, and both sides
        // hear each event once.
        run.StepSeconds(2f);

        Assert.Equal(new[] { "enter bullet", "exit bullet" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter zone", "exit zone" }, bulletLog.Lines);
    }

    [Theory]
    [InlineData("unit", true)]
    [InlineData("unit", false)]
    [InlineData("ball", true)]
    [InlineData("ball", false)]
    [InlineData("carrier", true)]
    [InlineData("carrier", false)]
    public void A_ball_flying_through_a_standing_unit_is_heard_by_whichever_side_listens(string listener, bool unitFirst)
    {
        SceneObject? unit = null, carrier = null;
        void AddUnit()
        {
            unit = Host.CreateObject("unit");
            unit.AddComponent<CharacterController>().Center = new Vector3(0, 1, 0);
        }
        void AddBall()
        {
            // The body on a parent, the ball on its child: the parent hears for it.
            carrier = Host.CreateObject("carrier");
            carrier.Transform.Position = new Vector3(-4, 1, 0);
            carrier.AddComponent<RigidBody>().Velocity = new Vector3(4, 0, 0);
            var ball = Host.CreateObject("ball", carrier.Transform).AddComponent<SphereCollider>();
            ball.Radius = 0.1f;
            ball.IsTrigger = true;
        }
        // The two orders of creation must give the same lines, so the message may not depend on
        // which collider the world knew first.
        if (unitFirst) { AddUnit(); AddBall(); }
        else { AddBall(); AddUnit(); }
        // The carrier has no collider of its own and hears only through its child. The unit in
        // turn is told of the ball, the object that holds the collider, and not of the carrier.
        var heardBy = listener switch { "unit" => unit!, "ball" => carrier!.Transform.GetChild(0).SceneObject, _ => carrier! };
        var log = heardBy.AddComponent<ContactLog>();

        run.StepSeconds(2f);

        var other = listener == "unit" ? "ball" : "unit";
        Assert.Equal(new[] { "enter " + other, "exit " + other }, log.Lines);
    }

    [Fact]
    public void A_kinematic_body_goes_only_where_it_is_moved_and_a_free_one_falls_with_gravity()
    {
        var zone = Place<BoxCollider>("zone", new Vector3(10, 0, 0));
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var carried = Place<SphereCollider>("carried", Vector3.Zero);
        var body = carried.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Velocity = new Vector3(100, 0, 0);
        var falling = Host.CreateObject("falling").AddComponent<RigidBody>();
        falling.UseGravity = true;

        run.Step();
        // The velocity of 100 has no effect on a kinematic body. MovePosition does move it, and by
        // the end of the next step it is in the zone, which spans x 9 to 11, and has been reported
        // there.
        Assert.Equal(Vector3.Zero, carried.Transform.Position);
        body.MovePosition(new Vector3(10, 0, 0));
        run.Step();

        Assert.Equal(new Vector3(10, 0, 0), carried.Transform.Position);
        Assert.Equal(new[] { "enter carried" }, log.Lines);
        Assert.True(falling.Transform.Position.Y < 0f && falling.Velocity.Y < 0f);
    }

    [Fact]
    public void A_pooled_body_switched_off_inside_a_trigger_enters_again_when_reused()
    {
        var zone = Place<BoxCollider>("zone", new Vector3(0, 1, 0));
        zone.Size = new Vector3(4, 2, 4);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var unit = Host.CreateObject("unit");
        unit.AddComponent<CharacterController>();

        run.Step();
        unit.SetActive(false);
        run.Step();
        unit.SetActive(true);
        run.Step();

        // Switching the whole object off sends the zone no exit, but the contact is forgotten all
        // the same; otherwise the second enter would be missing.
        Assert.Equal(new[] { "enter unit", "enter unit" }, log.Lines);
    }

    [Fact]
    public void A_collider_whose_body_is_switched_off_stops_touching_triggers_until_the_body_comes_back()
    {
        var zone = Place<BoxCollider>("zone", new Vector3(0, 1, 0));
        zone.Size = new Vector3(4, 2, 4);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        var carrier = Host.CreateObject("carrier");
        var body = carrier.AddComponent<RigidBody>();
        body.IsKinematic = true;
        Host.CreateObject("ball", carrier.Transform).AddComponent<SphereCollider>();

        run.Step();
        body.Enabled = false;   // the ball stays, without a body: it no longer moves, and nothing still meets a trigger
        run.Step();
        body.Enabled = true;
        run.Step();

        // Here only the body is switched off and the ball stays active, so the zone does hear an
        // exit, unlike when a whole object goes inactive.
        Assert.Equal(new[] { "enter ball", "exit ball", "enter ball" }, log.Lines);
    }

    [Fact]
    public void Ignored_layer_pairs_make_no_contacts()
    {
        var zone = Place<SphereCollider>("zone", Vector3.Zero, layer: 9);
        zone.IsTrigger = true;
        var log = zone.SceneObject.AddComponent<ContactLog>();
        Place<CharacterController>("unit", Vector3.Zero, layer: 10);
        // Both colliders sit at the origin and would touch on the first step, so the pair has to
        // be ignored before it.
        World.IgnoreLayerCollision(9, 10);

        run.Step();

        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_character_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        Wall(new Vector3(0, 1, 2), new Vector3(20, 2, 1));   // its near face at z 1.5
        var cc = Place<CharacterController>("hero", Vector3.Zero);
        cc.Center = new Vector3(0, 1, 0);

        // Thirty moves of 0.2 ask for 6 along each axis. Only the part towards the wall is lost,
        // and it must not slow the part along it.
        for (int i = 0; i < 30; i++) cc.Move(new Vector3(0.2f, 0, 0.2f));

        var p = cc.Transform.Position;
        Assert.Equal(6f, p.X, 3);               // the whole sideways part of the move
        Assert.Equal(1.0f, p.Z, 3);             // stopped against the face, radius 0.5 away
        Assert.True(cc.LastFlags.HasFlag(CollisionFlags.Sides));
    }

    [Fact]
    public void A_fast_character_does_not_pass_through_a_thin_wall_or_a_turned_one()
    {
        Wall(new Vector3(0, 1, 3), new Vector3(20, 2, 0.2f));
        Wall(new Vector3(-20, 1, 0), new Vector3(6, 2, 0.2f), 90f);   // runs along z, at x -20
        var cc = Place<CharacterController>("hero", Vector3.Zero);
        cc.Center = new Vector3(0, 1, 0);

        // One move of 10 would end beyond a wall only 0.2 thick, so testing the end position alone
        // would miss it.
        cc.Move(new Vector3(0, 0, 10));
        Assert.True(cc.Transform.Position.Z < 3f);

        cc.Transform.Position = new Vector3(-15, 0, 0);
        // The position was assigned directly and not through Move, so the world is brought up to
        // date before the character moves again.
        World.SyncTransforms();
        cc.Move(new Vector3(-10, 0, 0));
        // The turned wall's near face is at x -19.9, and the radius of 0.5 stops the character at
        // -19.4, not at the -25 it asked for.
        Assert.Equal(-19.4f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Characters_do_not_walk_into_each_other_but_ignore_triggers_and_their_own_hit_box()
    {
        var other = Place<CharacterController>("other", new Vector3(2, 0, 0));
        var zone = Place<SphereCollider>("zone", new Vector3(0.5f, 0, 0));
        zone.IsTrigger = true;
        var cc = Place<CharacterController>("hero", Vector3.Zero);
        var hitBox = Host.CreateObject("HitPoint", cc.Transform).AddComponent<BoxCollider>();
        // This box is solid and surrounds the hero, so it has to be passed over because it belongs
        // to the hero, not because it is a trigger. The hero then stops at 2 - 0.5 - 0.5 = 1 and
        // does not push the other.
        hitBox.Size = new Vector3(1, 2, 1);

        cc.Move(new Vector3(3, 0, 0));

        Assert.Equal(1f, cc.Transform.Position.X, 3);
        Assert.Equal(new Vector3(2, 0, 0), other.Transform.Position);
    }

    [Fact]
    public void A_character_that_walked_into_other_cells_is_found_there_before_the_next_step()
    {
        var cc = Place<CharacterController>("hero", Vector3.Zero);
        var other = Place<CharacterController>("other", new Vector3(11, 0, 0));
        var found = new List<Collider>();
        World.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Equal(new Collider[] { cc }, found);

        // The host is not stepped in this test, so Move itself has to file the character under its
        // new cells and take it out of the old ones.
        cc.Move(new Vector3(7, 0, 0));
        World.OverlapSphere(new Vector3(7, 1, 0), 0.6f, found);
        Assert.Equal(new Collider[] { cc }, found);
        World.OverlapSphere(Vector3.Zero, 1f, found);
        Assert.Empty(found);

        // The one it walked up to is stopped by it where it now stands, not where it was.
        other.Move(new Vector3(-6, 0, 0));
        // With both radii at 0.5 it stops at x 8. Checked against the old place at x 0, it would
        // have gone on to 5.
        Assert.Equal(7f + cc.Radius + other.Radius, other.Transform.Position.X, 3);
    }

    [Fact]
    public void A_crowd_piling_into_one_cell_files_there_without_growing_its_lists_once_cells_are_reserved()
    {
        const int crowd = 40;
        var units = new List<(CapsuleCollider Body, SphereCollider HitBox)>();
        for (int i = 0; i < crowd; i++)
        {
            var at = new Vector3(i * 10, 0, 0);
            var hitBox = Place<SphereCollider>("hit box", at + new Vector3(0, 1, 0));
            hitBox.IsTrigger = true;
            units.Add((Unit(at), hitBox));
        }
        // Each of the 40 units brings two colliders, hence room for 80 in all and in the cells
        // around the origin where they will gather. The step after it files them at their
        // spread-out places, before measuring starts.
        World.Reserve(2 * crowd);
        World.ReserveCells(2 * crowd, new Vector2(-1, -1), new Vector2(1, 1));
        run.Step();

        // The counter covers this thread only. The moves, the step and the sphere check all lie
        // between the two readings, so a single list that grows in any of them makes the
        // difference more than 0.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (body, hitBox) in units)
        {
            body.Transform.Position = new Vector3(0.5f, 1, 0.5f);
            hitBox.Transform.Position = new Vector3(0.5f, 1, 0.5f);
        }
        run.Step();
        Assert.True(World.CheckSphere(new Vector3(0.5f, 1, 0.5f), 0.1f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
