using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools;

// Tries at keyboard movement with physics bodies and character controllers. x right, y up, z forward.

/// <summary>One place round the leader (as if it faced +z) and its priority.</summary>
public sealed class NBPoint
{
    public Vector3 pos;
    public int Q;
}

public static class MoveKeys
{
    private static readonly (HostKey Key, Vector3 Dir)[] Order =
        { (HostKey.W, Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.S, -Vector3.UnitZ), (HostKey.D, Vector3.UnitX) };

    /// <summary>The way of the first held key of W, A, S, D; zero with none.</summary>
    public static Vector3 FirstHeld()
    {
        foreach (var (key, dir) in Order)
            if (KeyInput.Held(key)) return dir;
        return Vector3.Zero;
    }
}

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
        for (int i = 1; i <= maxRow2Column; i++)
        {
            AddPos(100 - 10 * i, new Vector3(-i, 0, -i) * gap);
            AddPos(100 - 10 * i, new Vector3(i, 0, -i) * gap);
            AddPos(100 - 10 * i, new Vector3(-i, 0, i) * gap);
            AddPos(100 - 10 * i, new Vector3(i, 0, i) * gap);
            for (int j = 1 - i, s = i - 1; j <= i - 1; j++, s--)
            {
                AddPos(99 - 10 * i, new Vector3(j, 0, i) * gap);
                AddPos(98 - 10 * i, new Vector3(-i, 0, s) * gap);
                AddPos(98 - 10 * i, new Vector3(i, 0, s) * gap);
                AddPos(96 - 10 * i, new Vector3(j, 0, -i) * gap);
            }
        }
        for (int k = 0; k < Units.Count && k < points.Count; k++) Units[k].point = points[k];
        Tick();
    }

    public void AddPos(int Q, Vector3 pos) => points.Add(new NBPoint { Q = Q, pos = pos });

    protected override void Tick()
    {
        var dir = MoveKeys.FirstHeld();
        var body = RB != null ? RB.Position : Transform.Position;
        var next = body + dir * Velocity * Host.Clock.DeltaTime;
        if (RB != null) RB.MovePosition(next); else Transform.Position = next;
        if (dir != Vector3.Zero) Transform.Forward = dir;
        var turn = Yaw();
        for (int k = 0; k < points.Count && k < Units.Count; k++)
        {
            var pos = points[k].pos;
            var len = pos.Length();
            if (len < 1e-6f) { Units[k].Target = body; continue; }
            Units[k].Target = body + Vector3.Transform(pos / len, turn) * len;
        }
    }

    /// <summary>The turn about the vertical axis that takes +z into the component's forward direction.</summary>
    private Quaternion Yaw()
    {
        var f = Transform.Forward;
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

/// <summary>The same walk of a physics body, without turning and without places.</summary>
public sealed class PlayerMove2 : Component
{
    public RigidBody? RB;
    public float Velocity = 4f;

    protected override void OnStart() => RB ??= GetComponent<RigidBody>();

    protected override void Tick()
    {
        if (RB == null) return;
        RB.MovePosition(RB.Position + MoveKeys.FirstHeld() * Velocity * Host.Clock.DeltaTime);
    }
}

/// <summary>Walks its character controller with W, S, A, D, each held key on its own (opposite keys cancel out).</summary>
public sealed class CharctorMover : Component
{
    public float SPEED = 5f;
    public CharacterController? ctr;

    private static readonly (HostKey Key, Vector3 Dir)[] Keys =
        { (HostKey.W, Vector3.UnitZ), (HostKey.S, -Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.D, Vector3.UnitX) };

    protected override void OnStart() => ctr = GetComponent<CharacterController>();

    protected override void Tick()
    {
        if (ctr == null) return;
        foreach (var (key, dir) in Keys)
            if (KeyInput.Held(key)) ctr.Move(dir * Host.Clock.DeltaTime * SPEED);
    }
}

/// <summary>While D or Right is held, pushes the first controller to the tester's right, into the second one.</summary>
public sealed class CharcControllerCollisionTester : Component
{
    public CharacterController? chr1, chr2;
    public float Speed = 4f;

    protected override void Tick()
    {
        if (chr1 != null && (KeyInput.Held(HostKey.D) || KeyInput.Held(HostKey.Right)))
            chr1.Move(Transform.Right * Host.Clock.DeltaTime * Speed);
    }
}
