/*
 * Compares BattleManager's grid searches with a plain walk over the registered units after
 * something has changed within the same frame. Fixture places units around one searcher and runs a
 * search so that the grid is built; Apply then makes one named change without advancing a frame.
 * The test repeats six kinds of search at three radii and checks each against a LINQ query that
 * reads the units directly. A search that trusts stale positions, teams or registrations therefore
 * gives a different answer.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Host.Scene;
using Xunit;

namespace Phalanx.Game.Tests.Battle;

/// <summary>
/// The searches keep where each unit stands and its team beside the grid; whatever happens to a unit between two
/// searches of one frame, they must find what a walk over every registered unit finds at that moment.
/// </summary>
public class UnitSearchTests
{
    /// <summary>
    /// Most named units are placed against a search radius of 3 around Me, so that a small change
    /// moves them across its edge.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly BattleWorld W = new();
        public readonly BattleActor Me;
        public readonly List<BattleActor> All = new();
        public readonly BattleActor Out, In, Front, Friend, Carried, Far, Next, Ferried;
        public readonly SceneObject Carrier, Raft;

        public Fixture()
        {
            // Me is created without Add and so stays out of All; the expected results are drawn
            // from the other units only.
            Me = W.Actor(1, Vector3.Zero);
            Out = Add(2, new Vector3(3.5f, 0, 0));
            In = Add(2, new Vector3(2.5f, 0, 0.2f));
            Front = Add(3, new Vector3(0.3f, 0, 2f));
            Friend = Add(1, new Vector3(1f, 0, 1f));
            Carrier = W.Host.CreateObject("carrier");
            Carrier.Transform.Position = new Vector3(5f, 0, 5f);
            // Starts about 3.54 from the searcher, outside the radius of 3, and from here on moves
            // only with its carrier.
            Carried = Add(2, new Vector3(2.4f, 0, 2.6f));
            Carried.Transform.SetParent(Carrier.Transform);
            Far = Add(2, new Vector3(30f, 0, 30f));
            // Filed in the cell beside mine (cells are 4 m from the origin), out of every reach but the widest.
            Next = Add(2, new Vector3(4.6f, 0, 0.3f));
            Raft = W.Host.CreateObject("raft");
            Raft.Transform.Position = new Vector3(6f, 0, 0);
            Ferried = Add(3, new Vector3(5f, 0, 0.4f));
            Ferried.Transform.SetParent(Raft.Transform);
            // The fixed seed gives the same crowd on each run, so a failure can be repeated. The
            // 40 units fall within 8 of the origin on both axes and are spread over teams 2, 3 and
            // 4.
            var rng = new Random(5);
            for (int i = 0; i < 40; i++) Add(2 + i % 3, new Vector3(rng.NextSingle() * 16 - 8, 0, rng.NextSingle() * 16 - 8));
            W.Frames(1);
            // The grid is built for this frame before anything below happens.
            Assert.True(W.Manager.GetEnemiesInRange(Me, 3f, new List<BattleUnit>()));
        }

        private BattleActor Add(int team, Vector3 p)
        {
            var a = W.Actor(team, p);
            All.Add(a);
            return a;
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The names are keys into the switch in Apply and must match its cases exactly; an unknown one
    /// throws there.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "steps in", "steps out by its local position", "carrier brings it in", "put down, then the carrier leaves",
        "taken up, then carried in", "joins my side", "a friend turns on me", "dies", "is hidden", "is destroyed",
        "the crowd shuffles", "leaves the registry", "leaves the registry, then one far off is put beside me",
        "leaves the registry, then a friend turns on me", "steps in from the next cell", "a raft brings one in from the next cell",
        "a raft brings one in from the next cell after a search",
    };

    private static void Apply(Fixture f, string change)
    {
        switch (change)
        {
            case "steps in": f.Out.Transform.Position = new Vector3(2.9f, 0, 0); break;
            // The unit has no parent, so its local position is its world position: it leaves the
            // radius of 3 through the other setter.
            case "steps out by its local position": f.In.Transform.LocalPosition = new Vector3(3.2f, 0, 0.2f); break;
            // The carrier moves by -1.4 on both axes and takes the unit from (2.4, 2.6) to (1,
            // 1.2), well inside, without the unit's own transform being set.
            case "carrier brings it in": f.Carrier.Transform.Position = new Vector3(3.6f, 0, 3.6f); break;
            case "put down, then the carrier leaves":
                f.Carrier.Transform.Position = new Vector3(3.6f, 0, 3.6f);
                // Once detached, the unit stays at (1, 1.2) while the carrier goes far away, so a
                // search still tying it to the carrier would miss it.
                f.Carried.Transform.SetParent(null);
                f.Carrier.Transform.Position = new Vector3(40f, 0, 40f);
                break;
            case "taken up, then carried in":
                f.Out.Transform.SetParent(f.Carrier.Transform);
                // The carrier moves by (-2, -1), which brings the unit from (3.5, 0) to (1.5, -1).
                // It became a carried unit only after the grid was built.
                f.Carrier.Transform.Position = new Vector3(3f, 0, 4f);
                break;
            case "joins my side": f.In.Team = 1; break;
            case "a friend turns on me": f.Friend.Team = 2; break;
            case "dies": f.Front.SetState(EActorState.DEAD); break;
            case "is hidden": f.In.SceneObject.SetActive(false); break;
            case "is destroyed": f.W.Host.Destroy(f.In.SceneObject); break;
            case "the crowd shuffles":
                // Moves each unit by up to 1.5 on either axis, again from a fixed seed, so many
                // cross cell and radius edges at once.
                var rng = new Random(9);
                foreach (var a in f.All)
                    a.Transform.Position += new Vector3(rng.NextSingle() * 3 - 1.5f, 0, rng.NextSingle() * 3 - 1.5f);
                break;
            case "leaves the registry": f.W.Manager.UnRegisterBattleUnit(f.In); break;
            case "leaves the registry, then one far off is put beside me":
                f.W.Manager.UnRegisterBattleUnit(f.In);
                // The far unit lands about 1.4 from the searcher just after another has left the
                // registry, so a removal and a long move must both be seen in one frame.
                f.Far.Transform.Position = new Vector3(1f, 0, -1f);
                break;
            case "leaves the registry, then a friend turns on me":
                f.W.Manager.UnRegisterBattleUnit(f.In);
                f.Friend.Team = 2;
                break;
            // Going from x = 4.6 to 2.7 crosses the cell border at 4, so a search going by the old
            // cell could pass this unit over.
            case "steps in from the next cell": f.Next.Transform.Position = new Vector3(2.7f, 0, 0.3f); break;
            // The raft moves by -2.5 along x and brings its unit from x = 5 to 2.5, across the
            // cell border.
            case "a raft brings one in from the next cell": f.Raft.Transform.Position = new Vector3(3.5f, 0, 0); break;
            case "a raft brings one in from the next cell after a search":
                // The search before the raft moves has looked at the carried units already.
                f.W.Manager.GetEnemiesInRange(f.Me, 3f, new List<BattleUnit>());
                f.Raft.Transform.Position = new Vector3(3.5f, 0, 0);
                break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Searches_after_a_change_in_the_same_frame_find_what_a_walk_over_the_registry_finds(string change)
    {
        using var f = new Fixture();
        Apply(f, change);
        var m = f.W.Manager;
        var me = f.Me;
        // The reference list is taken after the change, so units that have left the registry are
        // no longer expected in a result.
        var units = f.All.Where(a => a.IsRegistered).Cast<BattleUnit>().ToList();
        // One list serves all the searches, so each must replace what the previous one left in it.
        var found = new List<BattleUnit>();

        foreach (var r in new[] { 2f, 3f, 6f })
        {
            bool Enemy(BattleUnit u) => u.Team != me.Team && u.CanBeAttack();
            m.GetEnemiesInRange(me, r, found);
            // AssertSame compares sorted indexes into units, so order does not matter. A duplicate
            // changes the count, and a find outside the registry shows up as index -1; both fail.
            AssertSame(units.Where(u => Enemy(u) && Vector3.Distance(u.Position, me.Position) <= r), found, units);

            m.GetSectorEnemyUnits(me.Position, Vector3.UnitX, r, 120f, me.Team, found);
            AssertSame(units.Where(u => Enemy(u) && SceneTools.IsInSector(me.Position, Vector3.UnitX, u.Position, r, 120f)), found, units);

            var box = new[] { new Vector3(-r, 0, -r), new Vector3(r, 0, -r), new Vector3(r, 0, r), new Vector3(-r, 0, r) };
            m.GetBox2DEnemyUnits(box, me.Team, found);
            AssertSame(units.Where(u => Enemy(u) && SceneTools.ContainsPointXZ(box, u.Position)), found, units);

            m.GetAllyInRange(me.Position, 2, r, found);
            AssertSame(units.Where(u => u.Team == 2 && u.CanBeAttack() && Vector3.Distance(u.Position, me.Position) <= r), found, units);

            // This search also demands Canbeselect, unlike those that collect lists. When nothing
            // qualifies, the expected value is null and the search must return null too.
            var nearest = units.Where(u => Enemy(u) && u.Canbeselect() && Vector3.Distance(u.Position, me.Position) <= r)
                .OrderBy(u => Vector3.Distance(u.Position, me.Position)).FirstOrDefault();
            Assert.Same(nearest, m.GetClosesetEnemyInRange(me, r));

            // The search by team measures distance on the ground plane and asks only for
            // CanBeAttack, so its reference query differs from the one above.
            var nearestOfTwo = units.Where(u => u.Team == 2 && u.CanBeAttack() && SceneTools.DistanceXZ(u.Position, me.Position) <= r)
                .OrderBy(u => SceneTools.DistanceXZ(u.Position, me.Position)).FirstOrDefault();
            Assert.Same(nearestOfTwo, m.GetClosesetEnemyInRangeByTeam(me.Position, 2, r));
        }
    }

    // As sets: the order the grid walks its cells in is not the registry's.
    private static void AssertSame(IEnumerable<BattleUnit> expected, List<BattleUnit> found, List<BattleUnit> order) =>
        Assert.Equal(expected.Select(u => order.IndexOf(u)).Order(), found.Select(u => order.IndexOf(u)).Order());
}
