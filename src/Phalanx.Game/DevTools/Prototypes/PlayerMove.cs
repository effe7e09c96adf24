/*
 * Leads a formation: OnStart builds the places once, then each Tick moves the leader and rewrites
 * the followers' targets. Places and followers are paired by list index in both methods, so the
 * order of points and Units decides who stands where. Whatever the longer list has beyond the
 * shorter one is passed over.
 */
using System.Numerics;
using Phalanx.Game.DevTools.Scenes;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>
/// Walks a physics body with W, A, S, D and turns it the way it goes; hands square-ring places (8, 16, 24) round
/// it to its followers, turned with it.
/// </summary>
public sealed class PlayerMove : Component, IGizmoDrawer
{
    public int maxRow2Column = 3;
    public float gap = 1.2f;
    public readonly List<NBPoint> points = new();
    public RigidBody? RB;
    public float Velocity;
    public readonly List<Follower> Units = new();

    protected override void OnStart()
    {
        // Ring i has 4 corners and 4 * (2i - 1) edge places: 8 for ring 1, 16 for ring 2.
        // Priorities fall outward and from front to back: ring 1 has corners 90, front 89, sides
        // 88, back 86; ring 2 starts at 80.
        for (int i = 1; i <= maxRow2Column; i++)
        {
            AddPos(100 - 10 * i, new Vector3(-i, 0, -i) * gap);
            AddPos(100 - 10 * i, new Vector3(i, 0, -i) * gap);
            AddPos(100 - 10 * i, new Vector3(-i, 0, i) * gap);
            AddPos(100 - 10 * i, new Vector3(i, 0, i) * gap);
            // Walks the edges between the corners: for i = 2, j goes -1, 0, 1 while s goes 1, 0,
            // -1.
            for (int j = 1 - i, s = i - 1; j <= i - 1; j++, s--)
            {
                AddPos(99 - 10 * i, new Vector3(j, 0, i) * gap);
                AddPos(98 - 10 * i, new Vector3(-i, 0, s) * gap);
                AddPos(98 - 10 * i, new Vector3(i, 0, s) * gap);
                AddPos(96 - 10 * i, new Vector3(j, 0, -i) * gap);
            }
        }
        for (int k = 0; k < Units.Count && k < points.Count; k++) Units[k].point = points[k];
        // Gives the followers their first targets before OnStart ends.
        Tick();
    }

    public void AddPos(int Q, Vector3 pos) => points.Add(new NBPoint { Q = Q, pos = pos });

    protected override void Tick()
    {
        var dir = MoveKeys.FirstHeld();
        var body = RB != null ? RB.Position : Transform.Position;
        var next = body + dir * Velocity * Host.Clock.DeltaTime;
        if (RB != null) RB.MovePosition(next); else Transform.Position = next;
        // With no key held the old facing stays, and so does the turn of the formation.
        if (dir != Vector3.Zero) Transform.Forward = dir;
        var turn = Yaw();
        for (int k = 0; k < points.Count && k < Units.Count; k++)
        {
            var pos = points[k].pos;
            var len = pos.Length();
            // A place at the centre, as a zero gap gives, has no direction; dividing by its length
            // would yield NaN.
            if (len < 1e-6f) { Units[k].Target = body; continue; }
            Units[k].Target = body + Vector3.Transform(pos / len, turn) * len;
        }
    }

    /// <summary>The turn about the vertical axis that takes +z into the component's forward direction.</summary>
    private Quaternion Yaw()
    {
        var f = Transform.Forward;
        // Facing +x gives 90 degrees, which takes the place (0, 0, 1.2) to (1.2, 0, 0).
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Red;
        var turn = Yaw();
        // Drawn where the places stand now, round the leader.
        foreach (var p in points) GizmoShapes.Polyline(UtilityTool.GenerateCircle(Transform.Position + Vector3.Transform(p.pos, turn), 0.5f));
    }
}
