/*
 * Checks how soldiers and heroes choose targets and states, and how a hero far from its legion
 * slot gets back to it. Most tests place units in a BattleWorld, set locks and targets by hand,
 * then call the soldier's state machine or FindTarget once, so a single decision is seen without
 * frames in between. Setup builds the soldier scenes and Hero the hero scenes, while the last two
 * tests run real frames because they depend on elapsed time. Positions are chosen so that distance
 * alone would often give a different answer from the rule under test.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Foundation;
using Phalanx.Host.Navigation;

namespace Phalanx.Game.Tests.Battle;

public class UnitAiTests
{
    private static BattleWorld World()
    {
        var w = new BattleWorld();
        w.Tuning.CampBaseLenght = 4f;
        w.Tuning.CampOneLength = 2f; // recruit radius 3 with a small group
        return w;
    }

    /// <summary>
    /// Ai and State look through Soldier at each read, so they show the current state after an
    /// update. They need a soldier created with its AI.
    /// </summary>
    private sealed class Fight
    {
        public BattleLegion Mine = null!, Enemy = null!;
        public BattleActor Soldier = null!;
        public SoliderAI Ai => (SoliderAI)Soldier.AIBehavior!;
        public SoliderFSMStateID State => Ai.fsm!.GetCurStateID();
    }

    /// <summary>My hero at the origin fighting, locked on an enemy legion whose soldiers stand at the given points.</summary>
    private static Fight Setup(BattleWorld w, Vector3 soldierAt, params Vector3[] enemies)
    {
        var f = new Fight();
        f.Mine = w.Legion(1, w.Actor(1, Vector3.Zero, EUnitType.AI_HERO));
        f.Soldier = w.Actor(1, soldierAt, withAI: true);
        f.Mine.AddSolider2Group(f.Soldier);
        f.Enemy = w.Legion(2, w.Actor(2, new Vector3(0, 0, 30), EUnitType.AI_HERO));
        // Enemies join in argument order, so the first point becomes Group[0]; the test of equally
        // near enemies depends on it.
        foreach (var p in enemies) f.Enemy.AddSolider2Group(w.Actor(2, p));
        var hero = f.Mine.Hero!;
        // The lock and the ATTACK state are set by hand because this hero has no AI to set them. A
        // soldier needs both before it may leave its slot.
        hero.mLegionTarget = f.Enemy;
        hero.mState = EActorState.ATTACK;
        return f;
    }

    public enum SoldierCase { EnemyInRange, EnemyOutOfRange, StrayedFromHero, HeroReloading, NoLock }

    /// <summary>
    /// The soldier stands at x = 1, so an enemy at 6 is 5 away and gets attacked, while one at 15
    /// is 14 away and gets pursued. The strayed soldier at 5 lies beyond the recruit radius of 3
    /// and follows, although its enemy is only 1 away.
    /// </summary>
    [Theory]
    [InlineData(SoldierCase.EnemyInRange, SoliderFSMStateID.SdrAttack)]
    [InlineData(SoldierCase.EnemyOutOfRange, SoliderFSMStateID.SdrPursuit)]
    [InlineData(SoldierCase.StrayedFromHero, SoliderFSMStateID.SdrFollow)]
    [InlineData(SoldierCase.HeroReloading, SoliderFSMStateID.SdrFollow)]
    [InlineData(SoldierCase.NoLock, SoliderFSMStateID.SdrFollow)]
    public void A_soldier_leaves_its_slot_only_while_its_hero_fights_a_locked_legion_nearby(SoldierCase c, SoliderFSMStateID expected)
    {
        using var w = World();
        var near = c == SoldierCase.EnemyOutOfRange ? new Vector3(15, 0, 0) : new Vector3(6, 0, 0);
        var f = Setup(w, c == SoldierCase.StrayedFromHero ? new Vector3(5, 0, 0) : new Vector3(1, 0, 0), near);
        // An overheated normal emitter is what the soldier's AI takes as its hero reloading.
        if (c == SoldierCase.HeroReloading) f.Mine.Hero!.NormalEmitter!.mIsOverHeat = true;
        if (c == SoldierCase.NoLock) f.Mine.Hero!.mLegionTarget = null;

        f.Ai.fsm!.OnUpdate();

        Assert.Equal(expected, f.State);
        // The AI keeps its own coarse state beside the state machine's, and the two must agree
        // after the update.
        Assert.Equal(expected switch
        {
            SoliderFSMStateID.SdrAttack => AIState.ATTACK,
            SoliderFSMStateID.SdrPursuit => AIState.PURSUIT,
            _ => AIState.FOLLOW,
        }, f.Ai.mState);
    }

    [Fact]
    public void A_fighting_soldier_returns_to_its_slot_the_moment_its_hero_reloads()
    {
        using var w = World();
        var f = Setup(w, new Vector3(1, 0, 0), new Vector3(6, 0, 0));
        // The first update must bring the soldier into attack; otherwise the later follow state
        // would only show that it never left its slot.
        f.Ai.fsm!.OnUpdate();
        Assert.Equal(SoliderFSMStateID.SdrAttack, f.State);
        f.Mine.Hero!.NormalEmitter!.mIsOverHeat = true;
        f.Ai.fsm.OnUpdate();
        Assert.Equal(SoliderFSMStateID.SdrFollow, f.State);
    }

    [Fact]
    public void Of_two_enemies_equally_near_the_one_earlier_in_their_legion_is_chosen()
    {
        using var w = World();
        // Both points lie 20 along x and 5 to either side of the soldier, about 20.6 away, so only
        // their order in the legion can decide.
        var f = Setup(w, new Vector3(1, 0, 0), new Vector3(21, 0, 5), new Vector3(21, 0, -5));
        f.Ai.fsm!.OnUpdate();
        Assert.Equal(SoliderFSMStateID.SdrPursuit, f.State);
        Assert.Same(f.Enemy.Group[0], f.Ai.fsm.AImdw.MTarget1);
    }

    [Fact]
    public void Against_a_legion_without_soldiers_the_soldier_goes_for_its_heros_target()
    {
        using var w = World();
        // No enemy points are given, so the enemy legion has only its hero, about 30 away. That is
        // out of range, hence a pursuit rather than an attack.
        var f = Setup(w, new Vector3(1, 0, 0));
        f.Mine.Hero!.mTarget = f.Enemy.Hero;
        f.Ai.fsm!.OnUpdate();
        Assert.Equal(SoliderFSMStateID.SdrPursuit, f.State);
        Assert.Same(f.Enemy.Hero, f.Ai.fsm.AImdw.MTarget1);
    }

    [Fact]
    public void A_soldier_without_its_heros_lock_holds_fire()
    {
        using var w = World();
        var f = Setup(w, new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        f.Mine.Hero!.mLegionTarget = null;
        // The target is only 2 away, so it is dropped for want of the lock and not because of
        // distance. Once the lock is back, the same enemy is picked again.
        f.Soldier.mTarget = f.Enemy.Group[0];
        f.Ai.FindTarget();
        Assert.Null(f.Soldier.mTarget);
        Assert.Equal(EActorState.IDLE, f.Soldier.GetState());

        f.Mine.Hero.mLegionTarget = f.Enemy;
        f.Ai.FindTarget();
        Assert.Same(f.Enemy.Group[0], f.Soldier.mTarget);
    }

    // ----- heroes -----

    private static BattleActor Hero(BattleWorld w, out BattleLegion legion)
    {
        var h = w.Actor(1, Vector3.Zero, EUnitType.AI_HERO, withAI: true);
        legion = w.Legion(1, h);
        return h;
    }

    [Fact]
    public void A_hero_keeps_a_target_in_range_even_when_a_nearer_enemy_comes()
    {
        using var w = World();
        var hero = Hero(w, out _);
        var b = w.Legion(2, w.Actor(2, new Vector3(6, 0, 0), EUnitType.AI_HERO));
        hero.SetTarget(b.Hero);
        hero.mLegionTarget = b;
        // This enemy is 2 away against 6 for the current target. It belongs to another legion and
        // must not draw the hero off while its target is still in range.
        w.Legion(3, w.Actor(3, new Vector3(2, 0, 0), EUnitType.AI_HERO));

        hero.AIBehavior!.FindTarget();

        Assert.Same(b.Hero, hero.mTarget);
        Assert.True(hero.IsInAttackState());
    }

    [Fact]
    public void A_lock_with_nothing_in_range_goes_to_the_nearest_enemy_of_any_legion_and_locks_that_legion()
    {
        using var w = World();
        var hero = Hero(w, out _);
        var far = w.Legion(2, w.Actor(2, new Vector3(30, 0, 0), EUnitType.AI_HERO));
        var c = w.Legion(3, w.Actor(3, new Vector3(20, 0, 20), EUnitType.AI_HERO));
        // The locked hero is 30 away and this legion's hero about 28, but this soldier is only 5
        // away. It wins although it is not in the locked legion, and the lock moves to its legion.
        var cSoldier = w.Actor(3, new Vector3(5, 0, 0));
        c.AddSolider2Group(cSoldier);
        hero.mLegionTarget = far;

        hero.AIBehavior!.FindTarget();

        Assert.Same(cSoldier, hero.mTarget);
        Assert.Same(c, hero.mLegionTarget);
    }

    [Fact]
    public void A_hero_behind_its_soldiers_cannot_be_picked_until_they_are_gone()
    {
        using var w = World();
        var hero = Hero(w, out _);
        var b = w.Legion(2, w.Actor(2, new Vector3(3, 0, 0), EUnitType.AI_HERO));
        // The guard stands 40 away while its hero is only 3 away, so it is the guard's membership
        // in the group, not its position, that shields the hero.
        var guard = w.Actor(2, new Vector3(40, 0, 0));
        b.AddSolider2Group(guard);

        hero.AIBehavior!.FindTarget();
        Assert.Null(hero.mTarget);
        Assert.Equal(EActorState.IDLE, hero.GetState());

        b.RemoveFromGroup(guard);
        hero.AIBehavior.FindTarget();
        Assert.Same(b.Hero, hero.mTarget);
    }

    [Fact]
    public void A_target_taken_over_by_the_heros_own_team_is_dropped()
    {
        using var w = World();
        var hero = Hero(w, out var mine);
        var turned = w.Actor(2, new Vector3(3, 0, 0));
        hero.SetTarget(turned);
        // The unit stays within reach at 3 and only its team changes, so a check of range alone
        // would keep it.
        turned.SetTeam(1);

        hero.AIBehavior!.FindTarget();

        Assert.NotSame(turned, hero.mTarget);
    }

    [Theory]
    [InlineData(EUnitType.PLAYER, 1)]
    [InlineData(EUnitType.AI_HERO, 2)]
    public void Far_from_its_slot_the_player_navigates_and_a_computer_hero_steers_after_half_a_second(EUnitType kind, int mode)
    {
        using var w = World();
        var team = kind == EUnitType.PLAYER ? 12 : 1;
        var hero = w.Actor(team, new Vector3(5.5f, 0, 0), kind, withAI: true);
        var legion = w.Legion(team, hero, kind == EUnitType.PLAYER ? Legion.PLAYER : Legion.AI_HERO);
        // Moving the legion to the origin leaves the hero 5.5 from its slot.
        legion.Transform.Position = Vector3.Zero;
        var ai = hero.AIBehavior!;

        // 14 frames are about 0.47 s, just short of the half second, so the hero must not have
        // moved. Two more make about 0.53 s, and the chosen way of moving shows in LastState: 1
        // for the player, 2 for the computer hero.
        w.Frames(14);
        Assert.Equal(0, ai.LastState);
        Assert.Equal(new Vector3(5.5f, 0, 0), hero.Transform.Position);
        w.Frames(2);
        Assert.Equal(mode, ai.LastState);
    }

    [Fact]
    public void Far_from_its_slot_a_hero_left_a_hair_past_the_walkable_ground_steps_back_onto_it()
    {
        using var w = World();
        // The walkable ground ends at x = 12, and the hero stands a thousandth beyond it, where a collider can leave it.
        var grid = new NavGrid(Vector2.Zero, new Vector2(20, 20), 1f);
        // The box is centred on x = 16 with a half width of 4, so it blocks x from 12 to 20 over
        // the grid's whole depth.
        grid.BlockBox(new Vector3(16, 0, 10), new Vector2(4, 10), 0f);
        grid.Bake();
        NavWorld.Of(w.Host).Grid = grid;
        var hero = w.Actor(12, new Vector3(12.001f, 0, 10), EUnitType.PLAYER, withAI: true);
        var legion = w.Legion(12, hero, Legion.PLAYER);
        legion.Transform.Position = new Vector3(4, 0, 10);

        w.Frames(30);

        Assert.Equal(1, hero.AIBehavior!.LastState);
        var p = hero.Transform.Position;
        var ground = SceneTools.SampleOnNavPos(p);
        // The comparison is exact because the offset is only 0.001: a tolerance could hide a hero
        // still standing off the ground. A position already on the ground is expected to sample to
        // itself.
        Assert.True(ground.X == p.X && ground.Z == p.Z, $"the hero stands at {p}, off the ground beside {ground}");
    }
}
