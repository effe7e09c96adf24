using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Navigation;

/// <summary>
/// Walks its object along a path on the map's grid toward a destination: speeds up by its
/// acceleration, slows to stop within the stopping distance, turns at its angular speed.
/// A destination in straight walkable sight needs no search; a new destination in the goal cell
/// of the current path reuses that path.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> corners = new();
    private int corner;
    private float speedNow;
    private int goalCell = -1;
    private NavGrid? pathGrid;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>Slow down ahead of the destination instead of arriving at full speed.</summary>
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path and stands until it is released.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath { get; private set; }
    /// <summary>Paths are found at once; kept for callers that wait on it.</summary>
    public bool PathPending => false;
    public Vector3 Velocity { get; private set; }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var p = Flat(Transform.Position);
            float d = 0f;
            for (int i = corner; i < corners.Count; i++)
            {
                d += Vector3.Distance(p, corners[i]);
                p = corners[i];
            }
            return d;
        }
    }

    /// <summary>The point the agent is heading for now.</summary>
    public Vector3 SteeringTarget => HasPath && corner < corners.Count ? corners[corner] : Transform.Position;

    /// <summary>Path searches this agent made, for checks that paths are reused.</summary>
    public int Searches { get; private set; }

    private NavGrid? Grid => NavWorld.Of(Host).Grid;

    /// <summary>Room for a path of <paramref name="count"/> corners, made ahead for an agent that will walk in a crowd's
    /// fight, where its first paths would grow the list.</summary>
    public void ReservePath(int count) => corners.EnsureCapacity(count);

    /// <summary>Sets a destination and plans the way there; false when no way reaches it.</summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = Grid;
        var pos = Transform.Position;
        if (grid == null)
        {
            Destination = target;
            corners.Clear();
            corners.Add(Flat(target));
            corner = 0;
            HasPath = true;
            return true;
        }
        if (!grid.SamplePosition(target, out var goal, float.MaxValue)) { ResetPath(); return false; }
        int cell = CellKey(grid, goal.Position);
        if (HasPath && pathGrid == grid && cell == goalCell && corners.Count > 0)
        {
            // Same goal cell as the path we walk: only the end point moves.
            corners[^1] = Flat(goal.Position);
            Destination = target;
            return true;
        }
        if (!grid.FindPath(pos, goal.Position, corners)) { ResetPath(); return false; }
        Searches += grid.SearchCount;
        for (int i = 0; i < corners.Count; i++) corners[i] = Flat(corners[i]);
        corner = 0;
        goalCell = cell;
        pathGrid = grid;
        Destination = target;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        corner = 0;
        goalCell = -1;
        HasPath = false;
        Velocity = Vector3.Zero;
        speedNow = 0f;
    }

    /// <summary>Puts the agent somewhere at once, forgetting its path.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
    }

    /// <summary>A switched-off agent forgets its path; it is given a new destination when switched on again.</summary>
    protected override void OnDisabled() => ResetPath();

    protected override void Tick()
    {
        var dt = Host.Clock.DeltaTime;
        if (dt <= 0f) return;
        if (!HasPath || IsStopped)
        {
            Velocity = Vector3.Zero;
            speedNow = 0f;
            return;
        }
        float remaining = RemainingDistance;
        if (remaining <= StoppingDistance + 1e-4f)
        {
            Velocity = Vector3.Zero;
            speedNow = 0f;
            return;
        }
        float wanted = Speed;
        if (AutoBraking && Acceleration > 0f)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        speedNow = MoveTowards(speedNow, wanted, Acceleration * dt);
        float travel = MathF.Min(speedNow * dt, remaining - StoppingDistance);

        var t = Transform;
        var pos = t.Position;
        var p = Flat(pos);
        var start = p;
        while (travel > 0f && corner < corners.Count)
        {
            var to = corners[corner];
            var leg = Vector3.Distance(p, to);
            if (leg <= travel)
            {
                p = to;
                travel -= leg;
                corner++;
            }
            else
            {
                p += (to - p) / leg * travel;
                travel = 0f;
            }
        }
        if (corner >= corners.Count) corner = corners.Count - 1;
        var moved = p - start;
        t.Position = new Vector3(p.X, pos.Y, p.Z);
        var dir = moved.LengthSquared() > 1e-12f ? Vector3.Normalize(moved) : Vector3.Zero;
        Velocity = dir * speedNow;
        if (UpdateRotation && dir != Vector3.Zero) TurnTowards(dir, AngularSpeed * dt);
    }

    private void TurnTowards(Vector3 dir, float maxDegrees)
    {
        var f = Transform.Forward;
        float current = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        float target = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        float delta = ((target - current) % 360f + 540f) % 360f - 180f;
        float step = Math.Clamp(delta, -maxDegrees, maxDegrees);
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, current + step, e.Z);
    }

    private static int CellKey(NavGrid grid, Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - grid.Origin.X) / grid.CellSize);
        int cz = (int)MathF.Floor((p.Z - grid.Origin.Y) / grid.CellSize);
        return cz * grid.Width + cx;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float MoveTowards(float a, float b, float maxDelta) =>
        MathF.Abs(b - a) <= maxDelta ? b : a + MathF.Sign(b - a) * maxDelta;
}
