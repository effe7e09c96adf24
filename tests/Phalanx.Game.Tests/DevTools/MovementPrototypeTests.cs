/*
 * Checks the movement prototypes by holding keys for a known number of frames and comparing
 * positions with speed x frames x Dt. Two snakes, a player carrying rings of places, and several
 * character movers are opened as scenes and driven through the inherited Press and Hold. Hold
 * stops stepping once the keys are up, so the distance covered matches the frames asked for; where
 * a test runs one more frame, it is to let followers or physics settle.
 */
using System.Numerics;
using Phalanx.Game.DevTools.Prototypes;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.DevTools;

public class MovementPrototypeTests : DevSceneFixture
{
    /// <summary>
    /// One simulated frame in seconds, the unit for the expected distances below.
    /// </summary>
    private const float Dt = FrameClock.SimulationStep;

    [Fact]
    public void Snaker_segments_snap_one_unit_behind_and_two_held_keys_move_twice()
    {
        var head = (Snaker)PrototypeScenes.Open("Snaker", Host)!;
        // Each press adds one segment, a unit behind the one before it.
        Press(HostKey.Space);
        Press(HostKey.Space);
        Assert.Equal(new[] { -1f, -2f }, head.childs.Select(b => b.body!.Position.Z));

        Hold(3, HostKey.D);
        Assert.Equal(3 * Dt, head.Transform.Position.X, 4);
        // Each move snaps a segment behind where the one before it stood before the move.
        Assert.Equal(2 * Dt, head.childs[0].body!.Position.X, 4);
        Assert.Equal(-1f, head.childs[0].body!.Position.Z, 4);

        var x = head.Transform.Position.X;
        // Both keys move a full step, one along x and one along z; the diagonal is not shortened
        // to a single step's length.
        Hold(1, HostKey.W, HostKey.D);
        Assert.Equal(x + Dt, head.Transform.Position.X, 4);
        Assert.Equal(Dt, head.Transform.Position.Z, 4);
    }

    [Fact]
    public void MoveSnake_segments_pass_the_corners_queued_before_they_were_made()
    {
        var head = (MoveSnake)PrototypeScenes.Open("MoveSnake", Host)!;
        // At 3 units a second a step is 0.1, which is where the room in the distance ranges below
        // comes from.
        head.MoveSpeed = 3f;
        Press(HostKey.Space);
        var first = head.childs[0];
        Assert.Equal((1, -1f), (first.idx, first.Transform.Position.Z));

        // Three units north and one east. The first segment started one unit behind, so it is just
        // reaching the turn and still has that corner queued.
        Hold(30, HostKey.W);
        Hold(10, HostKey.D);
        Assert.Single(first.corners);
        // Grown after the turn, this segment starts with no corners of its own and must still end
        // up two units behind the head.
        var second = head.Grow();
        Assert.Equal(2, second.idx);
        Assert.Empty(second.corners);

        Hold(60, HostKey.D);
        // The first segment went through the turn and trails the head along its last leg, a step at most behind its place.
        Assert.Empty(first.corners);
        Assert.Equal(head.Transform.Position.Z, first.Transform.Position.Z, 2);
        Assert.InRange(Vector3.Distance(first.Transform.Position, head.Transform.Position), 1f, 1.11f);
        Assert.InRange(Vector3.Distance(second.Transform.Position, head.Transform.Position), 1.9f, 2.11f);
    }

    [Fact]
    public void A_MoveSnake_left_as_a_body_ignores_the_keys()
    {
        var head = (MoveSnake)PrototypeScenes.Open("MoveSnake", Host)!;
        // Set before any key goes down, so neither Space nor W may have an effect: no segment is
        // added and the head stays at the origin.
        head.Snake = SnakeTP.Body;
        Press(HostKey.Space);
        Hold(10, HostKey.W);
        Assert.Equal((Vector3.Zero, 0), (head.Transform.Position, head.childs.Count));
    }

    [Fact]
    public void PlayerMove_lays_out_three_rings_and_turns_its_places_with_it()
    {
        var move = (PlayerMove)PrototypeScenes.Open("PlayerMove", Host)!;
        Frames();
        Assert.Equal(48, move.points.Count);
        Assert.Equal(new[] { 90, 89, 88, 86, 80, 79, 78, 76, 70, 69, 68, 66 }, move.points.Select(p => p.Q).Distinct().OrderByDescending(q => q));
        // The ring of a place is the larger of |x| and |z|, in gaps. GroupBy keeps the order of
        // first appearance, so this also shows that the inner rings come first in the list.
        Assert.Equal(new[] { 8, 16, 24 }, move.points.GroupBy(p => (int)MathF.Round(MathF.Max(MathF.Abs(p.pos.X), MathF.Abs(p.pos.Z)) / move.gap)).Select(g => g.Count()));
        Assert.Same(move.points[3], move.Units[3].point);
        // Place 3 is the corner at (1, 1) x gap.
        Assert.Equal(new Vector3(1.2f, 0, 1.2f), move.Units[3].Target);

        Hold(15, HostKey.D);
        Frames();
        var at = move.Transform.Position;
        // 4 units a second for 15 frames makes 2 units; the frame without keys adds nothing.
        Assert.Equal(4f * 15 * Dt, at.X, 2);
        // Facing +x, the front-right corner (1, 1) lies at (1, -1).
        var t = move.Units[3].Target - at;
        Assert.Equal(1.2f, t.X, 3);
        Assert.Equal(-1.2f, t.Z, 3);
    }

    [Fact]
    public void Character_movers_slide_on_walls_cancel_opposite_keys_and_push_sideways()
    {
        var mover = (CharctorMover)PrototypeScenes.Open("CharacterMove", Host)!;
        Frames();
        // Opposite keys held together must leave x at 0.
        Hold(10, HostKey.A, HostKey.D);
        Assert.Equal(0f, mover.Transform.Position.X, 4);

        // The wall across z = 4 stops the walk north.
        Hold(60, HostKey.W);
        Assert.InRange(mover.Transform.Position.Z, 2.5f, 3.6f);

        var tester = Host.FindObjectOfType<CharcControllerCollisionTester>()!;
        var before = tester.chr1!.Transform.Position;
        Hold(10, HostKey.Right);
        // 10 frames at 4 units a second, about 1.33 units.
        Assert.Equal(before.X + 10 * Dt * 4f, tester.chr1.Transform.Position.X, 3);
        Assert.Equal(new Vector3(-2f, 0f, -4f), tester.chr2!.Transform.Position);

        var body = Host.FindObjectOfType<PlayerMove2>()!;
        Assert.NotNull(body.RB);
        // Read just before S is held, since the movers share one keyboard and the earlier keys
        // could have shifted this body.
        var start = body.RB!.Position;
        Hold(10, HostKey.S);
        Frames();
        Assert.True(body.RB.Position.Z < start.Z - 1f);
    }
}
