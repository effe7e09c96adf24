using System.Numerics;
using System.Runtime.CompilerServices;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>A uniform grid over the registry for the target searches, rebuilt at most once a frame.</summary>
internal sealed class UnitGrid : ITransformWatcher
{
    private const float Cell = 4f;
    // How far a search looks past its reach into the cells around, for a unit that left its filed cell since the
    // build. Searches look only as far as the units have strayed so far (see Reach), never farther than this.
    private const float Margin = 2f;
    // Past the farthest stray, for the rounding of a distance against the cells' edges.
    private const float Slack = 0.01f;
    private const int Side = 64;
    private const float Origin = -64f;

    // Teams up to this many are also filed per team, each in its own chains through the same cells.
    private const int FiledTeams = 32;
    // The neutral side has a chain of its own after theirs: a legion looks for neutrals to take over every frame, and
    // without one that search walks every fighter around it.
    private const int NeutralChain = FiledTeams;
    private int neutralTeam = int.MinValue;

    // The units are filed cell by cell (cells in row order, and within a cell the later in registry order first), so
    // the cells of one row around a point are one run of slots. Every array below is by slot.
    public BattleUnit[] Units = new BattleUnit[256];
    // The units' transforms beside them, and where each stands now: a transform tells the grid of every move it makes
    // itself, so a search reads a candidate's place from this flat copy without going through the unit and its object
    // (most candidates of the cells around a point are out of reach and need nothing more). A unit under a parent
    // moves with it unheard, so its copy holds Live and the search asks its transform.
    private Transform[] places = new Transform[256];
    private Vector3[] at = new Vector3[256];
    private static readonly Vector3 Live = new(float.NaN);

    // What a unit's copy holds: where a root stands, or Live for one carried by a parent.
    private static Vector3 PlaceOf(Transform t) => t.Parent == null ? t.LocalPosition : Live;
    // The units' teams as filed, right while no unit has changed team since (see TeamsFiled).
    private int[] teams = new int[256];
    // Each slot's place in the registry's order, for searches whose ties go to the earlier unit there.
    private int[] ranks = new int[256];
    private int[] cells = new int[256];
    // The first slot of each cell; one more entry closes the last.
    private readonly int[] cellStart = new int[Side * Side + 1];
    private readonly int[] cellFill = new int[Side * Side];
    // The registry as walked while filing, in its order.
    private BattleUnit[] ranked = new BattleUnit[256];
    private int[] rankedCell = new int[256];
    private int[] teamNext = new int[256];
    private readonly int[]?[] teamHead = new int[]?[FiledTeams + 1];
    private readonly List<(int Team, int Cell)> teamCellsUsed = new();
    // The cells each team's chains reach, so that a wide search for a team that stands together walks only those.
    private readonly CellBox[] teamBox = new CellBox[FiledTeams + 1];
    private long teamChangesAtRefresh = -1;
    // Slots of units that left the registry since the grid was built: the walks pass over them.
    private bool[] gone = new bool[256];
    private bool leftSinceCheck;
    // The farthest any unit has moved out of its filed cell since the build, as far as the grid knows. A root's moves
    // are told; a unit carried by a parent (a neutral under its spawn point) moves unheard with it, so the carried
    // are listed, with the chains they are filed in, and looked at again when a search would rely on them.
    private float strayed;
    private readonly List<int> carried = new();
    private bool[] isCarried = new bool[256];
    private ulong carriedChains;
    private long carriedSeen;
    private int count;
    private long frame = -1;
    private bool dirty = true;

    public void MarkDirty() => dirty = true;

    /// <summary>Room for <paramref name="units"/> filed at once, made before a fight fills the registry: the slots, and a
    /// note of each team's cells (a unit's team and cell at most once each).</summary>
    public void Reserve(int units)
    {
        if (Units.Length < units)
        {
            Grow(units);
            dirty = true;
        }
        teamCellsUsed.EnsureCapacity(units);
        carried.EnsureCapacity(units);
    }

    // Slots for n units, empty: the next build files every unit again.
    private void Grow(int n)
    {
        Units = new BattleUnit[n];
        places = new Transform[n];
        at = new Vector3[n];
        teams = new int[n];
        ranks = new int[n];
        cells = new int[n];
        ranked = new BattleUnit[n];
        gone = new bool[n];
        isCarried = new bool[n];
        rankedCell = new int[n];
        teamNext = new int[n];
    }

    /// <summary>
    /// A unit left the registry. In a crowd units fall several times a frame, and building the grid again would file
    /// the others just where they are filed unless one has since crossed into another cell or changed team; so the
    /// unit's slot is passed over from now on, and the next search builds afresh only if one of those happened.
    /// </summary>
    public void Remove(BattleUnit u)
    {
        if (dirty) return;
        var s = u.GridSlot;
        if ((uint)s >= (uint)count || Units[s] != u)
        {
            dirty = true;
            return;
        }
        gone[s] = true;
        leftSinceCheck = true;
    }

    /// <summary>Whether building the grid now would file every remaining unit in the cell, slot and team it has.</summary>
    private bool StillFiled()
    {
        if (teamChangesAtRefresh != BattleUnit.TeamChanges) return false;
        for (int i = 0; i < count; i++)
        {
            if (gone[i]) continue;
            var p = PositionOf(i);
            if (CellOf(p.X, p.Z) != cells[i]) return false;
        }
        leftSinceCheck = false;
        return true;
    }

    public void Refresh(Dictionary<long, BattleUnit> registry, long frameCount, int neutral)
    {
        if (!dirty && frame == frameCount && (!leftSinceCheck || StillFiled())) return;
        dirty = false;
        leftSinceCheck = false;
        frame = frameCount;
        neutralTeam = neutral;
        if (Units.Length < registry.Count) Grow(Math.Max(registry.Count, Units.Length * 2));
        foreach (var (t, c) in teamCellsUsed) teamHead[t]![c] = -1;
        teamCellsUsed.Clear();
        Array.Fill(teamBox, CellBox.Empty);
        teamChangesAtRefresh = BattleUnit.TeamChanges;
        strayed = 0f;
        foreach (var c in carried) isCarried[c] = false;
        carried.Clear();
        carriedChains = 0;
        carriedSeen = Transform.ChangeClock;
        // A count of each cell's units, then the cells laid out one after another.
        Array.Clear(cellFill);
        count = 0;
        foreach (var u in registry.Values)
        {
            var p = u.Transform.Position;
            var c = CellOf(p.X, p.Z);
            ranked[count] = u;
            rankedCell[count] = c;
            cellFill[c]++;
            count++;
        }
        var sum = 0;
        for (int c = 0; c < cellFill.Length; c++)
        {
            cellStart[c] = sum;
            sum += cellFill[c];
            cellFill[c] = cellStart[c];
        }
        cellStart[^1] = sum;
        for (int r = count - 1; r >= 0; r--)
        {
            var u = ranked[r];
            var c = rankedCell[r];
            var i = cellFill[c]++;
            var t = u.Transform;
            Units[i] = u;
            places[i] = t;
            at[i] = PlaceOf(t);
            teams[i] = u.Team;
            ranks[i] = r;
            cells[i] = c;
            gone[i] = false;
            u.GridSlot = i;
            t.Watch(this, i);
            if (float.IsNaN(at[i].X)) Carry(i);
        }
        // Each team's chain through a cell holds that team's slots of the cell in slot order.
        for (int i = count - 1; i >= 0; i--)
        {
            var team = ChainOf(teams[i]);
            if (team < 0) continue;
            var c = cells[i];
            var th = teamHead[team] ??= NewHeads();
            if (th[c] < 0)
            {
                teamCellsUsed.Add((team, c));
                teamBox[team].Add(c % Side, c / Side);
            }
            teamNext[i] = th[c];
            th[c] = i;
        }
    }

    /// <summary>Where the unit filed at <paramref name="i"/> stands now (it may have moved since the grid was built).</summary>
    public Vector3 PositionOf(int i)
    {
        var p = at[i];
        return float.IsNaN(p.X) ? places[i].Position : p;
    }

    /// <summary>Whether <see cref="TeamOf"/> still gives every filed unit's team: no unit has changed team since the
    /// grid was built. A search asks once and reads the units' own teams otherwise.</summary>
    public bool TeamsFiled => teamChangesAtRefresh == BattleUnit.TeamChanges;

    public int TeamOf(int i) => teams[i];

    /// <summary>The place in the registry's order of the unit filed at <paramref name="i"/>.</summary>
    public int RankOf(int i) => ranks[i];

    public BattleUnit UnitOfRank(int rank) => ranked[rank];

    void ITransformWatcher.Moved(Transform transform, int slot)
    {
        // A unit that left since the grid was built keeps telling its old slot until the next build: not its any more.
        if (slot >= count || places[slot] != transform) return;
        var p = PlaceOf(transform);
        at[slot] = p;
        // One taken up by a parent joins the carried, and its stamp, newer than the last look at them, has the next
        // search that relies on them look at it.
        if (float.IsNaN(p.X)) Carry(slot);
        else Stray(p, slot);
    }

    private void Carry(int slot)
    {
        if (isCarried[slot]) return;
        isCarried[slot] = true;
        carried.Add(slot);
        var chain = ChainOf(teams[slot]);
        if (chain >= 0) carriedChains |= 1UL << chain;
    }

    private void Stray(Vector3 p, int slot)
    {
        // The cells at the grid's edges reach out for ever, as the filing clamps into them.
        int c = cells[slot], cx = c % Side, cz = c / Side;
        float x0 = cx == 0 ? float.NegativeInfinity : Origin + cx * Cell, x1 = cx == Side - 1 ? float.PositiveInfinity : Origin + (cx + 1) * Cell;
        float z0 = cz == 0 ? float.NegativeInfinity : Origin + cz * Cell, z1 = cz == Side - 1 ? float.PositiveInfinity : Origin + (cz + 1) * Cell;
        var beyond = MathF.Max(MathF.Max(x0 - p.X, p.X - x1), MathF.Max(z0 - p.Z, p.Z - z1));
        if (beyond > strayed) strayed = beyond;
    }

    /// <summary>
    /// How far past a search's reach its cells must go to meet every unit within the reach: as far as any unit has
    /// strayed from its cell since the build, never farther than the fixed margin, so a unit that strayed farther
    /// is found where it was filed, as with the fixed margin. A crowd moves a step a frame, where the cells of the
    /// whole margin held half of a search's walk. <paramref name="withCarried"/>: the search may meet carried units,
    /// whose places are looked at again if they or a parent changed since the last look.
    /// </summary>
    private float Reach(bool withCarried)
    {
        if (withCarried && carried.Count > 0 && strayed < Margin)
        {
            var since = carriedSeen;
            carriedSeen = Transform.ChangeClock;
            foreach (var i in carried)
                if (!gone[i] && places[i].ChangedSince(since)) Stray(places[i].Position, i);
        }
        return MathF.Min(Margin, strayed + Slack);
    }

    private int ChainOf(int team) => (uint)team < FiledTeams ? team : team == neutralTeam ? NeutralChain : -1;

    private static int[] NewHeads()
    {
        var h = new int[Side * Side];
        Array.Fill(h, -1);
        return h;
    }

    private static int Clamp(float v) => Math.Clamp((int)MathF.Floor((v - Origin) / Cell), 0, Side - 1);
    private static int CellOf(float x, float z) => Clamp(z) * Side + Clamp(x);

    public NearEnumerable Near(Vector3 p, float r) => new(cellStart, null, gone, p, r + Reach(withCarried: true));

    /// <summary>
    /// As <see cref="Near"/>, but may leave out units that are not of <paramref name="team"/>: for searches that keep
    /// only that team. A team's chain holds the same units in the same order as the cells' own runs with the
    /// others taken out, so such a search finds the same unit either way. After any unit changed team since the
    /// grid was built, the team chains may be out of date and the search walks the whole cells instead.
    /// </summary>
    public NearEnumerable NearOfTeam(Vector3 p, float r, int team)
    {
        var chain = ChainOf(team);
        if (chain < 0 || !TeamsFiled) return Near(p, r);
        var carriedHere = (carriedChains & (1UL << chain)) != 0;
        return teamHead[chain] is { } th ? new(th, teamNext, gone, p, r + Reach(carriedHere), teamBox[chain]) : default;
    }

    /// <summary>A rectangle of cells, from x0, z0 to x1, z1 inclusive.</summary>
    internal struct CellBox
    {
        public int X0, X1, Z0, Z1;
        public static readonly CellBox Empty = new() { X0 = Side, X1 = -1, Z0 = Side, Z1 = -1 };
        public static readonly CellBox All = new() { X0 = 0, X1 = Side - 1, Z0 = 0, Z1 = Side - 1 };

        public void Add(int x, int z)
        {
            X0 = Math.Min(X0, x); X1 = Math.Max(X1, x);
            Z0 = Math.Min(Z0, z); Z1 = Math.Max(Z1, z);
        }
    }

    /// <summary>The cells around a point: with no <paramref name="nexts"/>, <paramref name="heads"/> are the cells'
    /// first slots and each row of them is one run; else the heads of chains through the cells.</summary>
    public readonly struct NearEnumerable
    {
        private readonly int[]? heads, nexts;
        private readonly bool[]? gone;
        private readonly int x0, x1, z0, z1;
        public NearEnumerable(int[] heads, int[]? nexts, bool[] gone, Vector3 p, float r) : this(heads, nexts, gone, p, r, CellBox.All) { }

        /// <summary>The cells around the point that lie in <paramref name="within"/>: none where they miss it.</summary>
        public NearEnumerable(int[] heads, int[]? nexts, bool[] gone, Vector3 p, float r, CellBox within)
        {
            this.heads = heads; this.nexts = nexts; this.gone = gone;
            if (!float.IsFinite(r) || r > Side * Cell) r = Side * Cell;
            x0 = Math.Max(Clamp(p.X - r), within.X0); x1 = Math.Min(Clamp(p.X + r), within.X1);
            z0 = Math.Max(Clamp(p.Z - r), within.Z0); z1 = Math.Min(Clamp(p.Z + r), within.Z1);
            if (x0 > x1 || z0 > z1) this.heads = null;
        }
        public NearEnumerator GetEnumerator() => new(heads, nexts, gone, x0, x1, z0, z1);
    }

    /// <summary>Slots of the units in the cells around a point, row by row; a struct, so a search allocates nothing.</summary>
    public struct NearEnumerator
    {
        private readonly int[]? heads, nexts;
        private readonly bool[]? gone;
        private readonly int x0, x1, z1;
        private int x, z, cur, end;
        public NearEnumerator(int[]? heads, int[]? nexts, bool[]? gone, int x0, int x1, int z0, int z1)
        {
            this.heads = heads; this.nexts = nexts; this.gone = gone; this.x0 = x0; this.x1 = x1; this.z1 = z1;
            x = x0 - 1; z = nexts == null ? z0 - 1 : z0; cur = -1; end = 0;
        }
        public int Current => cur;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool MoveNext()
        {
            if (nexts == null)
            {
                if (++cur < end && !gone![cur]) return true;
                return NextInRows();
            }
            return NextInChain();
        }

        // Here the walk is past its row's run, or on a slot whose unit has left.
        private bool NextInRows()
        {
            // No cells at all (a team nobody is filed under, or none of its cells near): nothing to walk.
            if (heads == null) return false;
            while (true)
            {
                if (cur < end)
                {
                    if (!gone![cur]) return true;
                    cur++;
                    continue;
                }
                if (++z > z1) return false;
                var row = z * Side;
                cur = heads[row + x0];
                end = heads[row + x1 + 1];
            }
        }

        private bool NextInChain()
        {
            if (heads == null) return false;
            do
            {
                if (cur >= 0) cur = nexts![cur];
                while (cur < 0)
                {
                    x++;
                    if (x > x1) { x = x0; z++; }
                    if (z > z1) return false;
                    cur = heads![z * Side + x];
                }
            } while (gone![cur]);
            return true;
        }
    }
}
