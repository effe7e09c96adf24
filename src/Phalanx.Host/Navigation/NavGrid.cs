using System.Numerics;
using Phalanx.Host.Physics;

namespace Phalanx.Host.Navigation;

/// <summary>
/// The walkable ground of a map: square cells over the map's bounds, blocked where an obstacle
/// (grown by the agents' radius) covers a cell's centre. Every cell knows its nearest walkable cell,
/// so sampling a walkable point costs the same wherever it is, and a point off the walkable ground
/// searches no farther than that cell.
/// </summary>
public sealed class NavGrid
{
    /// <summary>The one area kind; masks test its bit.</summary>
    public const int WalkableArea = 0;
    public const int AllAreas = -1;

    private const float Sqrt2 = 1.41421356f;

    private readonly bool[] walkable;
    private readonly int[] nearest;
    private bool baked;

    // Path search scratch, sized once per grid.
    private readonly float[] g;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly float[] heapF;
    private readonly List<int> cellPath = new();
    private int searchStamp;

    public NavGrid(Vector2 min, Vector2 max, float cellSize, float groundHeight = 0f)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        if (!(max.X > min.X && max.Y > min.Y)) throw new ArgumentException("The bounds are empty.");
        CellSize = cellSize;
        Origin = min;
        GroundHeight = groundHeight;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        int n = Width * Height;
        walkable = new bool[n];
        Array.Fill(walkable, true);
        nearest = new int[n];
        g = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        // A cell is pushed at most once per closed neighbour.
        heap = new int[n * 8 + 8];
        // A path round walls seldom runs more than twice across the grid; a longer one grows the list once.
        cellPath.EnsureCapacity(2 * (Width + Height));
        heapF = new float[n * 8 + 8];
    }

    public float CellSize { get; }
    /// <summary>Ground-plane corner of the grid (x, z).</summary>
    public Vector2 Origin { get; }
    public float GroundHeight { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Searches the last path search ran (A* only runs when the straight way is blocked).</summary>
    public int SearchCount { get; private set; }

    // ----- building -----

    /// <summary>Blocks the cells whose centres lie within <paramref name="grow"/> of a yaw-turned rectangle.</summary>
    public void BlockBox(Vector3 center, Vector2 halfExtents, float yawDegrees, float grow = 0f)
    {
        var yaw = yawDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        float ex = MathF.Abs(cos) * halfExtents.X + MathF.Abs(sin) * halfExtents.Y + grow;
        float ez = MathF.Abs(sin) * halfExtents.X + MathF.Abs(cos) * halfExtents.Y + grow;
        ForCells(center.X - ex, center.Z - ez, center.X + ex, center.Z + ez, (x, z) =>
        {
            float dx = x - center.X, dz = z - center.Z;
            float lx = dx * cos - dz * sin, lz = dx * sin + dz * cos;
            float ox = MathF.Max(0f, MathF.Abs(lx) - halfExtents.X), oz = MathF.Max(0f, MathF.Abs(lz) - halfExtents.Y);
            return ox * ox + oz * oz <= grow * grow;
        });
    }

    public void BlockCircle(Vector3 center, float radius, float grow = 0f)
    {
        float r = radius + grow;
        ForCells(center.X - r, center.Z - r, center.X + r, center.Z + r, (x, z) =>
            (x - center.X) * (x - center.X) + (z - center.Z) * (z - center.Z) <= r * r);
    }

    private void ForCells(float x0, float z0, float x1, float z1, Func<float, float, bool> covers)
    {
        int cx0 = Math.Max(0, (int)MathF.Floor((x0 - Origin.X) / CellSize));
        int cz0 = Math.Max(0, (int)MathF.Floor((z0 - Origin.Y) / CellSize));
        int cx1 = Math.Min(Width - 1, (int)MathF.Floor((x1 - Origin.X) / CellSize));
        int cz1 = Math.Min(Height - 1, (int)MathF.Floor((z1 - Origin.Y) / CellSize));
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                var c = CellCenter(cx, cz);
                if (covers(c.X, c.Y)) walkable[cz * Width + cx] = false;
            }
        baked = false;
    }

    /// <summary>
    /// Builds the walkable grid of a map from its bounds and the solid, non-moving colliders of the physics
    /// world that pass <paramref name="layerMask"/> (and carry <paramref name="tag"/> when one is given).
    /// </summary>
    public static NavGrid FromWorld(PhysicsWorld world, Vector2 min, Vector2 max, float cellSize, float agentRadius,
        int layerMask = Layers.AllLayers, string? tag = null, float groundHeight = 0f)
    {
        var grid = new NavGrid(min, max, cellSize, groundHeight);
        world.SyncTransforms();
        foreach (var c in world.StaticSolids())
        {
            if (!Layers.Contains(layerMask, c.Layer) || (tag != null && c.Tag != tag)) continue;
            ref readonly var p = ref c.Pose;
            // Only what stands on the ground blocks it; a beam overhead does not.
            if (p.YMin - p.Radius > groundHeight + 2f || p.YMax + p.Radius < groundHeight) continue;
            var at = new Vector3(p.X, groundHeight, p.Z);
            if (p.IsBox) grid.BlockBox(at, new Vector2(p.HalfX, p.HalfZ), MathF.Atan2(p.Sin, p.Cos) * (180f / MathF.PI), agentRadius);
            else grid.BlockCircle(at, p.Radius, agentRadius);
        }
        grid.Bake();
        return grid;
    }

    /// <summary>Finds every cell's nearest walkable cell; run after blocking, before sampling.</summary>
    public void Bake()
    {
        int n = walkable.Length;
        for (int i = 0; i < n; i++) nearest[i] = walkable[i] ? i : -1;
        // Two sweeps each way pass the nearest walkable cell on to neighbours (a distance transform).
        for (int round = 0; round < 2; round++)
        {
            for (int z = 0; z < Height; z++)
                for (int x = 0; x < Width; x++)
                {
                    Relax(x, z, x - 1, z); Relax(x, z, x - 1, z - 1); Relax(x, z, x, z - 1); Relax(x, z, x + 1, z - 1);
                }
            for (int z = Height - 1; z >= 0; z--)
                for (int x = Width - 1; x >= 0; x--)
                {
                    Relax(x, z, x + 1, z); Relax(x, z, x + 1, z + 1); Relax(x, z, x, z + 1); Relax(x, z, x - 1, z + 1);
                }
        }
        baked = true;
    }

    private void Relax(int x, int z, int nx, int nz)
    {
        if ((uint)nx >= (uint)Width || (uint)nz >= (uint)Height) return;
        int i = z * Width + x;
        int site = nearest[nz * Width + nx];
        if (site < 0) return;
        int cur = nearest[i];
        if (cur < 0 || CellDist2(i, site) < CellDist2(i, cur)) nearest[i] = site;
    }

    private int CellDist2(int a, int b)
    {
        int dx = a % Width - b % Width, dz = a / Width - b / Width;
        return dx * dx + dz * dz;
    }

    private void EnsureBaked()
    {
        if (!baked) Bake();
    }

    // ----- cells -----

    public Vector2 CellCenter(int cx, int cz) => new(Origin.X + (cx + 0.5f) * CellSize, Origin.Y + (cz + 0.5f) * CellSize);

    private bool InBounds(float x, float z) =>
        x >= Origin.X && z >= Origin.Y && x < Origin.X + Width * CellSize && z < Origin.Y + Height * CellSize;

    private int CellOf(float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - Origin.X) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - Origin.Y) / CellSize), 0, Height - 1);
        return cz * Width + cx;
    }

    public bool IsWalkable(Vector3 p) => InBounds(p.X, p.Z) && walkable[CellOf(p.X, p.Z)];

    /// <summary>
    /// The walkable ground as triangles at ground height: two per walkable cell, corners shared along the grid,
    /// written as vertices and vertex index triples (the shape a mesh exporter or a debug view wants).
    /// </summary>
    public void Triangulate(List<Vector3> vertices, List<int> indices)
    {
        vertices.Clear();
        indices.Clear();
        EnsureBaked();
        var corner = new Dictionary<int, int>();
        int Corner(int cx, int cz)
        {
            int key = cz * (Width + 1) + cx;
            if (corner.TryGetValue(key, out var i)) return i;
            i = vertices.Count;
            vertices.Add(new Vector3(Origin.X + cx * CellSize, GroundHeight, Origin.Y + cz * CellSize));
            corner[key] = i;
            return i;
        }
        for (int cz = 0; cz < Height; cz++)
            for (int cx = 0; cx < Width; cx++)
            {
                if (!walkable[cz * Width + cx]) continue;
                int a = Corner(cx, cz), b = Corner(cx + 1, cz), c = Corner(cx + 1, cz + 1), d = Corner(cx, cz + 1);
                indices.Add(a); indices.Add(d); indices.Add(c);
                indices.Add(a); indices.Add(c); indices.Add(b);
            }
    }

    // ----- sampling -----

    /// <summary>
    /// The nearest walkable point to <paramref name="p"/> within <paramref name="maxDistance"/> (measured in
    /// three dimensions, from the ground height). A point over a walkable cell keeps its x and z.
    /// </summary>
    public bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if ((areaMask & (1 << WalkableArea)) == 0 || float.IsNaN(p.X) || float.IsNaN(p.Z)) return false;
        EnsureBaked();
        int cell = CellOf(p.X, p.Z);
        int site = nearest[cell];
        if (site < 0) return false;
        var xz = site == cell && InBounds(p.X, p.Z) ? new Vector2(p.X, p.Z) : NearestWalkablePoint(p.X, p.Z, site, maxDistance);
        var pos = new Vector3(xz.X, GroundHeight, xz.Y);
        var d = Vector3.Distance(pos, p);
        if (d > maxDistance) return false;
        hit = new NavHit { Position = pos, Distance = d, Hit = true };
        return true;
    }

    /// <summary>
    /// The walkable point nearest to (x, z). The baked cell is the one nearest to the centre of the cell under the
    /// point (for a point beyond the bounds, of the edge cell it is clamped to), which can lie cells away from the
    /// nearest point itself; it bounds the search, and every walkable cell within that bound is looked at.
    /// </summary>
    private Vector2 NearestWalkablePoint(float x, float z, int site, float maxDistance)
    {
        var best = ClosestPointIn(site, x, z);
        float bestD2 = Vector2.DistanceSquared(best, new Vector2(x, z));
        float r = MathF.Min(MathF.Sqrt(bestD2), maxDistance);
        int cx0 = Math.Max(0, (int)MathF.Floor((x - r - Origin.X) / CellSize));
        int cz0 = Math.Max(0, (int)MathF.Floor((z - r - Origin.Y) / CellSize));
        int cx1 = Math.Min(Width - 1, (int)MathF.Floor((x + r - Origin.X) / CellSize));
        int cz1 = Math.Min(Height - 1, (int)MathF.Floor((z + r - Origin.Y) / CellSize));
        for (int cz = cz0; cz <= cz1; cz++)
            for (int cx = cx0; cx <= cx1; cx++)
            {
                int i = cz * Width + cx;
                if (!walkable[i]) continue;
                var q = ClosestPointIn(i, x, z);
                float d2 = Vector2.DistanceSquared(q, new Vector2(x, z));
                if (d2 < bestD2) { best = q; bestD2 = d2; }
            }
        return best;
    }

    /// <summary>The point of a cell closest to (x, z), a hair inside so that it samples as that cell again.</summary>
    private Vector2 ClosestPointIn(int cell, float x, float z)
    {
        var c = CellCenter(cell % Width, cell / Width);
        float h = CellSize * 0.4999f;
        return new Vector2(Math.Clamp(x, c.X - h, c.X + h), Math.Clamp(z, c.Y - h, c.Y + h));
    }

    // ----- straight lines -----

    /// <summary>Whether every cell under the ground segment from a to b is walkable.</summary>
    public bool IsLineWalkable(Vector3 a, Vector3 b) => IsLineWalkable(a.X, a.Z, b.X, b.Z);

    private bool IsLineWalkable(float ax, float az, float bx, float bz)
    {
        if (!InBounds(ax, az) || !InBounds(bx, bz)) return false;
        float fx = (ax - Origin.X) / CellSize, fz = (az - Origin.Y) / CellSize;
        float tx = (bx - Origin.X) / CellSize, tz = (bz - Origin.Y) / CellSize;
        int cx = (int)fx, cz = (int)fz, ex = (int)tx, ez = (int)tz;
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) > 1e-9f ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = MathF.Abs(dz) > 1e-9f ? MathF.Abs(1f / dz) : float.MaxValue;
        float tmx = MathF.Abs(dx) > 1e-9f ? (dx > 0 ? cx + 1 - fx : fx - cx) * tdx : float.MaxValue;
        float tmz = MathF.Abs(dz) > 1e-9f ? (dz > 0 ? cz + 1 - fz : fz - cz) * tdz : float.MaxValue;
        // Each step closes in on the end cell along one axis (two through a corner), so the walk ends there.
        int left = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        while (true)
        {
            if (!walkable[cz * Width + cx]) return false;
            if (left <= 0) return true;
            bool stepX = cx != ex && (cz == ez || tmx < tmz - 1e-6f);
            bool stepZ = cz != ez && (cx == ex || tmz < tmx - 1e-6f);
            if (!stepX && !stepZ)
            {
                // Through a corner exactly: both side cells must be open, or the line squeezes between blocks.
                if (!Open(cx + sx, cz) || !Open(cx, cz + sz)) return false;
                cx += sx; cz += sz; tmx += tdx; tmz += tdz;
                left -= 2;
            }
            else if (stepX) { cx += sx; tmx += tdx; left--; }
            else { cz += sz; tmz += tdz; left--; }
        }
    }

    private bool Open(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Height && walkable[cz * Width + cx];

    // ----- paths -----

    /// <summary>
    /// Fills <paramref name="corners"/> with the turning points from <paramref name="start"/> to
    /// <paramref name="goal"/> (both first snapped onto walkable ground), ending at the goal. A straight
    /// walkable line gives the goal alone without a search. False when no way connects them.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        SearchCount = 0;
        EnsureBaked();
        if (!SamplePosition(start, out var s, float.MaxValue) || !SamplePosition(goal, out var e, float.MaxValue)) return false;
        if (IsLineWalkable(s.Position, e.Position))
        {
            corners.Add(e.Position);
            return true;
        }
        int from = CellOf(s.Position.X, s.Position.Z), to = CellOf(e.Position.X, e.Position.Z);
        if (!Search(from, to)) return false;
        // Pull the cell chain tight: from each anchor, jump to the farthest cell still in straight sight.
        var anchor = new Vector2(s.Position.X, s.Position.Z);
        int k = 0, last = cellPath.Count - 1;
        while (k < last && !IsLineWalkable(anchor.X, anchor.Y, e.Position.X, e.Position.Z))
        {
            int far = k + 1;
            for (int j = last; j > k + 1; j--)
            {
                var cj = CellCenter(cellPath[j] % Width, cellPath[j] / Width);
                if (IsLineWalkable(anchor.X, anchor.Y, cj.X, cj.Y)) { far = j; break; }
            }
            var c = CellCenter(cellPath[far] % Width, cellPath[far] / Width);
            corners.Add(new Vector3(c.X, GroundHeight, c.Y));
            anchor = c;
            k = far;
        }
        corners.Add(e.Position);
        return true;
    }

    private bool Search(int from, int to)
    {
        SearchCount = 1;
        cellPath.Clear();
        if (++searchStamp == int.MaxValue)
        {
            searchStamp = 1;
            Array.Clear(seen);
            Array.Clear(closed);
        }
        int stampNow = searchStamp;
        int count = 0;
        g[from] = 0f;
        parent[from] = -1;
        seen[from] = stampNow;
        Push(ref count, from, Heuristic(from, to));
        while (count > 0)
        {
            int cur = Pop(ref count);
            if (closed[cur] == stampNow) continue;
            closed[cur] = stampNow;
            if (cur == to)
            {
                for (int c = to; c >= 0; c = parent[c]) cellPath.Add(c);
                cellPath.Reverse();
                return true;
            }
            int cx = cur % Width, cz = cur / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Open(nx, nz)) continue;
                    // No cutting corners past a blocked cell.
                    if (dx != 0 && dz != 0 && (!Open(cx + dx, cz) || !Open(cx, cz + dz))) continue;
                    int ni = nz * Width + nx;
                    if (closed[ni] == stampNow) continue;
                    float ng = g[cur] + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                    if (seen[ni] == stampNow && ng >= g[ni]) continue;
                    seen[ni] = stampNow;
                    g[ni] = ng;
                    parent[ni] = cur;
                    Push(ref count, ni, ng + Heuristic(ni, to));
                }
        }
        return false;
    }

    private float Heuristic(int a, int b)
    {
        int dx = Math.Abs(a % Width - b % Width), dz = Math.Abs(a / Width - b / Width);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private void Push(ref int count, int item, float f)
    {
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapF[p] <= f) break;
            heap[i] = heap[p]; heapF[i] = heapF[p];
            i = p;
        }
        heap[i] = item; heapF[i] = f;
    }

    private int Pop(ref int count)
    {
        int top = heap[0];
        int last = --count;
        if (last == 0) return top;
        int item = heap[last];
        float f = heapF[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            int m = r < last && heapF[r] < heapF[l] ? r : l;
            if (heapF[m] >= f) break;
            heap[i] = heap[m]; heapF[i] = heapF[m];
            i = m;
        }
        heap[i] = item; heapF[i] = f;
        return top;
    }
}
