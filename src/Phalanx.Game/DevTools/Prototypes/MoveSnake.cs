/*
 * Drives a snake's head from the keyboard and keeps its ordered list of segments. A change of
 * direction queues the turning point on each segment before the head moves, and then the segments
 * are updated in list order. Space appends a sphere behind the current tail.
 */
using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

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
        // The first held key in table order wins, so W with D goes forward and diagonals do not
        // occur.
        foreach (var (key, d) in Keys)
            if (KeyInput.Held(key)) { dir = d; break; }
        if (dir != Vector3.Zero)
        {
            if (dir != mMoveDir)
            {
                // Queued before OnMove so the corner is where the head turned, not one step past
                // it. Releasing the keys keeps mMoveDir, so resuming the same way adds no corner.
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
        // One unit behind the tail, or behind the head when there are no segments yet.
        ball.Transform.Position = tail.Position - tail.Forward;
        var body = ball.AddComponent<MoveSnakeBody>();
        body.header = this;
        body.idx = childs.Count + 1;
        childs.Add(body);
        return body;
    }
}
