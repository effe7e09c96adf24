/*
 * Pins down how a battle starts, ends, ranks its legions, searches for units and unloads, on a
 * small BattleWorld built by hand. Field places the legions that the ending and ranking tests
 * need; the search tests place bare actors instead. Deaths are staged by setting a hero's mState
 * and then calling the manager's death method, so a test chooses what the battle has been told.
 * Tick runs the battle over time, while w.Frames alone advances the host without the battle tick.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tutorial.Steps;
using System.Numerics;

namespace Phalanx.Game.Tests.Battle;

public class SessionTests
{
    /// <summary>The player's legion and <paramref name="computers"/> computer legions, their heroes in the hero list.</summary>
    private static (BattleLegion Player, List<BattleLegion> Ai) Field(BattleWorld w, int computers)
    {
        // The player is team 12 at the origin; computer legion i is team i and stands 5 * i units
        // along x, so no two share a team as long as computers stays below 12.
        var p = w.Actor(12, Vector3.Zero, EUnitType.PLAYER);
        w.Manager.AddHero(p);
        var player = w.Legion(12, p, Legion.PLAYER);
        var ai = new List<BattleLegion>();
        for (int i = 1; i <= computers; i++)
        {
            var h = w.Actor(i, new Vector3(i * 5, 0, 0), EUnitType.AI_HERO);
            w.Manager.AddHero(h);
            ai.Add(w.Legion(i, h));
        }
        return (player, ai);
    }

    /// <summary>
    /// Runs 30 frames to the second, the host first and the battle tick after it. Rounding keeps a
    /// product that lands just under a whole number, such as 1.9f * 30f, from losing a frame to the
    /// cast.
    /// </summary>
    private static void Tick(BattleWorld w, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 30f); i++)
        {
            w.Frames(1);
            w.Manager.OnUpdate();
        }
    }

    [Fact]
    public void The_players_death_ends_the_battle_slowed_down_and_hands_its_rank_over_two_real_seconds_later()
    {
        using var w = new BattleWorld();
        var (player, ai) = Field(w, 3);
        var endedWhenCounted = new List<bool>();
        // Records whether the battle had already ended at the moment the count was announced. A
        // single true in the list proves both that the event came once and that the end was set
        // before listeners ran.
        GameEvents.LeftArmyNum.Listen(() => endedWhenCounted.Add(w.Manager.IsGameEnd()));

        player.Hero!.mState = EActorState.DEAD;
        w.Manager.OnPlayerDead();

        Assert.Equal(new[] { true }, endedWhenCounted);
        Assert.Equal(11, w.Manager.LeftArmyNum);
        Assert.Equal(0.2f, w.Host.Clock.TimeScale);
        Assert.Equal(0.2f, CommonDefine.TimeScale);
        // The delay must not follow the slowed clock: 57 frames (1.9 s) are too few and 63 (2.1 s)
        // are enough, while at a time scale of 0.2 those 63 frames amount to only 0.42 s of game
        // time.
        Tick(w, 1.9f);
        Assert.False(ResultPanel.HasInstance);
        Tick(w, 0.2f);
        // Three rivals are still standing, so the player comes fourth.
        Assert.Equal((4, false), (ResultPanel.Instance.mRank, ResultPanel.Instance.mIsWin));
        Assert.Equal(1f, w.Host.Clock.TimeScale);
        Assert.Equal(1f, CommonDefine.TimeScale);
    }

    /// <summary>
    /// The place is the number of rivals standing plus one, but at least 2: 3 - 0 + 1 = 4, 3 - 2 +
    /// 1 = 2, and 1 - 1 + 1 = 1, which is raised to 2 because a lost battle may not show first
    /// place.
    /// </summary>
    [Theory]
    // computer heroes, how many fell before the player in the same frame: the player's place
    [InlineData(3, 0, 4)]
    [InlineData(3, 2, 2)]
    [InlineData(1, 1, 2)]
    public void A_lost_battle_places_the_player_behind_the_rivals_standing_and_never_first(int rivals, int fallenFirst, int rank)
    {
        using var w = new BattleWorld();
        var (player, ai) = Field(w, rivals);
        // Deaths the battle has not yet counted: the last rival and the player fell in the same frame.
        for (int i = 0; i < fallenFirst; i++) ai[i].Hero!.mState = EActorState.DEAD;
        // Only the player's death is reported below, so the place has to come from the state of
        // the heroes and not from a tally of reported deaths.
        player.Hero!.mState = EActorState.DEAD;

        w.Manager.OnPlayerDead();

        Assert.Equal((rank, false), (w.Manager.mRank, w.Manager.mResult));
    }

    [Fact]
    public void Only_the_last_computer_hero_wins_and_the_second_end_in_a_frame_only_counts_the_army()
    {
        using var w = new BattleWorld();
        var (player, ai) = Field(w, 2);
        // One rival is left after this death, so the battle goes on and the count drops from 12 to
        // 11.
        ai[0].Hero!.mState = EActorState.DEAD;
        w.Manager.OnAIHeroDead();
        Assert.False(w.Manager.IsGameEnd());
        Assert.Equal(11, w.Manager.LeftArmyNum);

        ai[1].Hero!.mState = EActorState.DEAD;
        w.Manager.OnAIHeroDead();
        // The win is already decided by the second rival's death. The player's death after it may
        // only lower the count, from 10 to 9; it must not turn rank 1 into a loss.
        player.Hero!.mState = EActorState.DEAD;
        w.Manager.OnPlayerDead();

        Assert.Equal((1, true), (w.Manager.mRank, w.Manager.mResult));
        Assert.Equal(9, w.Manager.LeftArmyNum);
    }

    [Fact]
    public void On_a_scripted_map_deaths_never_end_the_battle_but_a_forced_end_does_at_once()
    {
        using var w = new BattleWorld();
        var (player, _) = Field(w, 1);
        // The scripted state is set up by hand: a refresh manager on the battle and two flags on
        // the tutorial singleton. The flags live outside the battle, so the forced end has to
        // lower them itself, which the last asserts check.
        w.Manager.mTutorialRefreshMGR = w.Host.CreateObject("TUTORIALMGR").AddComponent<Tutorial_RefreshMgr>();
        TutorialManager.GetSingleton().IsInBattleTutorial = true;
        TutorialManager.GetSingleton().IsPauseLogicExpectPlayer = true;
        player.Hero!.mState = EActorState.DEAD;
        w.Manager.OnPlayerDead();
        Assert.False(w.Manager.IsGameEnd());

        w.Manager.OnForceGameEnd(3, false);
        // A second scripted end in the same battle (its win and its loss steps both firing) hands nothing more over.
        w.Manager.OnForceGameEnd(1, true);

        // No frame runs between the forced end and this read, so the result must be handed over
        // inside the call, without the two-second wait that follows an ordinary death.
        Assert.Equal((3, false), (ResultPanel.Instance.mRank, ResultPanel.Instance.mIsWin));
        Assert.True(w.Manager.IsGameEnd());
        Assert.False(TutorialManager.GetSingleton().IsInBattleTutorial);
        Assert.False(TutorialManager.GetSingleton().IsPauseLogicExpectPlayer);
    }

    [Fact]
    public void Legions_rank_living_first_then_by_fighting_power()
    {
        using var w = new BattleWorld();
        var (player, ai) = Field(w, 3);
        player.UIData.Fight = 50;
        ai[0].UIData.Fight = 500;
        ai[1].UIData.Fight = 900;
        ai[2].UIData.Fight = 100;
        // The strongest legion is the dead one, so an order by power alone would put it first and
        // fail the test.
        ai[1].Hero!.mState = EActorState.DEAD;
        w.Manager.OnUpdate();

        // Living legions refresh their own power each tick, so read the order from the list.
        var list = w.Manager.GetLegionList();
        Assert.Same(ai[1], list[^1]);
        // Ranks count from zero: the last of four legions has rank 3. A legion that is not in the
        // list gets -1.
        Assert.Equal(3, w.Manager.GetLegionRank(ai[1]));
        // Compares the neighbours among the three living legions only; the dead one behind them
        // has more power and would break the order.
        for (int i = 0; i < 2; i++) Assert.True(list[i].UIData.Fight >= list[i + 1].UIData.Fight);
        var stray = w.Host.CreateObject("stray").AddComponent<BattleLegion>();
        Assert.Equal(-1, w.Manager.GetLegionRank(stray));
    }

    /// <summary>
    /// Unit searches include their boundary: both enemies stand exactly 3 units away and are found
    /// at 3 but not at 2.9. Legion searches exclude it: a legion at 10 is missed at range 10 and
    /// found at 10.01.
    /// </summary>
    [Fact]
    public void Nearest_queries_break_ties_by_registry_order_and_legion_search_is_strict_at_its_range()
    {
        using var w = new BattleWorld();
        var me = w.Actor(1, Vector3.Zero);
        var first = w.Actor(2, new Vector3(3, 0, 0));
        var second = w.Actor(2, new Vector3(-3, 0, 0));
        Assert.Same(first, w.Manager.GetClosesetEnemyInRange(me, 3f));
        // The team passed here is the one being looked for, since no searching unit is given.
        Assert.Same(first, w.Manager.GetClosesetEnemyInRangeByTeam(Vector3.Zero, 2, 3f));
        var found = new List<BattleUnit>();
        Assert.True(w.Manager.GetEnemiesInRange(me, 3f, found));
        Assert.Equal(2, found.Count);
        Assert.Null(w.Manager.GetClosesetEnemyInRange(me, 2.9f));

        var a = w.Legion(3, w.Actor(3, new Vector3(0, 0, 10), EUnitType.AI_HERO));
        var list = new List<BattleLegion>();
        // The team passed here is the searcher's own, and legions of that team are left out: team
        // 1 finds the legion of team 3, while team 3 finds nothing.
        Assert.False(w.Manager.GetAlllyLegionInRange(Vector3.Zero, 1, 10f, list));
        Assert.True(w.Manager.GetAlllyLegionInRange(Vector3.Zero, 1, 10.01f, list));
        Assert.Same(a, Assert.Single(list));
        Assert.False(w.Manager.GetAlllyLegionInRange(Vector3.Zero, 3, 100f, list));
        // The list still held a legion from the search before, so a search that fails must empty
        // it too.
        Assert.Empty(list);
    }

    /// <summary>
    /// Compares the searches with a plain walk over the 300 units. The seed is fixed, so a failure
    /// repeats, and the radii run from nearly empty to 200, which covers the whole 80 by 80 field.
    /// </summary>
    [Fact]
    public void Units_far_apart_in_a_crowd_are_found_as_the_registry_walk_would_find_them()
    {
        using var w = new BattleWorld();
        var rng = new Random(3);
        var me = w.Actor(1, new Vector3(40, 0, 40));
        var others = new List<BattleActor>();
        for (int i = 0; i < 300; i++)
            others.Add(w.Actor(2 + i % 3, new Vector3(rng.NextSingle() * 80, 0, rng.NextSingle() * 80)));
        w.Frames(1);
        var found = new List<BattleUnit>();
        foreach (var r in new[] { 1f, 4f, 9.5f, 30f, 200f })
        {
            // OrderBy is stable, so at equal distances the unit created earlier comes first, the
            // same tie rule the manager must keep.
            var expected = others.Where(o => Vector3.Distance(o.Position, me.Position) <= r).OrderBy(o => Vector3.Distance(o.Position, me.Position)).FirstOrDefault();
            Assert.Same(expected, w.Manager.GetClosesetEnemyInRange(me, r));
            w.Manager.GetEnemiesInRange(me, r, found);
            Assert.Equal(others.Count(o => Vector3.Distance(o.Position, me.Position) <= r), found.Count);
        }
        // A unit that moves is found where it stands from the next frame on.
        others[0].Transform.Position = me.Position + new Vector3(0.5f, 0, 0);
        w.Frames(1);
        Assert.Same(others[0], w.Manager.GetClosesetEnemyInRange(me, 1f));
    }

    [Fact]
    public void A_unit_that_moved_since_the_frame_began_is_judged_where_it_stands_now()
    {
        using var w = new BattleWorld();
        var me = w.Actor(1, Vector3.Zero);
        var other = w.Actor(2, new Vector3(2.5f, 0, 0));
        w.Frames(1);
        var found = new List<BattleUnit>();
        Assert.True(w.Manager.GetEnemiesInRange(me, 3f, found));

        // No frame runs after this move or the next one, so an answer based on positions taken at
        // the start of the frame would still find the unit at 2.5.
        other.Transform.Position = new Vector3(3.5f, 0, 0);
        Assert.False(w.Manager.GetEnemiesInRange(me, 3f, found));
        Assert.Null(w.Manager.GetClosesetEnemyInRange(me, 3f));
        Assert.Null(w.Manager.GetClosesetEnemyInRangeByTeam(Vector3.Zero, 2, 3f));

        other.Transform.Position = new Vector3(0, 0, -1f);
        Assert.Same(other, w.Manager.GetClosesetEnemyInRange(me, 3f));
        // The other unit is 0.5 from this centre and me is 1.5 away, so a radius of 1 must return
        // exactly one.
        Assert.True(w.Manager.GetRangeUnits(new Vector3(0, 0, -1.5f), 1f, found));
        Assert.Same(other, Assert.Single(found));
    }

    [Fact]
    public void A_search_started_while_another_search_is_walked_gets_its_own_list_and_warm_searches_allocate_nothing()
    {
        using var w = new BattleWorld();
        var me = w.Actor(1, Vector3.Zero);
        // Lays out 20 enemies in a grid of 5 by 4, one unit apart. The farthest is 5 units from
        // the origin, so the search at range 10 holds all of them.
        for (int i = 0; i < 20; i++) w.Actor(2, new Vector3(i % 5, 0, i / 5));
        w.Frames(1);

        // A hit's handler (a death's blast) searches again while the hit's list is still being walked.
        var outer = w.Manager.RentUnitList();
        Assert.True(w.Manager.GetEnemiesInRange(me, 10f, outer));
        var inner = w.Manager.RentUnitList();
        Assert.NotSame(outer, inner);
        Assert.True(w.Manager.GetRangeUnits(Vector3.Zero, 1.5f, inner));
        // The inner search covers a smaller circle; had it shared the list, the outer count would
        // no longer be 20.
        Assert.Equal(20, outer.Count);
        w.Manager.ReturnUnitList(inner);
        w.Manager.ReturnUnitList(outer);

        void Searches()
        {
            var l = w.Manager.RentUnitList();
            w.Manager.GetEnemiesInRange(me, 10f, l);
            w.Manager.GetRangeUnits(Vector3.Zero, 3f, l);
            w.Manager.GetAllyInRange(Vector3.Zero, 2, 3f, l);
            w.Manager.GetSectorEnemyUnits(Vector3.Zero, Vector3.UnitZ, 10f, 90f, 1, l);
            w.Manager.ReturnUnitList(l);
            w.Manager.GetClosesetEnemyInRange(me, 10f);
            w.Manager.GetClosesetEnemyInRangeByTeam(Vector3.Zero, 2, 10f);
        }
        // The first round is left out of the measurement, because lists and buffers may still be
        // created or grown in it. The counter covers this thread only, so work on other threads
        // does not disturb it.
        Searches();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Searches();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_search_for_neutrals_to_take_over_finds_the_nearest_also_after_a_side_changes_in_the_frame()
    {
        using var w = new BattleWorld();
        var neutral = w.Tuning.UNATK_TEAM;
        var rng = new Random(5);
        var all = new List<BattleActor>();
        // Every fourth unit is neutral, 50 of 200; the rest are spread over teams 1 to 3.
        for (int i = 0; i < 200; i++)
            all.Add(w.Actor(i % 4 == 0 ? neutral : 1 + i % 3, new Vector3(rng.NextSingle() * 30, 0, rng.NextSingle() * 30)));
        w.Frames(1);
        var at = new Vector3(15, 0, 15);
        // Reads teams and positions afresh at each call, so it gives the right answer after the
        // changes below as well. Distance is measured on the ground plane, without height.
        BattleActor? Nearest() => all.Where(a => a.Team == neutral && SceneTools.DistanceXZ(a.Position, at) <= 12f)
            .OrderBy(a => SceneTools.DistanceXZ(a.Position, at)).FirstOrDefault();

        var first = Nearest();
        Assert.NotNull(first);
        Assert.Same(first, w.Manager.GetCatchAbleUnitInRange(at, neutral, 12f));

        // Both side changes happen without a frame in between: the nearest neutral must drop out
        // at once, and the fighter who turned neutral beside the point must be found.
        first!.Team = 1;
        var fighter = all.First(a => a.Team == 2);
        fighter.Team = neutral;
        fighter.Transform.Position = at + new Vector3(0.1f, 0, 0);
        Assert.Same(fighter, w.Manager.GetCatchAbleUnitInRange(at, neutral, 12f));
        // With the fighter back on team 2 and the first unit still on team 1, the answer is the
        // next nearest neutral.
        fighter.Team = 2;
        Assert.Same(Nearest(), w.Manager.GetCatchAbleUnitInRange(at, neutral, 12f));
    }

    [Fact]
    public void An_empty_registry_finds_nothing()
    {
        using var w = new BattleWorld();
        // The null entry is a leftover that a search must clear away even when it finds nothing;
        // the second Add repeats this for the sector search.
        var list = new List<BattleUnit> { null! };
        Assert.False(w.Manager.GetRangeUnits(Vector3.Zero, 100f, list));
        Assert.Empty(list);
        list.Add(null!);
        Assert.Null(w.Manager.GetCatchAbleUnitInRange(Vector3.Zero, 3000, 100f));
        Assert.False(w.Manager.GetSectorEnemyUnits(Vector3.Zero, Vector3.UnitZ, 10f, 90f, 1, list));
        Assert.Empty(list);
    }

    [Fact]
    public void An_opening_whose_camera_never_reports_starts_after_ten_real_seconds()
    {
        using var w = new BattleWorld();
        w.Tuning.GameStartWaitTime = 1f;
        w.Manager.mIsReady = false;
        var go = 0;
        GameEvents.SceneGo.Listen(() => go++);
        w.Manager.BattleStart(new List<UIPlayerData>());
        Assert.True(ScenePanel.Instance.Visiable());
        // The ten-second limit is followed by the start wait of 1 s set above, so the battle
        // begins at about 11 s: not yet at 10.5, but running at 11.5.
        Tick(w, 10.5f);
        Assert.False(w.Manager.IsGameStartAndNoPause());
        Tick(w, 1f);
        Assert.True(w.Manager.IsGameStartAndNoPause());
        Assert.Equal(1, go);
    }

    [Fact]
    public void After_an_unload_ids_start_again_at_zero_and_the_army_count_is_full()
    {
        using var w = new BattleWorld();
        Field(w, 2);
        // A value other than the full 12, so that the assert below can tell a reset from a count
        // that was never touched.
        w.Manager.LeftArmyNum = 5;
        w.Manager.UnLoadBattle(null);
        w.Frames(2);
        Assert.Equal(12, w.Manager.LeftArmyNum);
        Assert.Empty(w.Manager.GetLegionList());
        // Field had already created three actors, so an id of 0 shows that numbering began again.
        Assert.Equal(0, w.Actor(1, Vector3.Zero).BattleGUID);
        Assert.False(w.Manager.IsGameStartAndNoPause());
    }
}
