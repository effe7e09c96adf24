using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

// Two tries at a chain of bodies trailing a head, walked with W, A, S, D. x right, y up, z forward.

/// <summary>One segment of <see cref="Snaker"/>.</summary>
public sealed class Body
{
    public Vector3 offset;
    public Transform? body;
}

/// <summary>A head with cubes snapped one unit behind each other; W, A, D, S walk it, Space grows it.</summary>
public sealed class Snaker : Component
{
    public readonly List<Body> childs = new();
    public float mSpeed = 1f;

    private static readonly (HostKey Key, Vector3 Dir)[] Keys =
        { (HostKey.W, Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.D, Vector3.UnitX), (HostKey.S, -Vector3.UnitZ) };

    protected override void Tick()
    {
        foreach (var (key, dir) in Keys)
            if (KeyInput.Held(key)) Move(dir);
        if (KeyInput.Pressed(HostKey.Space))
        {
            var tail = childs.Count > 0 ? childs[^1].body! : Transform;
            var at = tail.Position - tail.Forward;
            var cube = Shapes.Create(Host, ShapeKind.Box, "Body");
            cube.Transform.Position = at;
            childs.Add(new Body { offset = at, body = cube.Transform });
        }
    }

    public void Move(Vector3 mDir)
    {
        for (int i = childs.Count - 1; i >= 1; i--)
        {
            var before = childs[i - 1].body!;
            childs[i].body!.Position = before.Position - before.Forward;
        }
        if (childs.Count > 0) childs[0].body!.Position = Transform.Position - Transform.Forward;
        Transform.Position += mDir * mSpeed * Host.Clock.DeltaTime;
    }
}

public enum SnakeTP { Head = 0, Body = 1 }

/// <summary>A head whose segments walk its path through the corners where it turned. Only a head reads the keys.</summary>
public sealed class MoveSnake : Component
{
    public float MoveSpeed = 1f;
    public SnakeTP Snake = SnakeTP.Body;
    public Vector3 mMoveDir;
    public readonly List<MoveSnakeBody> childs = new();

    private static readonly (HostKey Key, Vector3 Dir)[] Keys =
        { (HostKey.W, Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.D, Vector3.UnitX), (HostKey.S, -Vector3.UnitZ) };

    protected override void Tick()
    {
        if (Snake != SnakeTP.Head) return;
        var dir = Vector3.Zero;
        foreach (var (key, d) in Keys)
            if (KeyInput.Held(key)) { dir = d; break; }
        if (dir != Vector3.Zero)
        {
            if (dir != mMoveDir)
            {
                Corner(Transform.Position);
                mMoveDir = dir;
            }
            OnMove();
        }
        if (KeyInput.Pressed(HostKey.Space)) Grow();
    }

    public void Corner(Vector3 at)
    {
        foreach (var c in childs) c.corners.Enqueue(at);
    }

    public void OnMove()
    {
        Transform.Position += mMoveDir * Host.Clock.DeltaTime * MoveSpeed;
        foreach (var c in childs) c.OnUpdate();
    }

    public MoveSnakeBody Grow()
    {
        var tail = childs.Count > 0 ? childs[^1].Transform : Transform;
        var ball = Shapes.Create(Host, ShapeKind.Sphere, "SnakeBody");
        ball.Transform.Position = tail.Position - tail.Forward;
        var body = ball.AddComponent<MoveSnakeBody>();
        body.header = this;
        body.idx = childs.Count + 1;
        childs.Add(body);
        return body;
    }
}

/// <summary>A segment of <see cref="MoveSnake"/>: it passes the head's turning points in order, then closes up to it.</summary>
public sealed class MoveSnakeBody : Component
{
    public int idx = 1;
    public MoveSnake? header;
    public readonly Queue<Vector3> corners = new();

    public void OnUpdate()
    {
        if (header == null) return;
        var step = header.MoveSpeed * Host.Clock.DeltaTime;
        if (corners.Count > 0)
        {
            var corner = corners.Peek();
            if (Vector3.Distance(Transform.Position, corner) > 0.1f) Transform.Position = MoveTowards(Transform.Position, corner, step);
            else corners.Dequeue();
            return;
        }
        if (Vector3.Distance(Transform.Position, header.Transform.Position) > idx)
            Transform.Position = MoveTowards(Transform.Position, header.Transform.Position, step);
    }

    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var len = d.Length();
        return len <= step || len < 1e-9f ? to : from + d / len * step;
    }
}
