/*
 * Compares the grid that PhysicsWorld updates step by step with one rebuilt from nothing. Build
 * fills a fresh host with a Field, and each entry of Changes alters it once a round. After each
 * change the world synchronises, describes its grid, forgets it, synchronises again, and the two
 * descriptions must be the same text. The last test checks the same thing from outside, with a ray
 * against a hit box carried by its parent.
 */
using System.Numerics;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Physics;

/// <summary>
/// Synchronising files again only what moved; queries must read the same grid, in the same order, as a rebuild from
/// scratch gives, whatever happened to the colliders in between.
/// </summary>
public class PhysicsSyncTests
{
    private readonly HeadlessHost run = new();
    private SceneHost Host => run.Host;
    private PhysicsWorld World => PhysicsWorld.Of(Host);

    /// <summary>A crowd as a battle builds it: characters with a trigger hit box on a child, walls, a floor too big
    /// for the grid, a flying trigger ball.</summary>
    public sealed class Field
    {
        public readonly List<CharacterController> Units = new();
        public readonly List<BoxCollider> HitBoxes = new();
        public readonly List<BoxCollider> Walls = new();
        /// <summary>
        /// Build assigns the floor and the ball before it returns the field, so the changes can use
        /// them without a null check.
        /// </summary>
        public BoxCollider Floor = null!;
        public RigidBody Ball = null!;
    }

    private CharacterController AddUnit(Field f, Vector3 at)
    {
        var o = Host.CreateObject("unit" + f.Units.Count);
        o.Transform.Position = at;
        var cc = o.AddComponent<CharacterController>();
        cc.Center = new Vector3(0, 1, 0);
        var hit = Host.CreateObject("hit" + f.Units.Count, o.Transform);
        // The box sits off the unit's axis, so turning the unit moves the box to another place as
        // well as turning it.
        hit.Transform.LocalPosition = new Vector3(0.3f, 1, 0.4f);
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.8f, 1.5f, 0.6f);
        box.IsTrigger = true;
        // Unit and hit box are added together and share an index; destroyed ones stay in the
        // lists, so indices do not shift.
        f.Units.Add(cc);
        f.HitBoxes.Add(box);
        return cc;
    }

    private Field Build()
    {
        var f = new Field();
        // Three rows of four: i % 4 gives x from -3 to 2.1 and the whole-number i / 4 gives z from
        // -2 to 1.8, close enough for units to share cells.
        for (int i = 0; i < 12; i++) AddUnit(f, new Vector3(i % 4 * 1.7f - 3f, 0, i / 4 * 1.9f - 2f));
        for (int i = 0; i < 3; i++)
        {
            var w = Host.CreateObject("wall" + i).AddComponent<BoxCollider>();
            w.Transform.Position = new Vector3(8f, 0.5f, i * 5f - 5f);
            w.Transform.EulerAngles = new Vector3(0, 30f * i, 0);
            w.Size = new Vector3(1, 1, 6);
            f.Walls.Add(w);
        }
        f.Floor = Host.CreateObject("floor").AddComponent<BoxCollider>();
        f.Floor.Size = new Vector3(1000, 0.1f, 1000);
        var ball = Host.CreateObject("ball");
        ball.Transform.Position = new Vector3(-6, 1, 0);
        f.Ball = ball.AddComponent<RigidBody>();
        var s = ball.AddComponent<SphereCollider>();
        s.Radius = 0.2f;
        s.IsTrigger = true;
        return f;
    }

    /// <summary>
    /// The data is static, so each change is handed the running test, its field and the round, 0 to
    /// 2. The round serves as an index to pick other colliders each time; the highest unit index is
    /// r + 8 = 10, within the twelve that Build makes. A change must not touch a unit destroyed in
    /// an earlier round.
    /// </summary>
    public static TheoryData<string, Action<PhysicsSyncTests, Field, int>> Changes => new()
    {
        { "a unit steps inside its cells", (_, f, r) => f.Units[r].Transform.Position += new Vector3(0.05f, 0, 0.02f) },
        { "units walk into other cells", (_, f, r) => { foreach (var u in f.Units) u.Transform.Position += new Vector3(2.5f, 0, -r); } },
        { "characters move across cells between syncs", (_, f, r) =>
            { foreach (var u in f.Units) u.Move(new Vector3(r + 1.5f, 0, 2.2f)); } },
        { "a parent turns and carries its hit box", (_, f, r) => f.Units[r].Transform.EulerAngles = new Vector3(0, 40f * (r + 1), 0) },
        { "a parent grows", (_, f, r) => f.Units[r].Transform.LocalScale = new Vector3(3 + r) },
        { "a hit box goes to another unit", (_, f, r) => f.HitBoxes[r].Transform.SetParent(f.Units[r + 5].Transform) },
        { "colliders are switched off and on", (_, f, r) => { f.HitBoxes[r].Enabled = false; f.Units[r + 3].Enabled = false; f.HitBoxes[r + 6].Enabled = r % 2 == 1; } },
        { "a unit's object goes inactive and comes back", (_, f, r) => f.Units[r].SceneObject.SetActive(r % 2 == 1) },
        { "units are destroyed", (t, f, r) => { t.Host.DestroyImmediate(f.Units[r * 2].SceneObject); t.Host.DestroyImmediate(f.Walls[r % 3].SceneObject); } },
        { "units come", (t, f, r) => { t.AddUnit(f, new Vector3(r * 3f, 0, 7f)); t.AddUnit(f, new Vector3(-r, 0, -7f)); } },
        { "a wall grows past the grid and the floor shrinks into it", (_, f, r) =>
            { f.Walls[r % 3].Size = new Vector3(900, 1, 2); f.Floor.Size = new Vector3(2 + r, 0.1f, 2); } },
        { "a hit box stops being a trigger", (_, f, r) => f.HitBoxes[r].IsTrigger = r % 2 == 1 },
        { "a body flies and steps", (t, f, r) => { f.Ball.Velocity = new Vector3(60, 0, 10); t.World.Step(0.02f); } },
        { "all of it between two queries", (t, f, r) =>
            {
                f.Units[r].Move(new Vector3(2.1f, 0, 0));
                // The hit itself is not looked at. The ray makes the world answer a query after
                // the first move, with the other changes still to come.
                t.World.Raycast(new Vector3(-20, 1, 0), Vector3.UnitX, out _);
                f.Units[r + 1].Enabled = false;
                // The rounds destroy units 4, 5 and 6, which no later round touches. The new unit
                // comes before the next synchronisation, so one pass has to take in both a loss
                // and an arrival.
                t.Host.DestroyImmediate(f.Units[r + 4].SceneObject);
                t.AddUnit(f, new Vector3(r, 0, 3));
                f.Units[r + 7].Transform.EulerAngles = new Vector3(0, 90, 0);
                f.Units[r + 8].Move(new Vector3(-3, 0, 1));
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_synchronisation_leaves_the_grid_a_rebuild_from_scratch_leaves(string label, Action<PhysicsSyncTests, Field, int> change)
    {
        var f = Build();
        // Without this first pass, round 0 would itself be a build from nothing and the comparison
        // would prove nothing.
        World.SyncTransforms();
        for (int round = 0; round < 3; round++)
        {
            change(this, f, round);
            World.SyncTransforms();
            // The text has to be taken before ForgetGrid. The next round then starts from the
            // rebuilt grid, so a difference is reported in the round that caused it.
            var stepwise = World.DescribeGrid();
            World.ForgetGrid();
            World.SyncTransforms();
            Assert.True(stepwise == World.DescribeGrid(), $"{label}, round {round}:\n{stepwise}\n---\n{World.DescribeGrid()}");
        }
    }

    [Fact]
    public void A_box_carried_by_its_parent_is_hit_where_the_parent_took_it_on_the_next_frame()
    {
        var f = Build();
        var unit = f.Units[0];
        run.Step();
        // Unit 0 stands at (-3, 0, -2), so its box spans x -3.1 to -2.3 and starts at z -1.9. A
        // ray at x -2.35 meets the box at 28.1 but passes the capsule, which ends at -2.5. The box
        // is a trigger, hence Include.
        Assert.True(World.Raycast(new Vector3(-2.35f, 1, -30), Vector3.UnitZ, out var before, 60f, triggers: TriggerQuery.Include));
        Assert.Same(f.HitBoxes[0], before.Collider);

        // Only the parent is moved; the box has to follow through the hierarchy, which brings the
        // hit from 28.1 to 8.1.
        unit.Transform.Position += new Vector3(0, 0, -20);
        run.Step();

        Assert.True(World.Raycast(new Vector3(-2.35f, 1, -30), Vector3.UnitZ, out var after, 60f, triggers: TriggerQuery.Include));
        Assert.Same(f.HitBoxes[0], after.Collider);
        Assert.Equal(before.Distance - 20f, after.Distance, 3);
    }
}
