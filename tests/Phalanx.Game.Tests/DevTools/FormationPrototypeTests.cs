/*
 * Checks two formation prototypes in a headless host: Follower, which seats capsules in slots on
 * three square rings, and UnitGridHelper, which lays units out in rows behind a leader. Ring() and
 * Grid() open the scenes, and the tests then call the prototype's methods or press keys through
 * the inherited fixture. Follower has no slots until OnInitBornPoints runs, so its order relative
 * to adding capsules decides who gets a place. The two ways of adding, AddActorNew and AddActor,
 * are tested apart because the second also keeps a list per ring.
 */
using System.Numerics;
using Phalanx.Game.DevTools.Prototypes;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Host.DevGui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Platform;

namespace Phalanx.Game.Tests.DevTools;

public class FormationPrototypeTests : DevSceneFixture
{
    /// <summary>
    /// Opens the ring scene, runs a frame and then builds the slots, so a test that needs the state
    /// before the slots exist has to open the scene itself.
    /// </summary>
    private Follower Ring()
    {
        var ring = (Follower)PrototypeScenes.Open("FollowerRing", Host)!;
        Frames();
        ring.OnInitBornPoints();
        return ring;
    }

    [Fact]
    public void The_rings_hold_8_16_and_24_slots_front_edge_first_with_a_marker_each()
    {
        var ring = Ring();

        // Ring k is the border of a square 2k+1 cells wide, so it holds 8k slots: 8 + 16 + 24 =
        // 48.
        Assert.Equal(new[] { 8, 16, 24 }, ring.bpoints.GroupBy(p => p.Row).OrderBy(g => g.Key).Select(g => g.Count()));
        // Compares the priorities alone, so slots of equal priority may stand in either order.
        Assert.Equal(ring.bpoints.OrderByDescending(p => p.Q).Select(p => p.Q), ring.bpoints.Select(p => p.Q));
        Assert.Equal(48, ring.Transform.ChildCount);
        Assert.Equal(48, ring.bpoints.Select(p => (p.Row, p.Tpos)).Distinct().Count());
        // Finds a slot by its cell, counted in gaps from the centre. Single throws when no slot or
        // two slots match, so a shifted or doubled slot fails here too.
        UPPoint Slot(int x, int z) => ring.bpoints.Single(p => p.Tpos == new Vector3(x, 0, z) * ring.gap);
        // Sides of ring 2 from front to back, then the corners of the back and the front of ring 3.
        Assert.Equal(new[] { 10040, 10039, 942, 853, 10147 }, new[] { Slot(2, 1), Slot(-2, 0), Slot(2, -1), Slot(-3, -3), Slot(3, 3) }.Select(p => p.Q));
        // The front edge of ring r lies at z = r x gap. The rule runs one way: slots at the side,
        // such as (2, 1) with 10040, can exceed 10000 as well.
        Assert.All(ring.bpoints.Where(p => p.Tpos.Z > 0 && MathF.Abs(p.Tpos.Z) == p.Row * ring.gap), p => Assert.True(p.Q >= 10000));
        Assert.Contains(Host.Find("Q .10040")!.Transform, ring.Transform.Children);
        Assert.Contains("COUNT : 48   FLOW :2", Infos);
        Assert.Same(ring, Follower.instance);

        // The menu's button adds another set; it never clears the first.
        Assert.True(Host.ClickText(Follower.BornPointButton));
        // 48 slots from Ring() and 48 from the button.
        Assert.Equal(96, ring.bpoints.Count);
    }

    [Fact]
    public void The_highest_priorities_take_the_outer_ring_and_close_slots_are_kept()
    {
        var ring = Ring();
        // Eight capsules exactly fill ring 1, so the ninth forces one of them outward.
        var made = new[] { 300, 300, 200, 200, 200, 100, 100, 100 }.Select(q => ring.MakeCapsule(q)).ToList();
        foreach (var p in made) ring.AddActorNew(p);
        Assert.All(made, p => Assert.Equal(1, p.CURPoint!.Row));
        var before = made.ToDictionary(p => p, p => p.CURPoint);

        var ninth = ring.MakeCapsule(100);
        ring.AddActorNew(ninth);

        // The capsule pushed out is the first in players, not the newcomer of priority 100.
        Assert.Equal(2, ring.players[0].CURPoint!.Row);
        Assert.All(ring.players.Skip(1), p => Assert.Equal(1, p.CURPoint!.Row));
        // Nine different slots for nine capsules, so the reshuffle seats no two together.
        Assert.Equal(9, ring.players.Select(p => p.CURPoint).Distinct().Count());
        // The ones that stayed in ring 1 within 24 of their old slot's priority kept it.
        Assert.Contains(ring.players.Skip(1), p => ReferenceEquals(before.GetValueOrDefault(p), p.CURPoint));
        Assert.Equal("P : 100 Q : 8:", ninth.Self!.SceneObject.Name);

        // Two seconds of steps let the capsule walk to its slot. Tpos is local to the ring, hence
        // TransformPoint before the distance is taken.
        Frames(60);
        Assert.True(Vector3.Distance(ninth.Self.Position, ring.Transform.TransformPoint(ninth.CURPoint!.Tpos)) < 0.05f);
    }

    [Fact]
    public void Space_adds_capsules_and_a_capsule_past_the_slots_stands_without_one()
    {
        var ring = (Follower)PrototypeScenes.Open("FollowerRing", Host)!;
        // Pressed before OnInitBornPoints, so there is no slot to give. The capsule still joins
        // players, and the complaint is logged as a warning, which keeps Errors empty at the end.
        Press(HostKey.Space);
        Assert.Single(ring.players);
        Assert.Null(ring.players[0].CURPoint);
        Assert.Contains(Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("ERROR"));

        ring.OnInitBornPoints();
        // With the capsule from the key press this makes 49 for 48 slots, so one is left with a
        // null CURPoint.
        for (int i = 0; i < 48; i++) ring.AddActorNew(ring.MakeCapsule());
        Assert.Equal(49, ring.players.Count);
        Assert.Equal(48, ring.players.Count(p => p.CURPoint != null));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_ring_lists_variant_hands_a_newcomer_on_when_its_ring_is_full()
    {
        var ring = Ring();
        // Eight equal capsules use up ring 1, so the next arrival meets a full ring.
        var low = Enumerable.Range(0, 8).Select(_ => ring.MakeCapsule(100)).ToList();
        foreach (var p in low) ring.AddActor(p);
        Assert.Equal(8, ring.players1.Count);
        Assert.Equal(8, ring.bpoints.Count(p => p.Row == 1 && p.isUsing));

        // Ring 2's front outranks every slot of ring 1, so nobody of ring 1 gives way: the newcomer moves on.
        var strong = ring.MakeCapsule(300);
        ring.AddActor(strong);
        Assert.Equal(low, ring.players1);
        Assert.Equal(new[] { strong }, ring.players2);
        Assert.Equal(10049, strong.CURPoint!.Q);

        // A newcomer weaker than ring 1's members moves on as well, and takes a different slot
        // from the strong one.
        var weak = ring.MakeCapsule(50);
        ring.AddActor(weak);
        Assert.Equal(new[] { strong, weak }, ring.players2);
        Assert.NotSame(strong.CURPoint, weak.CURPoint);
        // Indexes 48 to 59 lie past the last slot and still give row 3, so no fourth row appears.
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, 60).Select(Follower.GetRowNum).Distinct());
    }

    private UnitGridHelper Grid()
    {
        var grid = (UnitGridHelper)PrototypeScenes.Open("UnitGrid", Host)!;
        Frames();
        return grid;
    }

    [Fact]
    public void Kinds_fill_rows_of_seven_each_starting_a_row_centred_on_the_leader()
    {
        var grid = Grid();
        // One press adds one unit: F1 of kind 1, F2 of kind 2.
        Press(HostKey.F1);
        Press(HostKey.F1);
        Press(HostKey.F1);
        Press(HostKey.F2);

        // mTotalRow stands one above the rows in use here: two rows give 3, and the three rows
        // below give 4.
        Assert.Equal(3, grid.mTotalRow);
        Assert.Equal(new[] { 1, 2 }, grid.qs);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
            grid.Groups.Select(u => u.Qz!.Offset));

        for (int i = 0; i < 6; i++) grid.AddSolider(Host.CreateObject("u").Transform, 1);
        // Nine of kind 1 take a full row and a row of two; kind 2 moves down a row.
        Assert.Equal(4, grid.mTotalRow);
        // The two units left over from the row of seven are centred by themselves, half a unit to
        // either side.
        Assert.Equal(new[] { -0.5f, 0.5f }, grid.actors[1].Skip(7).Select(u => u.Qz!.Offset.X));
        Assert.Equal(-1.5f, grid.actors[2][0].Qz!.Offset.Z);

        // Taking away the last unit of kind 2 drops the kind from qs and gives its row back.
        grid.RemoveFromGroup(grid.actors[2][0]);
        Assert.Equal(new[] { 1 }, grid.qs);
        Assert.Equal(3, grid.mTotalRow);
    }

    [Fact]
    public void The_layout_turns_and_walks_with_the_leader_and_the_units_follow_without_overshooting()
    {
        var grid = Grid();
        Press(HostKey.F3);
        Press(HostKey.F4);
        var unit = grid.Groups[0];
        Frames(10);
        Assert.True(Vector3.Distance(unit.mObj!.Position, unit.Qz!.NextPos) < 0.01f);

        Hold(1, HostKey.Right);
        Frames();
        // Facing +x, a place behind the leader (-z when facing +z) lies at -x.
        Assert.Equal(unit.Qz.Offset.Z, unit.Qz.NextPos.X - grid.Transform.Position.X, 3);
        // Read after the turn, so the distance covers the walk alone: 30 steps are one second, at
        // 4 units a second.
        var start = grid.Transform.Position;
        Hold(30, HostKey.Up);
        Assert.Equal(4f, grid.Transform.Position.X - start.X, 2);

        // The hardest case for overshooting: the velocity already points at the target and the
        // smoothing time is as short as the step.
        var p = new Vector3(0, 0, 0);
        var v = Vector3.UnitX;
        var next = TActorObj.SmoothDamp(p, new Vector3(1, 0, 0), ref v, 1f / 30f, float.PositiveInfinity, 1f / 30f);
        Assert.InRange(next.X, 0f, 1f);
    }

    [Fact]
    public void No_more_than_49_units_join()
    {
        var grid = Grid();
        // Eleven of the 60 are turned away. Counting both Groups and the lists per kind shows that
        // a refused unit is left in neither.
        for (int i = 0; i < 60; i++) grid.AddSolider(Host.CreateObject("u").Transform, 1 + i % 4);
        Assert.Equal(UnitGridHelper.MaxUnits, grid.Groups.Count);
        Assert.Equal(UnitGridHelper.MaxUnits, grid.actors.Values.Sum(l => l.Count));
    }
}
