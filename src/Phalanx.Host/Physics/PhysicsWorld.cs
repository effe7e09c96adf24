using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Physics;

/// <summary>
/// The ground-plane physics of one scene host: colliders in a uniform grid, ray and line casts,
/// sphere overlaps, trigger contacts and sliding characters. It steps after every fixed step of the
/// host. Queries see collider poses as of the last synchronisation, which happens at each fixed
/// step, once per frame on the first query, and on <see cref="SyncTransforms"/>; a collider that comes,
/// or whose shape changes, is filed on its own with its pose at that moment, so a crowd that spawns
/// bullets never rebuilds the whole grid per spawn. Nothing here allocates once the lists have grown to
/// the scene's size.
/// </summary>
public sealed class PhysicsWorld
{
    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 256;
    private const float Epsilon = 1e-6f;

    private static readonly ConditionalWeakTable<SceneHost, PhysicsWorld> Worlds = new();

    private readonly SceneHost host;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<int>[] buckets = new List<int>[BucketCount];
    private readonly List<int> usedBuckets = new(BucketCount);
    private readonly List<int> oversized = new();
    // Triggers alone, filed again: a solid mover only ever makes contact with a trigger, and in a crowd
    // the solids around it outnumber the triggers it could touch.
    private readonly List<int>[] triggerBuckets = new List<int>[BucketCount];
    private readonly List<int> usedTriggerBuckets = new(BucketCount);
    private readonly List<int> oversizedTriggers = new();
    private readonly List<int> strays = new();
    private readonly List<int> candidates = new();
    // By collider index, beside the colliders themselves: the query stamp and the ground rectangle of the pose, so
    // that gathering a crowded cell and turning away its far members reads two small arrays instead of every
    // collider object. Kept in step with each collider's pose wherever the pose is written.
    private int[] stamps = new int[64];
    private Reach[] reach = new Reach[64];
    // Incremental synchronisation. Each slot's range as filed at the last synchronisation (the grid then holds
    // exactly what a rebuild from scratch would: every bucket in ascending slots, nothing stale); the slots whose
    // entries must be filed again at the next one (their collider left its cells, came, changed or moved slot); and
    // the buckets that took entries since, or lose some at the next one. Marks count as set when they equal epoch.
    private readonly List<CellRange> syncedRanges = new();
    private int[] dirtySlots = new int[64];
    private readonly int[] touchedBuckets = new int[BucketCount];
    private readonly List<int> touched = new(BucketCount);
    private readonly List<int> refiled = new();
    private readonly bool[] bucketListed = new bool[BucketCount];
    private readonly bool[] triggerBucketListed = new bool[BucketCount];
    private bool oversizedChanged;
    // Per contact search: the colliders heard (by slot) and the buckets that hold one, marked with heardStamp.
    private int[] heard = new int[64];
    private readonly int[] heardBuckets = new int[BucketCount];
    private readonly int[] heardTriggerBuckets = new int[BucketCount];
    private int heardStamp;
    private bool heardEverywhere, heardTriggersEverywhere;
    // Per bucket, the heard colliders filed there (of every kind, and the triggers apart), in the order the bucket
    // holds them after a synchronisation; the buckets that hold any. Few colliders are heard: a mover nobody hears
    // gathers from these instead of its cells' whole crowd, and meets the heard ones in the same order.
    private readonly List<int>[] heardIn = new List<int>[BucketCount];
    private readonly List<int>[] heardTriggersIn = new List<int>[BucketCount];
    private readonly List<int> heardFiled = new();
    private int epoch = 1;

    // By slot: whether the collider moves (Mover) and whether a handler hears its contacts (Heard), as of the last
    // count of role changes this world saw. The contact search asks both of every collider at every step, and asking
    // the collider walked to each of a crowd's objects; the answers change only when a handler or a body comes or goes.
    private byte[] roles = new byte[64];
    private const byte Mover = 1, HeardRole = 2;
    private int rolesSeen = -1;

    // By slot too: what the synchronisation reads of every collider to learn whether it moved, side by side, so that
    // passing over a crowd that mostly stood still reads one array and the transforms rather than every collider.
    private Slot[] slots = new Slot[64];

    private struct Slot
    {
        public Transform Transform;
        public long PoseStamp;      // the transforms' change clock when the slot's pose was last computed
        public int RefileEpoch;     // the epoch in which its entries were marked to be filed again
    }

    private struct Reach
    {
        public float X, Z, ExtentX, ExtentZ;
        // The core's height range, and whether it is a box: with these a pile's pushes measure an upright neighbour
        // (whose radius is its extent) without reading the collider itself, which most of them never push.
        public float YMin, YMax;
        public bool Solid;      // not a trigger: what characters push against and ray casts that ignore triggers meet
        public bool IsBox;
    }
    private readonly uint[] layerMatrix = new uint[Layers.Count];
    private Dictionary<long, ContactPair> contacts = new(PairKeyComparer.Instance);
    private Dictionary<long, ContactPair> previousContacts = new(PairKeyComparer.Instance);
    private readonly List<ContactEvent> events = new();
    private readonly List<CellRange> ranges = new();
    private int nextId;
    private int stamp;
    private bool dirty = true;
    private long syncedFrame = -1;
    private float minX, minZ, maxX, maxZ;

    private readonly struct ContactPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
    }

    private readonly struct ContactEvent(Collider a, Collider b, bool enter)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Enter = enter;
    }

    /// <summary>
    /// Pair keys are two small, close ids side by side; the stock hash of a long folds them together with
    /// an exclusive or, so a crowd's pairs all land in a handful of buckets. This mixes the bits first.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key)
        {
            ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
            return (int)(h ^ (h >> 32));
        }
    }

    private struct CellRange
    {
        public int X0, Z0, X1, Z1;
        public bool Oversized;
        public bool Filed;      // a synchronisation filed it (a fresh slot's is not)

        public readonly bool SameCells(in CellRange o) =>
            X0 == o.X0 && Z0 == o.Z0 && X1 == o.X1 && Z1 == o.Z1 && Oversized == o.Oversized;
    }

    private PhysicsWorld(SceneHost host)
    {
        this.host = host;
        // Buckets start with room for a crowd, so moving into a fresh cell does not allocate: a formation puts a few
        // units' triggers in most cells it covers.
        for (int i = 0; i < BucketCount; i++)
        {
            buckets[i] = new List<int>(16);
            triggerBuckets[i] = new List<int>(8);
            heardIn[i] = new List<int>(2);
            heardTriggersIn[i] = new List<int>(2);
        }
        for (int i = 0; i < Layers.Count; i++) layerMatrix[i] = uint.MaxValue;
        host.FixedStepped += Step;
    }

    /// <summary>Makes room for <paramref name="count"/> colliders, their bodies and the contacts among them, so that a
    /// battle whose crowd was built ahead does not grow these tables in the middle of its fight.</summary>
    public void Reserve(int count)
    {
        colliders.EnsureCapacity(count);
        ranges.EnsureCapacity(count);
        syncedRanges.EnsureCapacity(count);
        refiled.EnsureCapacity(count);
        bodies.EnsureCapacity(count);
        candidates.EnsureCapacity(count);
        contacts.EnsureCapacity(count);
        previousContacts.EnsureCapacity(count);
        events.EnsureCapacity(count);
        if (stamps.Length < count)
        {
            var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count);
            Array.Resize(ref stamps, size);
            Array.Resize(ref reach, size);
            Array.Resize(ref slots, size);
            Array.Resize(ref dirtySlots, size);
            Array.Resize(ref heard, size);
            Array.Resize(ref roles, size);
        }
    }

    /// <summary>Makes room in the lists of the cells over the ground from <paramref name="min"/> to <paramref name="max"/> for
    /// <paramref name="entries"/> colliders filed there at once (half as many triggers, an eighth as many heard), so that a
    /// crowd piling into a cell where none stood so close before does not grow its lists in the middle of a fight. Only
    /// the ground where crowds can stand gets the room: a battle's field covers well under half of the grid's buckets,
    /// and room in every bucket kept megabytes that nothing ever filed into. A cell's lists never shrink.</summary>
    public void ReserveCells(int entries, System.Numerics.Vector2 min, System.Numerics.Vector2 max)
    {
        var cell = CellSize;
        int x0 = (int)MathF.Floor(min.X / cell), x1 = (int)MathF.Floor(max.X / cell);
        int z0 = (int)MathF.Floor(min.Y / cell), z1 = (int)MathF.Floor(max.Y / cell);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) >= BucketCount)
            for (int h = 0; h < BucketCount; h++) ReserveBucket(h, entries);
        else
            for (int cx = x0; cx <= x1; cx++)
                for (int cz = z0; cz <= z1; cz++) ReserveBucket(Hash(cx, cz), entries);
        heardFiled.EnsureCapacity(BucketCount);
    }

    private void ReserveBucket(int h, int entries)
    {
        buckets[h].EnsureCapacity(entries);
        triggerBuckets[h].EnsureCapacity(entries / 2);
        heardIn[h].EnsureCapacity(entries / 8);
        heardTriggersIn[h].EnsureCapacity(entries / 8);
    }

    /// <summary>The physics world of a scene host, made on first use.</summary>
    public static PhysicsWorld Of(SceneHost host) => Worlds.GetValue(host, static h => new PhysicsWorld(h));

    /// <summary>The physics world of the current scene host.</summary>
    public static PhysicsWorld Current => Of(SceneHost.Current);

    /// <summary>Edge of one broadphase cell on the ground, in world units. Measured on the bench: against 4 m, 2 m cells
    /// cut the physics of a 600-unit pile by a fifth and of a 4,000-unit field by a tenth, and leave a stage battle's
    /// as it was; smaller cells help piles a little more but cost a stage battle, whose walls then fill many more.</summary>
    public float CellSize { get; set; } = 2f;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => colliders.Count;

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
    }

    public bool LayersCollide(int a, int b) => (layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // ----- registration -----

    internal void Register(Collider c)
    {
        if (c.Index >= 0) return;
        c.World = this;
        c.Id = ++nextId;
        c.Index = colliders.Count;
        colliders.Add(c);
        ranges.Add(default);
        syncedRanges.Add(default);
        if (stamps.Length < colliders.Count)
        {
            Array.Resize(ref stamps, stamps.Length * 2);
            Array.Resize(ref reach, reach.Length * 2);
            Array.Resize(ref slots, slots.Length * 2);
            Array.Resize(ref dirtySlots, dirtySlots.Length * 2);
            Array.Resize(ref heard, heard.Length * 2);
            Array.Resize(ref roles, roles.Length * 2);
        }
        stamps[c.Index] = 0;
        roles[c.Index] = RoleOf(c);
        slots[c.Index] = new Slot { Transform = c.Transform };
        Refile(c);
    }

    internal void Unregister(Collider c)
    {
        int i = c.Index;
        if (i < 0 || c.World != this) return;
        int last = colliders.Count - 1;
        // Its entries go at the next synchronisation, and the moved collider's under its old slot with them.
        TouchCells(syncedRanges[i]);
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].Index = i;
            ranges[i] = ranges[last];
            syncedRanges[i] = syncedRanges[last];
            stamps[i] = stamps[last];
            reach[i] = reach[last];
            slots[i] = slots[last];
            roles[i] = roles[last];
            MarkRefile(colliders[i]);
        }
        slots[last] = default;
        colliders.RemoveAt(last);
        ranges.RemoveAt(last);
        syncedRanges.RemoveAt(last);
        c.Index = -1;
        // The grid's entries name slots: the one that moved into slot i is filed again under it. Entries left
        // under the old slots only cost a candidate until the next synchronisation (past the end they are skipped).
        if (i != last && !dirty) FileCollider(i, colliders[i]);
    }

    internal void Register(RigidBody b)
    {
        if (b.Index >= 0) return;
        b.World = this;
        b.Index = bodies.Count;
        bodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        int i = b.Index;
        if (i < 0 || b.World != this) return;
        int last = bodies.Count - 1;
        if (i != last) { bodies[i] = bodies[last]; bodies[i].Index = i; }
        bodies.RemoveAt(last);
        b.Index = -1;
    }

    /// <summary>Files one collider again with its present pose (it came, or its shape changed).</summary>
    internal void Refile(Collider c)
    {
        if (c.Index < 0 || c.World != this) return;
        ComputePose(c);
        MarkRefile(c);
        if (!dirty) FileCollider(c.Index, c);
    }

    private void ComputePose(Collider c)
    {
        // Read before the pose: a change after this point stamps above it.
        if (c.Index >= 0) slots[c.Index].PoseStamp = Transform.ChangeClock;
        c.ComputePose(ref c.Pose);
        NotePose(c);
    }

    /// <summary>Notes that a collider's entries are to be filed again at the next synchronisation.</summary>
    private void MarkRefile(Collider c) => slots[c.Index].RefileEpoch = epoch;

    /// <summary>Whether the slot's transform, or one above it, changed since its pose was computed.</summary>
    private bool Moved(int i) => slots[i].Transform.ChangedSince(slots[i].PoseStamp);

    /// <summary>Notes that the buckets of a filed range change at the next synchronisation.</summary>
    private void TouchCells(in CellRange r)
    {
        if (!r.Filed) return;
        if (r.Oversized) { oversizedChanged = true; return; }
        for (int cx = r.X0; cx <= r.X1; cx++)
            for (int cz = r.Z0; cz <= r.Z1; cz++) TouchBucket(Hash(cx, cz));
    }

    private void TouchBucket(int h)
    {
        if (touchedBuckets[h] == epoch) return;
        touchedBuckets[h] = epoch;
        touched.Add(h);
    }

    /// <summary>Enabled solid colliders that nothing moves: what a walkable grid is built around.</summary>
    internal IEnumerable<Collider> StaticSolids()
    {
        foreach (var c in colliders)
            if (!c.IsTrigger && !c.IsMover && c.IsActiveAndEnabled) yield return c;
    }

    // ----- stepping -----

    /// <summary>One physics step: bodies move, then trigger contacts are found and reported.</summary>
    public void Step(float dt)
    {
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Physics);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b.PendingPosition is { } p)
            {
                b.PendingPosition = null;
                b.Transform.Position = p;
                continue;
            }
            if (b.IsKinematic) continue;
            var v = b.Velocity;
            if (b.UseGravity) { v += Gravity * dt; b.Velocity = v; }
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
        }
        SyncTransforms();
        FindContacts();
        FrameProfiler.Enter(FrameProfiler.Phase.Contacts);
        DispatchContacts();
        FrameProfiler.Leave(phase);
    }

    /// <summary>
    /// Reads the poses of the colliders whose transforms changed and files again those that left their cells. The grid
    /// it leaves is the one a rebuild from scratch gives (the same entries in the same order), which the queries'
    /// answers and their order of candidates depend on; only the work differs.
    /// </summary>
    public void SyncTransforms()
    {
        if (dirty) RebuildGrid();
        else SyncMoved();
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int i = 0; i < colliders.Count; i++)
        {
            ref readonly var r = ref reach[i];
            x0 = MathF.Min(x0, r.X - r.ExtentX); x1 = MathF.Max(x1, r.X + r.ExtentX);
            z0 = MathF.Min(z0, r.Z - r.ExtentZ); z1 = MathF.Max(z1, r.Z + r.ExtentZ);
        }
        (minX, minZ, maxX, maxZ) = (x0, z0, x1, z1);
        touched.Clear();
        oversizedChanged = false;
        // Every mark made so far is now out of date.
        epoch++;
        syncedFrame = host.Clock.FrameCount;
    }

    /// <summary>Files every collider from scratch at the next synchronisation.</summary>
    internal void ForgetGrid() => dirty = true;

    /// <summary>The grid's entries, the poses and the bounds as text: what queries read, in the order they read it.</summary>
    internal string DescribeGrid()
    {
        var sb = new System.Text.StringBuilder();
        static void Entries(System.Text.StringBuilder sb, string name, List<int> list)
        {
            if (list.Count == 0) return;
            sb.Append(name).Append(':').AppendJoin(',', list).Append('\n');
        }
        for (int h = 0; h < BucketCount; h++) Entries(sb, "b" + h, buckets[h]);
        for (int h = 0; h < BucketCount; h++) Entries(sb, "t" + h, triggerBuckets[h]);
        Entries(sb, "oversized", oversized);
        Entries(sb, "oversized triggers", oversizedTriggers);
        Entries(sb, "strays", strays);
        for (int i = 0; i < colliders.Count; i++)
        {
            var p = colliders[i].Pose;
            var r = reach[i];
            sb.Append(System.FormattableString.Invariant(
                $"{i} {colliders[i].SceneObject.Name} {p.X:R} {p.Z:R} {p.YMin:R} {p.YMax:R} {p.Radius:R} {p.HalfX:R} {p.HalfZ:R} {p.Cos:R} {p.Sin:R} {r.X:R} {r.Z:R} {r.ExtentX:R} {r.ExtentZ:R}\n"));
        }
        sb.Append(System.FormattableString.Invariant($"bounds {minX:R} {minZ:R} {maxX:R} {maxZ:R}"));
        return sb.ToString();
    }

    private void RebuildGrid()
    {
        foreach (var b in usedBuckets) { buckets[b].Clear(); bucketListed[b] = false; }
        usedBuckets.Clear();
        oversized.Clear();
        foreach (var b in usedTriggerBuckets) { triggerBuckets[b].Clear(); triggerBucketListed[b] = false; }
        usedTriggerBuckets.Clear();
        oversizedTriggers.Clear();
        strays.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ComputePose(c);
            FileCollider(i, c);
            syncedRanges[i] = ranges[i];
        }
        dirty = false;
    }

    private void SyncMoved()
    {
        strays.Clear();
        refiled.Clear();
        int count = colliders.Count;
        for (int i = 0; i < count; i++)
        {
            bool marked = slots[i].RefileEpoch == epoch;
            if (!marked && !Moved(i)) continue;
            var c = colliders[i];
            ComputePose(c);
            var r = RangeOf(c.Pose);
            ref readonly var was = ref CollectionsMarshal.AsSpan(syncedRanges)[i];
            if (!marked && was.Filed && r.SameCells(was)) continue;
            TouchCells(was);
            TouchCells(r);
            dirtySlots[i] = epoch;
            refiled.Add(i);
            ranges[i] = r;
            syncedRanges[i] = r;
        }
        if (refiled.Count == 0 && touched.Count == 0 && !oversizedChanged) return;
        // Out go the entries of slots filed again and of slots past the end; every bucket keeps its ascending order.
        foreach (var h in touched)
        {
            DropRefiled(buckets[h], count);
            DropRefiled(triggerBuckets[h], count);
        }
        foreach (var i in refiled)
        {
            var r = ranges[i];
            if (r.Oversized) continue;
            bool trigger = colliders[i].IsTrigger;
            for (int cx = r.X0; cx <= r.X1; cx++)
                for (int cz = r.Z0; cz <= r.Z1; cz++)
                {
                    int h = Hash(cx, cz);
                    InsertSorted(i, h, buckets, usedBuckets, bucketListed);
                    if (trigger) InsertSorted(i, h, triggerBuckets, usedTriggerBuckets, triggerBucketListed);
                }
        }
        if (oversizedChanged)
        {
            oversized.Clear();
            oversizedTriggers.Clear();
            for (int i = 0; i < count; i++)
            {
                if (!ranges[i].Oversized) continue;
                oversized.Add(i);
                if (colliders[i].IsTrigger) oversizedTriggers.Add(i);
            }
        }
    }

    private void DropRefiled(List<int> list, int count)
    {
        int kept = 0;
        for (int k = 0; k < list.Count; k++)
        {
            int j = list[k];
            if (j < count && dirtySlots[j] != epoch) list[kept++] = j;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private static void InsertSorted(int i, int h, List<int>[] into, List<int> used, bool[] listed)
    {
        var list = into[h];
        if (!listed[h]) { listed[h] = true; used.Add(h); }
        int at = list.Count;
        while (at > 0 && list[at - 1] > i) at--;
        list.Insert(at, i);
    }

    private CellRange RangeOf(in ColliderPose p) => RangeOf(p.X, p.Z, p.ExtentX, p.ExtentZ);

    private CellRange RangeOf(float x, float z, float extentX, float extentZ)
    {
        var cell = CellSize;
        float x0 = x - extentX, x1 = x + extentX, z0 = z - extentZ, z1 = z + extentZ;
        var r = new CellRange
        {
            X0 = (int)MathF.Floor(x0 / cell), X1 = (int)MathF.Floor(x1 / cell),
            Z0 = (int)MathF.Floor(z0 / cell), Z1 = (int)MathF.Floor(z1 / cell),
            Filed = true,
        };
        long count = (long)(r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1);
        r.Oversized = count > MaxCellsPerCollider || count <= 0;
        return r;
    }

    /// <summary>Files collider <paramref name="i"/> under the cells its last computed pose covers.</summary>
    private void FileCollider(int i, Collider c)
    {
        ref readonly var p = ref c.Pose;
        minX = MathF.Min(minX, p.X - p.ExtentX); maxX = MathF.Max(maxX, p.X + p.ExtentX);
        minZ = MathF.Min(minZ, p.Z - p.ExtentZ); maxZ = MathF.Max(maxZ, p.Z + p.ExtentZ);
        var r = RangeOf(p);
        if (r.Oversized)
        {
            oversized.Add(i);
            if (c.IsTrigger) oversizedTriggers.Add(i);
            oversizedChanged = true;
        }
        else
        {
            File(i, r, buckets, usedBuckets, bucketListed);
            if (c.IsTrigger) File(i, r, triggerBuckets, usedTriggerBuckets, triggerBucketListed);
        }
        ranges[i] = r;
    }

    private void File(int i, in CellRange r, List<int>[] into, List<int> used, bool[] listed)
    {
        for (int cx = r.X0; cx <= r.X1; cx++)
            for (int cz = r.Z0; cz <= r.Z1; cz++)
            {
                int h = Hash(cx, cz);
                if (!listed[h]) { listed[h] = true; used.Add(h); }
                into[h].Add(i);
                TouchBucket(h);
            }
    }

    private void EnsureSynced()
    {
        if (dirty || syncedFrame != host.Clock.FrameCount) SyncTransforms();
    }

    private static int Hash(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (BucketCount - 1));

    // ----- candidate gathering -----

    private void BeginGather() => BeginGather(oversized);

    private void BeginGather(List<int> always)
    {
        candidates.Clear();
        if (++stamp == int.MaxValue) { stamp = 1; Array.Clear(stamps); }
        foreach (var i in always) AddCandidate(i);
        foreach (var i in strays) AddCandidate(i);
    }

    private void AddCandidate(int i)
    {
        // A slot past the end was left by a collider that went since the last synchronisation.
        if ((uint)i >= (uint)colliders.Count || stamps[i] == stamp) return;
        stamps[i] = stamp;
        candidates.Add(i);
    }

    private void GatherCell(int cx, int cz) => GatherCell(cx, cz, buckets);

    /// <summary>Adds a cell's colliders not yet gathered; with <paramref name="solidsOnly"/> its triggers are passed
    /// over, which leaves the solids in the order a full gather would list them.</summary>
    private void GatherCell(int cx, int cz, List<int>[] from, bool solidsOnly = false)
    {
        int count = colliders.Count, mark = stamp;
        var seen = stamps;
        foreach (var i in CollectionsMarshal.AsSpan(from[Hash(cx, cz)]))
        {
            // A slot past the end was left by a collider that went since the last synchronisation.
            if ((uint)i >= (uint)count || seen[i] == mark || (solidsOnly && !reach[i].Solid)) continue;
            seen[i] = mark;
            candidates.Add(i);
        }
    }

    private void GatherArea(float x0, float z0, float x1, float z1) => GatherArea(x0, z0, x1, z1, buckets);

    private void GatherArea(float x0, float z0, float x1, float z1, List<int>[] from, bool solidsOnly = false)
    {
        var cell = CellSize;
        int cx0 = (int)MathF.Floor(x0 / cell), cx1 = (int)MathF.Floor(x1 / cell);
        int cz0 = (int)MathF.Floor(z0 / cell), cz1 = (int)MathF.Floor(z1 / cell);
        // A query wider than the grid needs only the colliders themselves.
        if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > colliders.Count * 4L + 64)
        {
            for (int i = 0; i < colliders.Count; i++) AddCandidate(i);
            return;
        }
        for (int cx = cx0; cx <= cx1; cx++)
            for (int cz = cz0; cz <= cz1; cz++) GatherCell(cx, cz, from, solidsOnly);
    }

    /// <summary>Walks the grid cells the ground projection of a segment crosses.</summary>
    private void GatherSegment(Vector3 from, Vector3 dir, float length)
    {
        var to = from + dir * length;
        var cell = CellSize;
        float fx = from.X / cell, fz = from.Z / cell, tx = to.X / cell, tz = to.Z / cell;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(tx), ez = (int)MathF.Floor(tz);
        long span = Math.Abs((long)ex - cx) + Math.Abs((long)ez - cz) + 1;
        if (span > colliders.Count * 4L + 64)
        {
            for (int i = 0; i < colliders.Count; i++) AddCandidate(i);
            return;
        }
        float dx = tx - fx, dz = tz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tdx = MathF.Abs(dx) > Epsilon ? MathF.Abs(1f / dx) : float.MaxValue;
        float tdz = MathF.Abs(dz) > Epsilon ? MathF.Abs(1f / dz) : float.MaxValue;
        float tmx = MathF.Abs(dx) > Epsilon ? (dx > 0 ? cx + 1 - fx : fx - cx) * tdx : float.MaxValue;
        float tmz = MathF.Abs(dz) > Epsilon ? (dz > 0 ? cz + 1 - fz : fz - cz) * tdz : float.MaxValue;
        GatherCell(cx, cz);
        while (cx != ex || cz != ez)
        {
            // Step along the axis whose cell edge comes first, never past the end cell on either axis.
            if (cz == ez || (cx != ex && tmx < tmz)) { cx += sx; tmx += tdx; }
            else { cz += sz; tmz += tdz; }
            GatherCell(cx, cz);
        }
    }

    private static bool Accepts(Collider c, int layerMask, TriggerQuery triggers) =>
        Layers.Contains(layerMask, c.Layer) && (triggers == TriggerQuery.Include || !c.IsTrigger) && c.IsActiveAndEnabled;

    /// <summary>Length to use for an unbounded cast: far enough to leave every collider behind.</summary>
    private float ClipLength(Vector3 origin, float maxDistance)
    {
        if (!float.IsInfinity(maxDistance) && maxDistance < 1e7f) return maxDistance;
        if (colliders.Count == 0) return 0f;
        float far = MathF.Max(MathF.Max(MathF.Abs(maxX - origin.X), MathF.Abs(minX - origin.X)),
                              MathF.Max(MathF.Abs(maxZ - origin.Z), MathF.Abs(minZ - origin.Z)));
        return far * 1.5f + 1f;
    }

    // ----- queries -----

    /// <summary>The nearest collider a ray meets. A ray that starts inside a collider does not report it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, TriggerQuery triggers = TriggerQuery.Include)
    {
        hit = default;
        if (!Normalize(ref direction) || maxDistance <= 0f) return false;
        EnsureSynced();
        var length = ClipLength(origin, maxDistance);
        BeginGather();
        GatherSegment(origin, direction, length);
        bool found = false;
        float best = maxDistance;
        bool solidsOnly = triggers == TriggerQuery.Ignore;
        foreach (var i in CollectionsMarshal.AsSpan(candidates))
        {
            ref readonly var r = ref reach[i];
            if ((solidsOnly && !r.Solid) || Misses(origin, direction, best, r)) continue;
            var c = colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (RayPose(c.Pose, origin, direction, best, out var t, out var n) && (!found || t < best))
            {
                found = true;
                best = t;
                hit = new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n };
            }
        }
        return found;
    }

    /// <summary>Every collider a ray meets, nearest first, written into <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, TriggerQuery triggers = TriggerQuery.Include)
    {
        results.Clear();
        if (!Normalize(ref direction) || maxDistance <= 0f) return 0;
        EnsureSynced();
        var length = ClipLength(origin, maxDistance);
        BeginGather();
        GatherSegment(origin, direction, length);
        bool solidsOnly = triggers == TriggerQuery.Ignore;
        foreach (var i in CollectionsMarshal.AsSpan(candidates))
        {
            ref readonly var r = ref reach[i];
            if ((solidsOnly && !r.Solid) || Misses(origin, direction, maxDistance, r)) continue;
            var c = colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            if (RayPose(c.Pose, origin, direction, maxDistance, out var t, out var n))
                results.Add(new RaycastHit { Collider = c, Distance = t, Point = origin + direction * t, Normal = n });
        }
        // Insertion sort: hit lists are short, and it needs no comparer object.
        for (int a = 1; a < results.Count; a++)
        {
            var h = results[a];
            int b = a - 1;
            while (b >= 0 && results[b].Distance > h.Distance) { results[b + 1] = results[b]; b--; }
            results[b + 1] = h;
        }
        return results.Count;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllLayers,
        TriggerQuery triggers = TriggerQuery.Include)
    {
        var d = end - start;
        var len = d.Length();
        if (len < Epsilon) { hit = default; return false; }
        return Raycast(start, d / len, out hit, len, layerMask, triggers);
    }

    /// <summary>Colliders that touch a ball, written into <paramref name="results"/>; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers,
        TriggerQuery triggers = TriggerQuery.Include)
    {
        results.Clear();
        if (radius < 0f) return 0;
        EnsureSynced();
        BeginGather();
        GatherArea(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius);
        var probe = new ColliderPose { X = center.X, Z = center.Z, YMin = center.Y, YMax = center.Y, Radius = radius };
        foreach (var i in candidates)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Overlaps(probe, c.Pose)) results.Add(c);
        }
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, TriggerQuery triggers = TriggerQuery.Ignore)
    {
        EnsureSynced();
        BeginGather();
        GatherArea(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius);
        var probe = new ColliderPose { X = center.X, Z = center.Z, YMin = center.Y, YMax = center.Y, Radius = radius };
        foreach (var i in candidates)
        {
            var c = colliders[i];
            if (Accepts(c, layerMask, triggers) && Overlaps(probe, c.Pose)) return true;
        }
        return false;
    }

    private static bool Normalize(ref Vector3 v)
    {
        var l = v.Length();
        if (l < Epsilon || float.IsNaN(l)) return false;
        v /= l;
        return true;
    }

    // ----- characters -----

    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Physics);
        try
        {
            return MoveControllerNow(cc, motion);
        }
        finally
        {
            FrameProfiler.Leave(phase);
        }
    }

    private CollisionFlags MoveControllerNow(CharacterController cc, Vector3 motion)
    {
        EnsureSynced();
        if (cc.Index < 0 || Moved(cc.Index)) ComputePose(cc);
        var pose = cc.Pose;
        float startX = pose.X, startZ = pose.Z;
        var flags = CollisionFlags.None;
        float horizontal = MathF.Sqrt(motion.X * motion.X + motion.Z * motion.Z);
        // Sub-steps no longer than half the radius, so a fast character cannot pass through a thin wall.
        float stepLen = MathF.Max(pose.Radius * 0.5f, 0.05f);
        int steps = Math.Clamp((int)MathF.Ceiling(horizontal / stepLen), 1, 64);
        var delta = motion / steps;
        CellRange gathered = default;
        for (int s = 0; s < steps; s++)
        {
            pose.X += delta.X;
            pose.Z += delta.Z;
            pose.YMin += delta.Y;
            pose.YMax += delta.Y;
            for (int iter = 0; iter < 4; iter++)
            {
                if (!ResolveOverlaps(cc, ref pose, ref gathered)) break;
                flags |= CollisionFlags.Sides;
            }
        }
        var t = cc.Transform;
        t.Position += new Vector3(pose.X - startX, motion.Y, pose.Z - startZ);
        cc.Pose = pose;
        NotePose(cc);
        if (cc.Index >= 0)
        {
            var r = ranges[cc.Index];
            var cell = CellSize;
            if (!r.Oversized && (pose.X - pose.Radius < r.X0 * cell || pose.X + pose.Radius >= (r.X1 + 1) * cell ||
                                 pose.Z - pose.Radius < r.Z0 * cell || pose.Z + pose.Radius >= (r.Z1 + 1) * cell))
            {
                // Left the cells it was filed under: file it under its new ones too until the next synchronisation
                // (a stale entry costs a candidate, never a wrong answer). Only one too big for the grid
                // becomes a stray that every query looks at.
                r = RangeOf(pose);
                if (r.Oversized) strays.Add(cc.Index);
                else
                {
                    File(cc.Index, r, buckets, usedBuckets, bucketListed);
                    if (cc.IsTrigger) File(cc.Index, r, triggerBuckets, usedTriggerBuckets, triggerBucketListed);
                }
                ranges[cc.Index] = r;
                MarkRefile(cc);
            }
        }
        return flags;
    }

    /// <summary>Pushes the pose out of what it overlaps; <paramref name="gathered"/> names the cells whose candidates the
    /// list holds, so that the pushes of one move, which mostly stay in the same cells, gather them once.</summary>
    private bool ResolveOverlaps(CharacterController cc, ref ColliderPose pose, ref CellRange gathered)
    {
        var r = RangeOf(pose);
        if (!gathered.Filed || !r.SameCells(gathered))
        {
            BeginGather();
            // Triggers never push: half a crowd's colliders are its hit boxes. The cells give solids alone; the
            // oversized colliders and strays gathered first are sorted out here.
            GatherArea(pose.X - pose.Radius, pose.Z - pose.Radius, pose.X + pose.Radius, pose.Z + pose.Radius, buckets, solidsOnly: true);
            gathered = r;
            int kept = 0;
            var list = CollectionsMarshal.AsSpan(candidates);
            if (nearAt.Length < list.Length) nearAt = new int[System.Numerics.BitOperations.RoundUpToPowerOf2((uint)list.Length)];
            BeginNear(pose);
            foreach (var i in list)
            {
                ref readonly var b = ref reach[i];
                if (!b.Solid) continue;
                if (IsNear(pose, b)) nearAt[nearCount++] = kept;
                list[kept++] = i;
            }
            candidates.RemoveRange(kept, candidates.Count - kept);
            if (pushChecks.Length < kept) pushChecks = new byte[System.Numerics.BitOperations.RoundUpToPowerOf2((uint)kept)];
            Array.Clear(pushChecks, 0, kept);
        }
        else if (!NearStill(pose))
        {
            // Pushed or moved out of the ground the near ones were sorted for: sorted again around where it stands.
            BeginNear(pose);
            var list = CollectionsMarshal.AsSpan(candidates);
            for (int k = 0; k < list.Length; k++)
                if (IsNear(pose, reach[list[k]])) nearAt[nearCount++] = k;
        }
        bool pushed = false;
        uint collides = layerMatrix[cc.Layer & 31];
        var self = cc.Transform;
        var near = CollectionsMarshal.AsSpan(candidates);
        // The near ones alone while the pose stays within the margin; a push that takes it further goes on through
        // every candidate after the one that pushed.
        bool sorted = true;
        int n = 0;
        for (int k = 0; k < near.Length; k++)
        {
            if (sorted)
            {
                if (n == nearCount) break;
                k = nearAt[n++];
            }
            int i = near[k];
            // Most candidates of a crowded cell are out of reach: two float compares turn them away before the
            // walks up the object tree that the other checks make.
            ref readonly var rk = ref reach[i];
            if (Apart(pose, rk)) continue;
            if (YGap(pose.YMin, pose.YMax, rk.YMin, rk.YMax) > 0f) continue;
            // Of those in reach, many a pile's neighbour only grazes the rectangle: the shapes are measured before
            // whether the other may push at all, which is asked once per gather (CanPush). An upright one is measured
            // from its reach (its pose's centre, radius and heights), so a graze reads no collider.
            if (!rk.IsBox)
            {
                float dx = pose.X - rk.X, dz = pose.Z - rk.Z;
                float dist = MathF.Sqrt(dx * dx + dz * dz);
                float pen = pose.Radius + rk.ExtentX - dist;
                if (pen <= Epsilon || !CanPush(k, colliders[i], cc, self, collides)) continue;
                if (dist < Epsilon) { dx = 1f; dz = 0f; dist = 1f; }
                pose.X += dx / dist * pen;
                pose.Z += dz / dist * pen;
                pushed = true;
                sorted &= NearStill(pose);
            }
            else
            {
                var o = colliders[i];
                ref readonly var op = ref o.Pose;
                var l = op.ToLocal(pose.X - op.X, pose.Z - op.Z);
                float cx = Math.Clamp(l.X, -op.HalfX, op.HalfX), cz = Math.Clamp(l.Y, -op.HalfZ, op.HalfZ);
                Vector2 target;
                if (MathF.Abs(l.X) <= op.HalfX && MathF.Abs(l.Y) <= op.HalfZ)
                {
                    // Centre inside the box: out through the nearest face.
                    float px = op.HalfX - MathF.Abs(l.X), pz = op.HalfZ - MathF.Abs(l.Y);
                    target = px < pz
                        ? new Vector2(MathF.CopySign(op.HalfX + pose.Radius, l.X), l.Y)
                        : new Vector2(l.X, MathF.CopySign(op.HalfZ + pose.Radius, l.Y));
                }
                else
                {
                    float ex = l.X - cx, ez = l.Y - cz;
                    float dist = MathF.Sqrt(ex * ex + ez * ez);
                    if (dist >= pose.Radius - Epsilon) continue;
                    target = new Vector2(cx + ex / dist * pose.Radius, cz + ez / dist * pose.Radius);
                }
                if (!CanPush(k, o, cc, self, collides)) continue;
                var w = op.ToWorld(target.X, target.Y);
                pose.X = op.X + w.X;
                pose.Z = op.Z + w.Y;
                pushed = true;
                sorted &= NearStill(pose);
            }
        }
        return pushed;
    }

    // The places, among the gathered candidates, of those near where the mover stood when they were sorted (nearX,
    // nearZ): a candidate left out is apart from the mover wherever it stands within NearMargin of there on both axes.
    // The pushes of one move, up to four per sub-step, mostly stay that close, and a gather's cells hold several times
    // the neighbours in reach.
    private int[] nearAt = new int[64];
    private int nearCount;
    private float nearX, nearZ;
    private bool nearAll;
    private const float NearMargin = 0.25f;
    // More than the rounding of the coordinates anywhere within NearLimit of the origin; beyond it nobody is left out.
    private const float NearSlack = 0.01f;
    private const float NearLimit = 1e4f;

    private void BeginNear(in ColliderPose pose)
    {
        nearCount = 0;
        nearX = pose.X;
        nearZ = pose.Z;
        nearAll = !(MathF.Abs(pose.X) < NearLimit && MathF.Abs(pose.Z) < NearLimit);
    }

    /// <summary>Whether the pose stands within the margin of where the near ones were sorted around.</summary>
    private bool NearStill(in ColliderPose pose) => MathF.Abs(pose.X - nearX) <= NearMargin && MathF.Abs(pose.Z - nearZ) <= NearMargin;

    /// <summary>Whether the candidate could be within reach of the mover anywhere within the margin of where the near
    /// ones are sorted around (the test of <see cref="Apart"/>, widened by the margin and a slack).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsNear(in ColliderPose pose, in Reach b) =>
        nearAll || !(MathF.Abs(nearX - b.X) > pose.ExtentX + b.ExtentX + (ApartSlack + NearMargin + NearSlack) ||
                     MathF.Abs(nearZ - b.Z) > pose.ExtentZ + b.ExtentZ + (ApartSlack + NearMargin + NearSlack));

    // Per candidate of the pushes' gather: 0 not asked yet, 1 may push the mover, 2 may not. Nothing a push does
    // changes the answer, and a move's pushes ask the same neighbours again and again.
    private byte[] pushChecks = new byte[64];

    private bool CanPush(int k, Collider o, CharacterController cc, Transform self, uint collides)
    {
        var known = pushChecks[k];
        if (known == 0)
        {
            bool can = o != cc && !o.IsTrigger && o.IsActiveAndEnabled && (collides & (1u << (o.Layer & 31))) != 0 &&
                       !IsSelfOrChild(o.Transform, self);
            pushChecks[k] = known = can ? (byte)1 : (byte)2;
        }
        return known == 1;
    }

    private static bool IsSelfOrChild(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    // ----- contacts -----

    private void FindContacts()
    {
        (previousContacts, contacts) = (contacts, previousContacts);
        contacts.Clear();
        MarkHeard();
        for (int ai = 0; ai < colliders.Count; ai++)
        {
            if ((roles[ai] & Mover) == 0) continue;
            bool aHeard = heard[ai] == heardStamp;
            ref readonly var ar = ref reach[ai];
            bool solid = ar.Solid;
            // A pair needs one side heard: a mover nobody hears, with nothing heard filed where it stands, has none.
            // Its reach tells where it stands, so a crowd nobody hears is passed over without reading its colliders.
            if (!aHeard && !HeardNear(ar, solid)) continue;
            var a = colliders[ai];
            if (!a.IsActiveAndEnabled) continue;
            ref readonly var ap = ref a.Pose;
            BeginGather(solid ? oversizedTriggers : oversized);
            // Of a mover nobody hears, only heard candidates count (below): its cells give those alone.
            var from = aHeard ? (solid ? triggerBuckets : buckets) : (solid ? heardTriggersIn : heardIn);
            GatherArea(ap.X - ap.ExtentX, ap.Z - ap.ExtentZ, ap.X + ap.ExtentX, ap.Z + ap.ExtentZ, from);
            foreach (var bi in CollectionsMarshal.AsSpan(candidates))
            {
                ref readonly var br = ref reach[bi];
                if (bi == ai || (solid && br.Solid) || Apart(ap, br)) continue;
                if (!aHeard && heard[bi] != heardStamp) continue;
                var b = colliders[bi];
                if ((roles[bi] & Mover) != 0 && bi < ai) continue; // the pair is found from b's side
                if (!LayersCollide(a.Layer, b.Layer) || a.SceneObject == b.SceneObject) continue;
                if (a.AttachedRigidBody != null && a.AttachedRigidBody == b.AttachedRigidBody) continue;
                if (!b.IsActiveAndEnabled || !Overlaps(ap, b.Pose)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                contacts[key] = new ContactPair(a, b);
            }
        }
        events.Clear();
        foreach (var kv in contacts)
            if (!previousContacts.ContainsKey(kv.Key)) events.Add(new ContactEvent(kv.Value.A, kv.Value.B, true));
        foreach (var kv in previousContacts)
            if (!contacts.ContainsKey(kv.Key)) events.Add(new ContactEvent(kv.Value.A, kv.Value.B, false));
    }

    /// <summary>
    /// Notes which colliders are heard, and marks the buckets they are filed under, apart for triggers (all a solid
    /// mover can touch). Runs right after a synchronisation, when the grid holds every collider where it is.
    /// </summary>
    private void MarkHeard()
    {
        if (++heardStamp == int.MaxValue) { heardStamp = 1; Array.Clear(heard); Array.Clear(heardBuckets); Array.Clear(heardTriggerBuckets); }
        heardEverywhere = heardTriggersEverywhere = false;
        foreach (var h in heardFiled) { heardIn[h].Clear(); heardTriggersIn[h].Clear(); }
        heardFiled.Clear();
        int changes = Volatile.Read(ref Collider.RoleChanges);
        if (changes != rolesSeen)
        {
            rolesSeen = changes;
            for (int i = 0; i < colliders.Count; i++) roles[i] = RoleOf(colliders[i]);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            if ((roles[i] & HeardRole) == 0) continue;
            var c = colliders[i];
            heard[i] = heardStamp;
            var r = ranges[i];
            if (r.Oversized)
            {
                heardEverywhere = true;
                heardTriggersEverywhere |= c.IsTrigger;
                continue;
            }
            for (int cx = r.X0; cx <= r.X1; cx++)
                for (int cz = r.Z0; cz <= r.Z1; cz++)
                {
                    int h = Hash(cx, cz);
                    if (heardBuckets[h] != heardStamp) heardFiled.Add(h);
                    heardBuckets[h] = heardStamp;
                    // Slots ascend here as they do in the buckets; a cell that shares its bucket with another of the
                    // range files the slot twice there, as the bucket does.
                    heardIn[h].Add(i);
                    if (c.IsTrigger)
                    {
                        heardTriggerBuckets[h] = heardStamp;
                        heardTriggersIn[h].Add(i);
                    }
                }
        }
    }

    /// <summary>Whether a gather around a pose could meet a heard collider (of the triggers alone, for a solid mover).</summary>
    private bool HeardNear(in Reach p, bool triggersOnly)
    {
        if (triggersOnly ? heardTriggersEverywhere : heardEverywhere) return true;
        var r = RangeOf(p.X, p.Z, p.ExtentX, p.ExtentZ);
        if (r.Oversized) return true;
        var marks = triggersOnly ? heardTriggerBuckets : heardBuckets;
        for (int cx = r.X0; cx <= r.X1; cx++)
            for (int cz = r.Z0; cz <= r.Z1; cz++)
                if (marks[Hash(cx, cz)] == heardStamp) return true;
        return false;
    }

    /// <summary>Reads a registered collider's role again (its body changed).</summary>
    internal void NoteRole(Collider c)
    {
        if (c.Index >= 0 && c.World == this) roles[c.Index] = RoleOf(c);
    }

    private static byte RoleOf(Collider c) => (byte)((c.IsMover ? Mover : 0) | (Heard(c) ? HeardRole : 0));

    /// <summary>Whether a contact of the collider reaches a handler (on its object or its body's).</summary>
    private static bool Heard(Collider c)
    {
        if (c.SceneObject.ContactHandlers > 0) return true;
        var body = c.AttachedRigidBody;
        return body != null && body.SceneObject.ContactHandlers > 0;
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A collider switched off by an earlier handler takes no further part (and reports no exit).
            if (e.A.Index < 0 || e.B.Index < 0) continue;
            Notify(e.A, e.B, e.Enter);
            if (e.A.Index < 0 || e.B.Index < 0) continue;
            Notify(e.B, e.A, e.Enter);
        }
        events.Clear();
    }

    private static void Notify(Collider self, Collider other, bool enter)
    {
        NotifyObject(self.SceneObject, other, enter);
        var body = self.AttachedRigidBody;
        if (body != null && body.SceneObject != self.SceneObject) NotifyObject(body.SceneObject, other, enter);
    }

    private static void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        // One side of a pair often has nobody listening: its components are not walked for a handler.
        if (obj.ContactHandlers == 0) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IContactHandler h || !comps[i].IsActiveAndEnabled) continue;
            if (enter) h.OnContactEnter(other); else h.OnContactExit(other);
        }
    }

    // ----- shape tests -----

    private static float YGap(in ColliderPose a, in ColliderPose b) => YGap(a.YMin, a.YMax, b.YMin, b.YMax);

    private static float YGap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(aMin - bMax, bMin - aMax));

    /// <summary>Ground-plane distance from a point to a pose's core (0 inside a box).</summary>
    private static float CoreDistance(in ColliderPose p, float x, float z)
    {
        float dx = x - p.X, dz = z - p.Z;
        if (!p.IsBox) return MathF.Sqrt(dx * dx + dz * dz);
        var l = p.ToLocal(dx, dz);
        float ex = MathF.Max(0f, MathF.Abs(l.X) - p.HalfX), ez = MathF.Max(0f, MathF.Abs(l.Y) - p.HalfZ);
        return MathF.Sqrt(ex * ex + ez * ez);
    }

    /// <summary>True when the ground rectangles around two shapes are clearly apart, so that they can neither overlap
    /// nor push each other. A small slack absorbs rounding; an undefined position is never called apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(in ColliderPose a, in Reach b) =>
        MathF.Abs(a.X - b.X) > a.ExtentX + b.ExtentX + ApartSlack || MathF.Abs(a.Z - b.Z) > a.ExtentZ + b.ExtentZ + ApartSlack;

    /// <summary>True when the ground projection of the ray's first <paramref name="length"/> clearly passes beside a
    /// shape's ground rectangle, so that it cannot meet the shape; the same slack as <see cref="Apart"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Misses(Vector3 o, Vector3 d, float length, in Reach r)
    {
        float lo = 0f, hi = length;
        return MissesSlab(o.X - r.X, d.X, r.ExtentX + ApartSlack, ref lo, ref hi)
            || MissesSlab(o.Z - r.Z, d.Z, r.ExtentZ + ApartSlack, ref lo, ref hi);
    }

    private static bool MissesSlab(float offset, float dir, float extent, ref float lo, ref float hi)
    {
        if (MathF.Abs(dir) < Epsilon) return MathF.Abs(offset) > extent;
        float t1 = (-extent - offset) / dir, t2 = (extent - offset) / dir;
        if (t1 > t2) (t1, t2) = (t2, t1);
        lo = MathF.Max(lo, t1);
        hi = MathF.Min(hi, t2);
        return lo > hi;
    }

    private void NotePose(Collider c)
    {
        if (c.Index < 0) return;
        ref readonly var p = ref c.Pose;
        reach[c.Index] = new Reach
        {
            X = p.X, Z = p.Z, ExtentX = p.ExtentX, ExtentZ = p.ExtentZ, YMin = p.YMin, YMax = p.YMax,
            Solid = !c.IsTrigger, IsBox = p.IsBox,
        };
    }

    private const float ApartSlack = 0.01f;

    internal static bool Overlaps(in ColliderPose a, in ColliderPose b)
    {
        float gy = YGap(a, b);
        if (a.IsBox && b.IsBox) return gy <= 0f && BoxesOverlap2D(a, b);
        float d = a.IsBox ? CoreDistance(a, b.X, b.Z) : CoreDistance(b, a.X, a.Z);
        float r = a.Radius + b.Radius;
        return d * d + gy * gy < r * r;
    }

    private static bool BoxesOverlap2D(in ColliderPose a, in ColliderPose b)
    {
        // Separating axes: the two axes of each box.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = a.ToWorld(1, 0); axes[1] = a.ToWorld(0, 1);
        axes[2] = b.ToWorld(1, 0); axes[3] = b.ToWorld(0, 1);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        for (int i = 0; i < 4; i++)
        {
            var ax = axes[i];
            float ra = a.HalfX * MathF.Abs(Vector2.Dot(a.ToWorld(1, 0), ax)) + a.HalfZ * MathF.Abs(Vector2.Dot(a.ToWorld(0, 1), ax));
            float rb = b.HalfX * MathF.Abs(Vector2.Dot(b.ToWorld(1, 0), ax)) + b.HalfZ * MathF.Abs(Vector2.Dot(b.ToWorld(0, 1), ax));
            if (MathF.Abs(Vector2.Dot(d, ax)) >= ra + rb) return false;
        }
        return true;
    }

    internal static bool RayPose(in ColliderPose p, Vector3 o, Vector3 d, float maxDistance, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        return p.IsBox ? RayBox(p, o, d, maxDistance, ref t, ref normal) : RayCapsule(p, o, d, maxDistance, ref t, ref normal);
    }

    private static bool RayCapsule(in ColliderPose p, Vector3 o, Vector3 d, float maxDistance, ref float t, ref Vector3 normal)
    {
        float r = p.Radius, r2 = r * r;
        float oy = Math.Clamp(o.Y, p.YMin, p.YMax);
        float ox = o.X - p.X, oz = o.Z - p.Z, dy0 = o.Y - oy;
        if (ox * ox + oz * oz + dy0 * dy0 < r2) return false; // starts inside
        float best = float.MaxValue;
        Vector3 n = default;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > Epsilon)
        {
            float b = ox * d.X + oz * d.Z, c = ox * ox + oz * oz - r2;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t0 = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + t0 * d.Y;
                if (t0 >= 0f && y >= p.YMin && y <= p.YMax)
                {
                    best = t0;
                    n = new Vector3(ox + t0 * d.X, 0f, oz + t0 * d.Z) / r;
                }
            }
        }
        for (int cap = 0; cap < 2; cap++)
        {
            var cc = new Vector3(p.X, cap == 0 ? p.YMin : p.YMax, p.Z);
            var m = o - cc;
            float b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - r2;
            float disc = b * b - c;
            if (disc < 0f) continue;
            float t0 = -b - MathF.Sqrt(disc);
            if (t0 >= 0f && t0 < best)
            {
                best = t0;
                n = (o + d * t0 - cc) / r;
            }
        }
        if (best > maxDistance) return false;
        t = best;
        normal = n;
        return true;
    }

    private static bool RayBox(in ColliderPose p, Vector3 o, Vector3 d, float maxDistance, ref float t, ref Vector3 normal)
    {
        var lo = p.ToLocal(o.X - p.X, o.Z - p.Z);
        var ld = p.ToLocal(d.X, d.Z);
        float cy = (p.YMin + p.YMax) * 0.5f, hy = (p.YMax - p.YMin) * 0.5f;
        Span<float> org = stackalloc float[3] { lo.X, o.Y - cy, lo.Y };
        Span<float> dir = stackalloc float[3] { ld.X, d.Y, ld.Y };
        Span<float> ext = stackalloc float[3] { p.HalfX, hy, p.HalfZ };
        float tmin = float.MinValue, tmax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < Epsilon)
            {
                if (MathF.Abs(org[i]) > ext[i]) return false;
                continue;
            }
            float inv = 1f / dir[i];
            float t1 = (-ext[i] - org[i]) * inv, t2 = (ext[i] - org[i]) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false; // starts inside, or out of reach
        t = tmin;
        if (axis == 1) normal = new Vector3(0f, sign, 0f);
        else
        {
            var w = axis == 0 ? p.ToWorld(sign, 0f) : p.ToWorld(0f, sign);
            normal = new Vector3(w.X, 0f, w.Y);
        }
        return true;
    }
}
