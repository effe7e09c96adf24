using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle;

/// <summary>
/// The battle's unit searches (in range, nearest, sector, legions). Every search walks the cells of a grid rebuilt
/// once a frame (and after the registry changes) instead of the whole registry; ties between equally near
/// candidates go to the one met first in registry order.
/// </summary>
public sealed class BattleUnitQueries
{
    private readonly BattleManager owner;
    private readonly Dictionary<long, BattleUnit> units;
    private readonly List<BattleActor> heroes;
    private readonly List<BattleLegion> legions;
    private readonly UnitGrid grid = new();
    private readonly Stack<List<BattleUnit>> spareLists = new();
    private readonly List<int> boxFinds = new();

    public BattleUnitQueries(BattleManager owner, Dictionary<long, BattleUnit> units, List<BattleActor> heroes, List<BattleLegion> legions)
    {
        this.owner = owner;
        this.units = units;
        this.heroes = heroes;
        this.legions = legions;
    }

    /// <summary>Room in the search grid for <paramref name="units"/> registered at once.</summary>
    public void ReserveGrid(int units) => grid.Reserve(units);

    /// <summary>Has the grid rebuilt before the next query: a unit joined, left or was moved by hand.</summary>
    public void MarkDirty() => grid.MarkDirty();

    /// <summary>A unit left the registry: the searches no longer find it.</summary>
    public void Remove(BattleUnit unit) => grid.Remove(unit);

    private UnitGrid Grid
    {
        get
        {
            grid.Refresh(units, owner.Host.Clock.FrameCount, CommonData.Instance.UNATK_TEAM);
            return grid;
        }
    }

    private static bool Live(BattleUnit? u) => u != null && !u.IsDestroyed && !u.SceneObject.IsDestroyed && u.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// A list for one search's results, lent until <see cref="ReturnUnitList"/>. Searches run on every shot and blast,
    /// and a hit can start another search (a death's blast) while the first list is still being walked, so each
    /// search takes a list of its own from these spares instead of a new one or a shared one.
    /// </summary>
    public List<BattleUnit> RentUnitList() => spareLists.Count > 0 ? spareLists.Pop() : new List<BattleUnit>();

    /// <summary>Spare lists enough for <paramref name="lists"/> searches at once, each with room for
    /// <paramref name="units"/> results, and the box search's finds as many, so a battle's first blasts in a crowd do
    /// not build or grow them.</summary>
    public void ReserveUnitLists(int lists, int units)
    {
        while (spareLists.Count < lists) spareLists.Push(new List<BattleUnit>(units));
        foreach (var list in spareLists) list.EnsureCapacity(units);
        boxFinds.EnsureCapacity(units);
    }

    public void ReturnUnitList(List<BattleUnit> list)
    {
        list.Clear();
        spareLists.Push(list);
    }

    public bool GetRangeUnits(Vector3 aPos, float aRange, List<BattleUnit> aList)
    {
        aList.Clear();
        var g = Grid;
        foreach (var i in g.Near(aPos, aRange))
        {
            if (!(Vector3.Distance(g.PositionOf(i), aPos) <= aRange)) continue;
            var u = g.Units[i];
            if (Live(u)) aList.Add(u);
        }
        return aList.Count > 0;
    }

    public bool GetSectorEnemyUnits(Vector3 aPos, Vector3 aDir, float aRange, float aAngle, int aSelfTeam, List<BattleUnit> aList)
    {
        aList.Clear();
        var g = Grid;
        var filed = g.TeamsFiled;
        foreach (var i in g.Near(aPos, aRange))
        {
            if (filed && g.TeamOf(i) == aSelfTeam) continue;
            if (!SceneTools.IsInSector(aPos, aDir, g.PositionOf(i), aRange, aAngle)) continue;
            var u = g.Units[i];
            if (u != null && u.Team != aSelfTeam && u.CanBeAttack()) aList.Add(u);
        }
        return aList.Count > 0;
    }

    /// <summary>The enemies inside a quad on the ground, in registry order. A shotgun or a flamethrower asks at every
    /// shot, so only the cells under the quad are walked, and the finds are put back in registry order.</summary>
    public bool GetBox2DEnemyUnits(Vector3[] aBounds, int Team, List<BattleUnit> aList)
    {
        aList.Clear();
        if (aBounds == null || aBounds.Length == 0) return false;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var c in aBounds)
        {
            minX = MathF.Min(minX, c.X); maxX = MathF.Max(maxX, c.X);
            minZ = MathF.Min(minZ, c.Z); maxZ = MathF.Max(maxZ, c.Z);
        }
        var g = Grid;
        var centre = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        // Half the diagonal from the middle of the quad's bounds reaches every corner.
        var reach = 0.5f * MathF.Sqrt((maxX - minX) * (maxX - minX) + (maxZ - minZ) * (maxZ - minZ));
        boxFinds.Clear();
        var filed = g.TeamsFiled;
        foreach (var i in g.Near(centre, reach))
        {
            if (filed && g.TeamOf(i) == Team) continue;
            if (!SceneTools.ContainsPointXZ(aBounds, g.PositionOf(i))) continue;
            var u = g.Units[i];
            if (u.Team != Team && u.CanBeAttack()) boxFinds.Add(g.RankOf(i));
        }
        boxFinds.Sort();
        foreach (var r in boxFinds) aList.Add(g.UnitOfRank(r));
        return aList.Count > 0;
    }

    public bool GetEnemiesInRange(BattleUnit aSelfUnit, float aRange, List<BattleUnit> aList) =>
        GetEnemiesInRange(aSelfUnit.Position, aSelfUnit.Team, aRange, aList);

    public bool GetEnemiesInRange(Vector3 aCenter, int aTeamID, float aRange, List<BattleUnit> aList)
    {
        aList.Clear();
        var g = Grid;
        // The cheapest rejects first: a friend by the filed team, then one out of reach, and only then the unit itself.
        var filed = g.TeamsFiled;
        foreach (var i in g.Near(aCenter, aRange))
        {
            if (filed && g.TeamOf(i) == aTeamID) continue;
            if (!(Vector3.Distance(g.PositionOf(i), aCenter) <= aRange)) continue;
            var u = g.Units[i];
            if (u.Team != aTeamID && u.CanBeAttack()) aList.Add(u);
        }
        return aList.Count > 0;
    }

    public bool GetAllyInRange(Vector3 aCenter, int aTeamID, float aRange, List<BattleUnit> aList)
    {
        aList.Clear();
        var g = Grid;
        foreach (var i in g.NearOfTeam(aCenter, aRange, aTeamID))
        {
            if (!(Vector3.Distance(g.PositionOf(i), aCenter) <= aRange)) continue;
            var u = g.Units[i];
            if (u.Team == aTeamID && u.CanBeAttack()) aList.Add(u);
        }
        return aList.Count > 0;
    }

    public BattleUnit? GetClosesetEnemyInRange(BattleUnit aSelfUnit, float aRange)
    {
        var g = Grid;
        BattleUnit? best = null;
        float bestD = float.MaxValue;
        int bestI = int.MaxValue;
        var pos = aSelfUnit.Position;
        var filed = g.TeamsFiled;
        var team = aSelfUnit.Team;
        // In the opening truce the player's side and the rivals aim at each other only once the player struck first.
        var truce = owner.Truce.Holds ? owner.Truce : null;
        foreach (var i in g.Near(pos, aRange))
        {
            if (filed && g.TeamOf(i) == team) continue;
            // Where it stands next: a unit that could not win is not asked about its side or state.
            var d = Vector3.Distance(g.PositionOf(i), pos);
            if (d > aRange || !(d < bestD || (d == bestD && g.RankOf(i) < bestI))) continue;
            var u = g.Units[i];
            if (u.Team == aSelfUnit.Team || (truce != null && truce.Spares(team, u.Team)) || !u.CanBeAttack() || !u.Canbeselect()) continue;
            best = u; bestD = d; bestI = g.RankOf(i);
        }
        return best;
    }

    // Both searches below keep only units of aTeam, so they walk that team's cells of the grid.
    public BattleUnit? GetClosesetEnemyInRangeByTeam(Vector3 aPos, int aTeam, float aRange) =>
        NearestOnGround(aPos, aTeam, aRange, static (u, team) => u.Team == team && u.CanBeAttack() && u.Canbeselect());

    public BattleUnit? GetCatchAbleUnitInRange(Vector3 aPos, int aTeamID, float aRange) =>
        NearestOnGround(aPos, aTeamID, aRange,
            static (u, team) => u.Team == team && Live(u) && !PoisonCircle.IsInPoisonAreaStataic(u.Position));

    /// <summary>The unit nearest to <paramref name="aPos"/> on the ground that passes <paramref name="keep"/>;
    /// ties go to the one earlier in registry order, so the pick does not depend on cell order.</summary>
    private BattleUnit? NearestOnGround(Vector3 aPos, int aTeam, float aRange, Func<BattleUnit, int, bool> keep)
    {
        var g = Grid;
        BattleUnit? best = null;
        float bestD = float.MaxValue;
        int bestI = int.MaxValue;
        foreach (var i in g.NearOfTeam(aPos, aRange, aTeam))
        {
            var d = SceneTools.DistanceXZ(g.PositionOf(i), aPos);
            if (d > aRange || !(d < bestD || (d == bestD && g.RankOf(i) < bestI))) continue;
            var u = g.Units[i];
            if (u == null || !keep(u, aTeam)) continue;
            best = u; bestD = d; bestI = g.RankOf(i);
        }
        return best;
    }

    /// <summary>The nearest living follower of <paramref name="legion"/> within <paramref name="aRange"/> on the ground;
    /// ties go to the one earlier in the legion's follower list.</summary>
    public BattleActor? GetNearestFollower(BattleLegion legion, Vector3 aPos, float aRange, out float dist)
    {
        var g = Grid;
        BattleActor? best = null;
        dist = float.MaxValue;
        var bestSlot = int.MaxValue;
        foreach (var i in g.NearOfTeam(aPos, aRange, legion.Team))
        {
            var d = SceneTools.DistanceXZ(g.PositionOf(i), aPos);
            // Farther than the best so far cannot win: only then is the unit itself asked.
            if (d > aRange || d > dist) continue;
            if (g.Units[i] is not BattleActor a || a.Legion != legion || a == legion.Hero || a.Team != legion.Team || !a.IsAlive() || !a.Exists) continue;
            var slot = a.AIBehavior?.GroupSlot ?? int.MaxValue;
            if (d < dist || (d == dist && slot < bestSlot)) { best = a; dist = d; bestSlot = slot; }
        }
        return best;
    }

    public BattleActor? GetHeroInRange(BattleActor aSelfUnit, float aRange)
    {
        BattleActor? best = null;
        var bestD = float.MaxValue;
        foreach (var h in heroes)
        {
            if (h == null || h == aSelfUnit || !h.Exists || !h.CanBeAttack() || h.Team == aSelfUnit.Team) continue;
            var d = Vector3.Distance(h.Position, aSelfUnit.Position);
            if (d <= aRange && d < bestD) { best = h; bestD = d; }
        }
        return best;
    }

    public BattleLegion? GetLegionInRengae(BattleLegion aLegion, float aRange)
    {
        BattleLegion? best = null;
        var bestD = float.MaxValue;
        var p = aLegion.Transform.Position;
        foreach (var l in legions)
        {
            if (l == null || l == aLegion || !l.Exists || !l.IsAlive() || l.Team == aLegion.Team || owner.Truce.Spares(aLegion.Team, l.Team)) continue;
            var d = Vector3.Distance(l.Transform.Position, p);
            if (d <= aRange && d < bestD) { best = l; bestD = d; }
        }
        return best;
    }

    public bool GetAlllyLegionInRange(Vector3 aPos, int aTeam, float aRange, List<BattleLegion> aList)
    {
        aList.Clear();
        foreach (var l in legions)
            if (l != null && l.Exists && l.Team != aTeam && l.IsAlive() && SceneTools.DistanceXZ(l.Transform.Position, aPos) < aRange)
                aList.Add(l);
        for (int i = 1; i < aList.Count; i++)
        {
            var x = aList[i];
            var dx = Vector3.DistanceSquared(x.Transform.Position, aPos);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(aList[j].Transform.Position, aPos) > dx) { aList[j + 1] = aList[j]; j--; }
            aList[j + 1] = x;
        }
        return aList.Count > 0;
    }
}
