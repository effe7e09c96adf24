/*
 * Checks the displays that hang over units and legions: hit bars, recruit bars, big soldiers'
 * titles, and a legion's name, power label and ground circle. Most tests place actors in a
 * HudWorld, cause a hit or call the display directly, step frames, and then look at what the
 * display holds and what went back to the pools. The bar pools and parked titles are static on
 * HPlayerHeadUI, so displays share them and a bar given back by one unit can turn up over another.
 * Several tests compare a pool's exact contents, which works only if it held no bars when the test
 * began.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

public class HeadUpTests
{
    [Fact]
    public void A_hit_shows_the_bar_which_fades_three_seconds_of_game_time_after_the_last_hit_into_its_pool()
    {
        using var h = HudWorld.Veteran();
        var unit = h.W.Actor(4, new Vector3(2, 0, 0), hp: 100);
        var head = unit.PlayerHeadUI!;
        // Ten damage on 100 hit points leaves the bar at 90, as its value runs on a scale of 0 to
        // 100.
        unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        var bar = head.mHp!;
        Assert.True(bar.Visible);
        Assert.Equal(90.0, bar.Value, 3);
        Assert.True(bar.GetTransition("t1")!.Playing);
        Assert.Same(h.Hud.UpRoot, bar.Parent);

        h.Seconds(2f);
        unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        // This is 4.5 seconds after the first hit but only 2.5 after the second. A bar still held
        // here shows that each hit starts the three seconds anew.
        h.Seconds(2.5f);
        Assert.Same(bar, head.mHp);
        // The end-of-battle slow motion slows the wait down with the game clock.
        CommonDefine.TimeScale = 0.2f;
        // One real second at a scale of 0.2 adds 0.2 seconds of game time, which makes 2.7 since
        // the last hit, still short of three. The next second at full speed brings it to 3.7 and
        // the bar goes.
        h.Seconds(1f);
        Assert.Same(bar, head.mHp);
        // The scale is static and outlives this world, so it has to go back to 1 before anything
        // else depends on the clock.
        CommonDefine.TimeScale = 1f;
        h.Seconds(1f);
        Assert.Null(head.mHp);
        Assert.False(bar.Visible);
        Assert.Contains(bar, HPlayerHeadUI.mHpPoolEmey);

        // The next hit on any enemy unit takes the pooled bar instead of making one.
        var other = h.W.Actor(5, new Vector3(-2, 0, 0), hp: 100);
        other.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(50), EDamageTP.Normal, Vector3.Zero);
        Assert.Same(bar, other.PlayerHeadUI!.mHp);
        Assert.Empty(HPlayerHeadUI.mHpPoolEmey);
    }

    [Fact]
    public void A_hit_flashes_the_bar_the_unit_holds_now_after_its_earlier_bar_went_to_another_unit()
    {
        using var h = HudWorld.Veteran();
        var unit = h.W.Actor(4, new Vector3(2, 0, 0), hp: 100);
        unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        var first = unit.PlayerHeadUI!.mHp!;
        // Four seconds outlast the wait of three, so the bar is in the pool when the other unit is
        // hit and takes it.
        h.Seconds(4f);
        Assert.Null(unit.PlayerHeadUI.mHp);

        var other = h.W.Actor(5, new Vector3(-2, 0, 0), hp: 100);
        other.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        Assert.Same(first, other.PlayerHeadUI!.mHp);
        // With the flash stopped by hand, the old bar can only play again if the next hit wrongly
        // reaches it through a stale reference.
        first.GetTransition("t1")!.Stop();
        h.Seconds(0.1f);
        unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        var second = unit.PlayerHeadUI.mHp!;
        Assert.NotSame(first, second);
        Assert.True(second.GetTransition("t1")!.Playing);
        Assert.False(first.GetTransition("t1")!.Playing);
    }

    [Fact]
    public void A_report_that_keeps_the_value_plays_no_hit_and_bars_of_two_sides_go_to_two_pools()
    {
        using var h = HudWorld.Veteran();
        // These displays are made directly rather than taken from the actors, so that no other
        // call changes them. The flag given to ShowHPUI picks the side of the bar: true for the
        // player's, false for the enemy's.
        var mine = new HPlayerHeadUI(h.W.Actor(12, Vector3.Zero));
        var theirs = new HPlayerHeadUI(h.W.Actor(4, Vector3.Zero));
        mine.ShowHPUI(0.5f, true);
        // The flash is stopped so that a replay can be seen. Reporting 0.5 again changes nothing
        // and must not start it.
        mine.mHp!.GetTransition("t1")!.Stop();
        mine.ShowHPUI(0.5f, true);
        Assert.False(mine.mHp.GetTransition("t1")!.Playing);
        // Hits in one frame flash once; a hit in a later frame flashes again.
        h.Seconds(0.1f);
        mine.ShowHPUI(0.4f, true);
        mine.mHp.GetTransition("t1")!.Stop();
        // The second change in the same frame starts no flash, yet the value must still move, to
        // 30.
        mine.ShowHPUI(0.3f, true);
        Assert.False(mine.mHp.GetTransition("t1")!.Playing);
        Assert.Equal(30.0, mine.mHp.Value, 3);
        h.Seconds(0.1f);
        mine.ShowHPUI(0.2f, true);
        Assert.True(mine.mHp.GetTransition("t1")!.Playing);
        theirs.ShowHPUI(0.5f, false);
        var (a, b) = (mine.mHp, theirs.mHp!);
        Assert.Equal("HHPSelf", a.ComponentName);
        Assert.Equal("HHPEnemy", b.ComponentName);
        mine.Dead();
        theirs.Dead();
        // The display holds no bar after its first Dead. A second call must not put the same bar
        // in the pool twice, or two units could later take it.
        mine.Dead();
        Assert.Equal(new[] { a }, HPlayerHeadUI.mHpPoolSelf);
        Assert.Equal(new[] { b }, HPlayerHeadUI.mHpPoolEmey);
    }

    [Fact]
    public void A_unit_keeps_one_display_for_all_its_lives_and_each_life_starts_it_afresh()
    {
        using var h = HudWorld.Veteran();
        var unit = h.W.Actor(4, new Vector3(2, 0, 0), hp: 100);
        var head = unit.PlayerHeadUI!;
        unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        head.ShowRecruit(0.5f, false);
        var (bar, recruit) = (head.mHp!, head.mRecruit!);
        // The unit lets go of its display here, but the locals keep the display, its bar and its
        // recruit bar, so they can be recognised after the unit's next life begins.
        unit.DestoryUI();
        Assert.Null(unit.PlayerHeadUI);

        unit.Initialize(4, EUnitType.SOLDIER, -1);
        Assert.Same(head, unit.PlayerHeadUI);
        Assert.Null(head.mHp);
        Assert.Null(head.mRecruit);
        Assert.Contains(bar, HPlayerHeadUI.mHpPoolEmey);
        Assert.Contains(recruit, HPlayerHeadUI.mRecruitPoolEnemy);
        // The next hit takes a bar over the unit where it stands now, flashes it, and the bar follows the unit.
        unit.Transform.Position = Vector3.Zero;
        h.Frames(1);
        head.ShowHPUI(0.5f, false);
        Assert.Same(bar, head.mHp);
        Assert.Equal(h.Hud.WordPosToScreenPos(new Vector3(0, h.W.Tuning.TitlePosY, 0)), head.mUiPos);
        unit.Transform.Position = new Vector3(1, 0, 0);
        h.Frames(1);
        Assert.Equal(h.Hud.WordPosToScreenPos(new Vector3(1, h.W.Tuning.TitlePosY, 0)), head.mUiPos);
        Assert.True(bar.Visible && bar.GetTransition("t1")!.Playing);
        // The reused display must also time out its new bar: 3.5 seconds is past the wait of
        // three.
        h.Seconds(3.5f);
        Assert.Null(head.mHp);
    }

    [Fact]
    public void A_crowds_displays_end_and_start_again_and_give_their_bars_back_without_allocating()
    {
        using var h = HudWorld.Veteran();
        // Runs before any unit exists, and 100 is well over the 40 displays made below.
        HPlayerHeadUI.ReserveDisplays(100);
        var units = new List<BattleActor>();
        for (int i = 0; i < 40; i++)
        {
            var unit = h.W.Actor(4, new Vector3(i % 8, 0, i / 8), hp: 100);
            // Each bar is built here, the pool being empty, as a battle's first fights build theirs.
            unit.PlayerHeadUI!.ShowHPUI(0.5f, false);
            units.Add(unit);
        }
        var heads = units.Select(u => u.PlayerHeadUI!).ToList();
        // The runtime makes its comparer of bars when a bar first comes back to a pool that holds one: no crowd's cost.
        for (int i = 0; i < 2; i++) heads[i].Dead();
        for (int i = 0; i < 2; i++) heads[i].Revive(units[i]);

        // The counter covers this thread alone, and the loop starts at 2 because the first two
        // displays served as the warm-up. Anything added between the two readings that allocates,
        // such as a LINQ query or a captured lambda, would be counted against the displays.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < heads.Count; i++)
        {
            heads[i].Dead();
            heads[i].Revive(units[i]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Revive takes no bar, so all 40 rest in the pool: two from the warm-up and 38 from the
        // measured loop.
        Assert.Equal(40, HPlayerHeadUI.mHpPoolEmey.Count);
    }

    [Fact]
    public void A_melee_of_every_legion_hit_at_once_shows_only_bars_built_at_the_battles_start()
    {
        using var h = HudWorld.Veteran();
        // Set to the two soldiers each hero gets below, so that every legion is full when the
        // battle starts. Five legions of three make 15 units.
        h.W.Tuning.MAX_GROUPNUM = 2;
        var units = new List<BattleActor>();
        for (int team = 0; team < 5; team++)
        {
            var kind = team == 0 ? Legion.PLAYER : Legion.AI_HERO;
            var hero = h.W.Actor(team == 0 ? BattleUnit.PlayerTeam : team, new Vector3(4 * team, 0, 0), EUnitType.PLAYER, hp: 100);
            h.W.Legion(hero.Team, hero, kind);
            units.Add(hero);
            // Its full legion: two soldiers with the hero.
            for (int i = 0; i < 2; i++) units.Add(h.W.Actor(hero.Team, new Vector3(4 * team, 0, 1 + i), hp: 100));
        }
        h.W.Manager.BattleStart(new List<UIPlayerData>());
        // Taken after BattleStart has filled the pools and before a hit empties them. A bar made
        // later, on demand, would be missing from this set.
        var built = HPlayerHeadUI.mHpPoolSelf.Concat(HPlayerHeadUI.mHpPoolEmey).ToHashSet();

        foreach (var unit in units) unit.Hurt(Phalanx.Game.Tests.Battle.BattleWorld.Hit(10), EDamageTP.Normal, Vector3.Zero);
        var shown = units.Select(u => u.PlayerHeadUI!.mHp).ToList();
        Assert.All(shown, bar => Assert.Contains(bar!, built));
        // Fifteen different bars for fifteen units: no bar may serve two units at once.
        Assert.Equal(units.Count, shown.Distinct().Count());
    }

    [Fact]
    public void A_recruit_bar_that_fills_to_the_full_goes_back_to_the_pool_its_name_names()
    {
        using var h = HudWorld.Veteran();
        var chest = h.W.Host.CreateObject("chest");
        // A display can also hang on a bare transform with no unit behind it, as for this chest.
        // Such a display has no big soldier's title, which the last assertion checks.
        var head = new HPlayerHeadUI(chest.Transform);
        head.ShowRecruit(0.4f, true);
        var bar = head.mRecruit!;
        Assert.Equal(HPlayerHeadUI.SelfRecruitName, bar.Name);
        Assert.Equal(40.0, bar.Value, 3);
        // The flag counts only when a bar is taken. This call passes false, but the bar already
        // held stays and keeps its own name, and that name later sends it back to the player's
        // pool.
        head.ShowRecruit(0.9f, false);
        Assert.Same(bar, head.mRecruit);
        // A full bar is given back within this call, without a frame being stepped.
        head.ShowRecruit(1f, false);
        Assert.Null(head.mRecruit);
        Assert.Equal(new[] { bar }, HPlayerHeadUI.mRecruitPoolSelf);
        head.ShowRecruit(0.2f, false);
        Assert.Equal(HPlayerHeadUI.EnemyRecruitName, head.mRecruit!.Name);
        head.HideRecruit();
        Assert.Single(HPlayerHeadUI.mRecruitPoolEnemy);
        Assert.Null(head.mBigSoldierLable);
    }

    [Fact]
    public void A_big_soldier_carries_its_title_until_its_display_is_released()
    {
        using var h = HudWorld.Veteran();
        var big = h.W.Actor(3000, Vector3.Zero);
        // An actor gets its display when it is made, before the id below is set. The display has
        // to be dropped and built again, because the title is settled while it is being built.
        big.DestoryUI();
        big.BigSoldierAttrID = 201;
        big.InitializeCampAndUI();
        var title = big.PlayerHeadUI!.mBigSoldierLable!;
        Assert.Same(h.Hud.UpRoot, title.Parent);
        h.Frames(1);
        var anchor = big.PlayerHeadUI.mUiPos;
        Assert.True(title.Visible);
        // The title is centred on the anchor and ends above it; screen Y grows downward, so its
        // bottom edge must have the smaller Y.
        Assert.Equal(anchor.X, title.X + title.Width / 2, 1);
        Assert.True(title.Y + title.Height < anchor.Y, $"the title at {title.Position} reaches below its anchor {anchor}");

        // Off the screen, the title would hang at the screen's edge over nothing: it goes with its unit.
        foreach (var (at, shown) in new[] { (new Vector3(400, 0, 0), false), (new Vector3(0, 0, -200), false), (Vector3.Zero, true) })
        {
            big.Transform.Position = at;
            h.Frames(1);
            Assert.Equal(shown, title.Visible);
        }
        big.DestoryUI();
        Assert.False(title.Visible);
        Assert.Contains(title, HPlayerHeadUI.ParkedTitles);

        // The next big soldier wears the parked title, at the bottom of the layer as a new one would be.
        var next = h.W.Actor(3001, Vector3.Zero);
        next.DestoryUI();
        next.BigSoldierAttrID = 201;
        next.InitializeCampAndUI();
        Assert.Same(title, next.PlayerHeadUI!.mBigSoldierLable);
        Assert.True(title.Visible);
        Assert.Same(title, h.Hud.UpRoot!.GetChildAt(0));
        Assert.DoesNotContain(title, HPlayerHeadUI.ParkedTitles);
    }

    [Theory]
    [InlineData(400f, 0f, false)]
    [InlineData(0f, -200f, false)]
    [InlineData(0f, 0f, true)]
    public void Bars_of_a_unit_show_only_while_the_unit_stands_on_the_screen(float x, float z, bool shown)
    {
        using var h = HudWorld.Veteran();
        var unit = h.W.Actor(4, Vector3.Zero, hp: 100);
        var head = unit.PlayerHeadUI!;
        head.ShowHPUI(0.5f, false);
        head.ShowRecruit(0.3f, true);
        var (hp, recruit) = (head.mHp!, head.mRecruit!);
        unit.Transform.Position = new Vector3(x, 0, z);
        h.Frames(1);
        // Only the visibility changes when the unit leaves the screen. The display goes on holding
        // both bars, which is why the same ones can show again below.
        Assert.Equal(shown, hp.Visible);
        Assert.Equal(shown, recruit.Visible);
        // Back in view within the bar's three seconds, the same bars show again.
        unit.Transform.Position = Vector3.Zero;
        h.Frames(1);
        Assert.True(hp.Visible && recruit.Visible);
        Assert.Same(hp, head.mHp);
    }

    [Theory]
    [InlineData(857, "857", false, "")]
    [InlineData(1500, "15", true, "K")]
    [InlineData(12000, "120", true, "K")]
    public void The_power_label_shows_its_digits_point_and_unit(int fight, string digits, bool point, string unit)
    {
        using var h = HudWorld.Veteran();
        var l = h.Legion(3, Vector3.Zero, "Ann");
        l.UIData.Fight = fight;
        var head = l.ArmyHeadUI!;
        head.SetNum();
        // Joins the visible whole digits, then adds the one after the point. 1500 reads 1.5K and
        // gives "15"; 12000 reads 12.0K and gives "120"; 857 has no point or unit.
        var shown = string.Concat(head.mNumRun.Where(r => r!.view.Visible).Select(r => r!.curNum));
        if (point) shown += head.mDecRun!.curNum;
        Assert.Equal(digits, shown);
        Assert.Equal(point, head.mDotText!.Visible);
        Assert.Equal(point, head.mDecRun!.view.Visible);
        Assert.Equal(point, head.mUniText!.Visible);
        if (point) Assert.Equal(unit, head.mUniText.Text);

        // What shows stands side by side, with no gap where a digit is hidden, in the middle of the label.
        var pieces = head.mNumRun.Select(r => (UiNode)r!.view).Where(v => v.Visible).ToList();
        if (point) pieces.AddRange([head.mDotText, head.mDecRun.view, head.mUniText]);
        for (int i = 1; i < pieces.Count; i++) Assert.Equal(pieces[i - 1].X + pieces[i - 1].Width, pieces[i].X, 3);
        var number = head.mNumberRll!;
        // The number ends at its last visible piece. For the unit text the width is reckoned as
        // 0.62 of the font size for each character, since the node's own width need not match its
        // text.
        var end = point ? head.mUniText.X + 0.62f * head.mUniText.FontSize * unit.Length : pieces[^1].X + pieces[^1].Width;
        // The pieces are placed relative to their parent, so its X plus half the run's length is
        // the middle of the number, which must fall on the middle of the label.
        Assert.Equal(head.armyPower.Width / 2, number.X + end / 2, 1);
    }

    [Fact]
    public void Labels_follow_the_legion_damped_for_small_moves_and_at_once_for_large_ones()
    {
        using var h = HudWorld.Veteran();
        var l = h.Legion(3, Vector3.Zero, "Ann");
        var head = l.ArmyHeadUI!;
        h.Frames(1);
        var start = head.mUiPos;
        var screen = h.Hud.WordPosToScreenPos(new Vector3(0, h.W.Tuning.TitlePosY, 0));
        Assert.Equal(screen, start);
        // Find a world step that moves the head by just under 10 UI units.
        float Moved(float x) => Vector2.Distance(h.Hud.WordPosToScreenPos(new Vector3(x, h.W.Tuning.TitlePosY, 0)), screen);
        var small = new Vector3(0.005f, 0, 0);
        // Grows the step by 0.005 until one more would move the head 9.9 units or farther. The
        // range check after the loop catches a camera for which no such step is found.
        for (int i = 0; i < 2000 && Moved(small.X + 0.005f) < 9.9f; i++) small.X += 0.005f;
        Assert.InRange(Moved(small.X), 9f, 10f);
        l.Transform.Position = small;
        h.Frames(1);
        // After one frame the label has covered less than 0.2 of the nine or more units it has to
        // go.
        Assert.True(Vector2.Distance(head.mUiPos, start) < 0.2f, "a small move is damped");
        l.Transform.Position = new Vector3(3, 0, 0);
        h.Frames(1);
        Assert.Equal(h.Hud.WordPosToScreenPos(new Vector3(3, h.W.Tuning.TitlePosY, 0)), head.mUiPos);
    }

    /// <summary>Legions in list order with their powers (a negative power: the legion has fallen), and the place each
    /// living legion's camp badge and name show (3: none).</summary>
    [Theory]
    [InlineData(new[] { 208, 203, 146, 97 }, new[] { 0, 1, 2, 3 })]
    // At the start most legions are level: only a lead over the rest earns a badge.
    [InlineData(new[] { 161, 79, 79, 79, 78 }, new[] { 0, 3, 3, 3, 3 })]
    [InlineData(new[] { 200, 150, 150, 100 }, new[] { 0, 1, 2, 3 })]
    // Before the battle sorts its list, places still follow the powers.
    [InlineData(new[] { 67, 79, 78, 79, 161 }, new[] { 3, 1, 3, 2, 0 })]
    [InlineData(new[] { -300, 200, 100, 50, 10 }, new[] { -1, 0, 1, 2, 3 })]
    public void Camp_badges_and_name_colours_mark_only_the_legions_that_lead_on_power(int[] powers, int[] places)
    {
        using var h = HudWorld.Veteran();
        // Teams count from 1 in the order of the powers, and the legions stand 3 apart.
        var legions = powers.Select((p, i) => h.Legion(i + 1, new Vector3(3 * i, 0, 0), "L" + i)).ToList();
        // Held, so that the legions keep the powers given.
        h.W.Manager.mIsPause = true;
        for (int i = 0; i < powers.Length; i++)
        {
            legions[i].UIData.Fight = Math.Abs(powers[i]);
            // A negative power only marks the hero as fallen; the legion keeps the absolute value,
            // so -300 would still rank first if the dead were counted.
            if (powers[i] < 0) legions[i].Hero!.mState = EActorState.DEAD;
        }
        // Before its first update no circle shows a place it has not been given.
        Assert.All(legions, l => Assert.Equal(LegionPlace.None, l.ArmyHeadUI!.mRankContr!.SelectedIndex));
        h.Frames(1);
        for (int i = 0; i < powers.Length; i++)
        {
            // A fallen legion, marked -1, has no place to check.
            if (places[i] < 0) continue;
            var head = legions[i].ArmyHeadUI!;
            // The badge and the name must agree. The rows fit one rule: the three strongest living
            // legions get places 0 to 2 if they are stronger than the fourth. With 161, 79, 79,
            // 79, 78 the fourth has 79, so only 161 earns a place; with 200, 150, 150, 100 both at
            // 150 do, the earlier in the list first.
            Assert.Equal((places[i], places[i]), (head.mRankContr!.SelectedIndex, head.m_RankContr!.SelectedIndex));
        }
    }

    [Fact]
    public void The_lock_mark_follows_the_locked_team_and_go_switches_every_circle()
    {
        using var h = HudWorld.Veteran();
        var a = h.Legion(3, Vector3.Zero, "Ann").ArmyHeadUI!;
        var b = h.Legion(4, Vector3.One, "Bob").ArmyHeadUI!;
        // Team 4 is the second legion, so only its mark may switch on. The -1 raised next matches
        // neither team and clears both marks.
        GameEvents.ChangeCampLock.Raise(4);
        Assert.Equal((0, 1), (a.mLockContr!.SelectedIndex, b.mLockContr!.SelectedIndex));
        GameEvents.ChangeCampLock.Raise(-1);
        Assert.Equal((0, 0), (a.mLockContr.SelectedIndex, b.mLockContr.SelectedIndex));
        GameEvents.SceneGo.Raise();
        Assert.Equal((1, 1), (a.mReadyGo!.SelectedIndex, b.mReadyGo!.SelectedIndex));
    }

    [Fact]
    public void A_legion_display_lies_on_the_ground_under_it_and_is_released_twice_without_harm()
    {
        using var h = HudWorld.Veteran();
        var l = h.Legion(3, new Vector3(4, 0, 2), "Ann");
        var head = l.ArmyHeadUI!;
        // The circle is drawn through a panel in the world rather than on the HUD's screen layer.
        // Turned 90 degrees about X, the panel lies flat on the ground.
        var ground = h.Hud.GroundOf(head.mCampCircle)!;
        Assert.Contains(ground, UiRoot.Inst.WorldPanels);
        Assert.Equal(90f, ground.EulerAngles.X);
        h.Frames(1);
        Assert.Equal(new Vector3(4, 0, 2), ground.WorldPosition);
        head.Dead();
        // The second call finds the nodes disposed and the panel already taken off the root, and
        // must pass without throwing.
        head.Dead();
        Assert.DoesNotContain(ground, UiRoot.Inst.WorldPanels);
        Assert.True(head.nameLable.IsDisposed && head.armyPower.IsDisposed && head.mCampCircle.IsDisposed);
    }
}
