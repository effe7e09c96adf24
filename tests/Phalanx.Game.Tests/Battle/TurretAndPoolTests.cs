/*
 * Exercises turrets (a MachineGun driving BulletEmitter barrels) and BattleManager's object pool
 * by stepping a BattleWorld and reading health, states, HUD life bars and parked counts. A test
 * builds its own world and disposes it at the end, and time runs at 30 frames a second, so three
 * frames are 0.1 s. Some turrets are attached straight to a host object and are destroyed when
 * their working time ends; others come from a registered template and are parked instead. The pool
 * tests then follow single copies through hand-out, return and reuse. Reused copies are the same
 * instances, so whatever a former life left behind must not show in the next one.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Battle.HudLayer;

namespace Phalanx.Game.Tests.Battle;

/// <summary>
/// Picks the bars out of UpRoot's children by component name and copies them into a list, so a
/// result does not change when a turret later adds or drops its bar. UpRoot is taken as non-null,
/// so the scene panel must already be set up.
/// </summary>
internal static class HudLayer
{
    /// <summary>The turret life bars on the HUD's head-up layer.</summary>
    public static List<UiNode> LifeBars() => Phalanx.Game.Battle.Screens.ScenePanel.Instance.UpRoot!.Children.Where(c => c is UiComponent { ComponentName: "HLivePro" }).ToList();
}

/// <summary>
/// These turrets never pass through the pool, so the end of their working time shows as a destroyed
/// scene object rather than a parked one.
/// </summary>
public class TurretTests
{
    /// <summary>A three-barrelled hit-scan turret at the origin for team 5.</summary>
    private static MachineGun Turret(BattleWorld w, float lifeTime = -1f, float interval = 1f, BattleUnit? summoner = null)
    {
        var obj = w.Host.CreateObject("Turret");
        var gun = new MachineGun { Team = 5, Range = 6f, Interval = interval, LifeTime = lifeTime, DeadSFX = "turret_down" };
        gun.Damage = new DamageData { DamageValue = 10f, ValueOrPercentage = true, IsFromSkill = true, Source = summoner };
        // Emitters and EmittingDelay are parallel lists: entry i of one belongs to entry i of the
        // other. The delays come out as 0, 0.1 and 0.2 s.
        for (int i = 0; i < 3; i++)
        {
            var barrel = new BulletEmitter { WeaponTP = EWeapinTP.Gatling, ShootDisance = 10f };
            w.Host.CreateObject($"barrel{i}", obj.Transform).AddComponent(barrel);
            barrel.Initialize(null, null, null, gun);
            gun.Emitters.Add(barrel);
            gun.EmittingDelay.Add(i * 0.1f);
        }
        // The gun is attached last, with its barrels, delays and LifeTime already filled in. The
        // working-time test finds a life bar before a single frame has run, so attaching must see
        // the final LifeTime.
        obj.AddComponent(gun);
        return gun;
    }

    /// <summary>
    /// 75 frames are 2.5 s. With an interval of 1 s, volleys start near 0, 1 and 2 s, and three
    /// barrels each make the nine hits expected.
    /// </summary>
    [Fact]
    public void Three_barrels_fire_a_tenth_of_a_second_apart_once_per_interval()
    {
        using var w = new BattleWorld();
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 10000f);
        var turret = Turret(w);
        var hits = new List<int>();
        var last = enemy.GetBaseAttrs(EAttrType.HP);
        for (int f = 1; f <= 75; f++)
        {
            w.Frames(1);
            var hp = enemy.GetBaseAttrs(EAttrType.HP);
            // Health is compared once a frame, so two shots landing in the same frame would count
            // as one. Nine hits therefore also show that the shots were spread over separate
            // frames.
            if (hp < last) hits.Add(f);
            last = hp;
        }
        Assert.Equal(MachineGunState.ATTACK, turret.mState);
        Assert.Equal(9, hits.Count);
        // The first volley comes as soon as there is a target; delayed shots are three frames (0.1 s) apart,
        // and the undelayed one waits for the frame after the volley is scheduled.
        Assert.InRange(hits[1] - hits[0], 2, 3);
        Assert.Equal(3, hits[2] - hits[1]);
        // hits[3] opens the second volley, so this gap is the full interval: 1 s, or 30 frames,
        // measured from first shot to first shot.
        Assert.Equal(30, hits[3] - hits[0]);
    }

    [Fact]
    public void Losing_the_only_target_mid_volley_cancels_the_shots_not_yet_fired()
    {
        using var w = new BattleWorld();
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 10000f);
        var turret = Turret(w);
        w.Frames(3); // the first barrel has fired
        var after = enemy.GetBaseAttrs(EAttrType.HP);
        // One shot of 10 off 10000 leaves 9990, which proves that the barrels delayed by 0.1 and
        // 0.2 s have not fired yet.
        Assert.Equal(9990f, after);

        // Hiding the enemy takes away the only target, and one frame is enough for the turret to
        // fall back to STANDBY.
        enemy.SceneObject.SetActive(false);
        w.Frames(1);
        Assert.Equal(MachineGunState.STANDBY, turret.mState);
        // The enemy returns before the delayed shots would have been due. Had they survived the
        // loss of the target, the next 0.2 s would bring health down to 9980 or 9970, outside the
        // range checked below.
        enemy.SceneObject.SetActive(true);
        w.Seconds(0.2f);
        Assert.InRange(enemy.GetBaseAttrs(EAttrType.HP), 9989f, 9991f);
    }

    [Fact]
    public void A_turret_without_a_working_time_never_shuts_down()
    {
        using var w = new BattleWorld();
        // The huge health keeps a target standing for the whole 20 s, so the turret stays busy and
        // cannot be idle for want of an enemy.
        w.Actor(6, new Vector3(3, 0, 0), hp: 1e9f);
        var turret = Turret(w, lifeTime: -1f);
        w.Seconds(20f);
        Assert.False(turret.SceneObject.IsDestroyed);
        Assert.Empty(LifeBars());
    }

    [Fact]
    public void At_the_end_of_its_working_time_a_turret_stops_plays_its_sound_once_and_is_destroyed()
    {
        using var w = new BattleWorld();
        // Played is static and outlives a test, so it is emptied first; otherwise a sound logged
        // earlier would spoil the count of one.
        AudioMgr.Played.Clear();
        var player = w.Actor(5, new Vector3(-2, 0, 0), EUnitType.PLAYER);
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 1e9f);
        var turret = Turret(w, lifeTime: 2f, summoner: player);
        var bar = Assert.IsType<UiProgressBar>(Assert.Single(LifeBars()));
        w.Seconds(1f);
        // One second is half of the 2 s working time, so the bar should read about 50. The margin
        // of 5 absorbs frame rounding.
        Assert.InRange(bar.Value, 45.0, 55.0);
        // This brings the total to 2.05 s, just past the end of the working time. The further
        // second below spans a whole firing interval, and would also reveal a shutdown sound
        // played again.
        w.Seconds(1.05f);
        var hp = enemy.GetBaseAttrs(EAttrType.HP);
        w.Seconds(1f);

        Assert.Equal(hp, enemy.GetBaseAttrs(EAttrType.HP));
        Assert.True(turret.SceneObject.IsDestroyed);
        Assert.Equal(1, AudioMgr.Played.Count(s => s == "turret_down"));
        Assert.Empty(LifeBars());
        // The gun object can still be queried after its scene object is gone: it must refuse to be
        // a target, and its id must no longer lead to a unit in the registry.
        Assert.False(turret.CanBeAttack());
        Assert.Null(w.Manager.GetUnit(turret.BattleGUID));
    }
}

/// <summary>A turret the pool hands out again starts its summon as a new one would.</summary>
public class PooledTurretTests
{
    // A flame-throwing turret (continuous weapon with a muzzle flame) built by the pool, as the heroes' summons are.
    private static void RegisterTurret(BattleWorld w)
    {
        // The name has to match the barrel's AttackVFX below, since that is how the muzzle flame
        // is looked up.
        w.RegisterEffect("Flame");
        // The template builds a turret only when the pool has no parked copy to give. A reused
        // turret skips this code, so nothing here resets what its previous summon changed.
        w.Manager.RegisterTemplate("FlameTurret", h =>
        {
            var obj = h.CreateObject("FlameTurret");
            var gun = new MachineGun { Team = 5, Range = 6f, Interval = 0.5f, LifeTime = -1f };
            gun.Damage = new DamageData { DamageValue = 1f, ValueOrPercentage = true, IsFromSkill = true };
            var barrel = new BulletEmitter { WeaponTP = EWeapinTP.Flmethrower, ShootDisance = 10f, AttackVFX = "Flame" };
            h.CreateObject("barrel", obj.Transform).AddComponent(barrel);
            barrel.Initialize(null, null, null, gun);
            gun.Emitters.Add(barrel);
            gun.EmittingDelay.Add(0f);
            obj.AddComponent(gun);
            return obj;
        });
    }

    /// <summary>Takes the turret from the pool and sets it up after, as a hero's summon does.</summary>
    private static MachineGun Summon(BattleWorld w, float lifeTime, float interval = 0.5f)
    {
        var obj = w.Manager.CreatePooledObject("FlameTurret")!;
        var gun = obj.GetComponent<MachineGun>()!;
        // Team, LifeTime and Interval arrive only after the pool has handed the turret out.
        // Whatever happens during the hand-out itself still sees the template's values or those of
        // the previous summon.
        gun.Team = 5;
        gun.LifeTime = lifeTime;
        gun.Interval = interval;
        return gun;
    }

    [Fact]
    public void A_turret_taken_again_from_the_pool_shows_no_muzzle_flame_before_its_first_shot()
    {
        using var w = new BattleWorld();
        RegisterTurret(w);
        w.Actor(6, new Vector3(3, 0, 0), hp: 1e9f);

        var first = Summon(w, 1f);
        w.Seconds(0.8f);
        var flame = first.Emitters[0].mAttackVFX;
        Assert.NotNull(flame);
        Assert.True(flame!.ActiveInHierarchy); // it is firing at the enemy
        // 0.8 s and 0.5 s make 1.3 s, past the working time of 1 s.
        w.Seconds(0.5f);
        Assert.True(w.Manager.IsParked(first.SceneObject)); // its working time is over: back in the pool

        // The next summon takes the same copy; a new turret has no flame until it fires.
        var second = Summon(w, 1f);
        // Unless the same instance comes back, the flame check below would be looking at a new
        // turret and prove nothing about reuse.
        Assert.Same(first, second);
        var leftOver = second.Emitters[0].mAttackVFX;
        // A flame that is null, destroyed or inactive is acceptable; the test fails only on one
        // that still exists and is visible. No frame has run since the hand-out, so it cannot come
        // from a new shot.
        Assert.False(leftOver is { IsDestroyed: false, ActiveInHierarchy: true },
            "the muzzle flame of the turret's previous summon burns as soon as it comes out of the pool");
    }

    [Fact]
    public void A_turret_summoned_again_by_a_slower_hero_fires_its_first_shot_when_a_new_one_would()
    {
        using var w = new BattleWorld();
        RegisterTurret(w);
        // 10000 is small enough for a float to show a loss of 1 exactly, which the frame counting
        // below depends on.
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 10000f);
        // Steps one frame at a time and returns the 1-based frame in which health first drops, or
        // -1 if 60 frames (2 s) pass without a hit. It advances the shared world, so calls must
        // follow the order of the story.
        int FramesToFirstHit(MachineGun gun)
        {
            var before = enemy.GetBaseAttrs(EAttrType.HP);
            for (int f = 1; f <= 60; f++)
            {
                w.Frames(1);
                if (enemy.GetBaseAttrs(EAttrType.HP) < before) return f;
            }
            return -1;
        }

        var first = Summon(w, 1f);
        var built = FramesToFirstHit(first);
        Assert.True(built > 0);
        w.Seconds(1.5f);
        Assert.True(w.Manager.IsParked(first.SceneObject));

        // The summoner's interval, set after the hand-out, times the volleys after the first, never the first.
        var second = Summon(w, 1f, interval: 1.5f);
        Assert.Same(first, second);
        // The intervals differ by a full second, 0.5 s against 1.5 s. If the new one, or a timer
        // left from the first summon, affected the opening shot, the frame counts would not match.
        Assert.Equal(built, FramesToFirstHit(second));
    }

    [Fact]
    public void A_turret_taken_again_from_the_pool_faces_as_a_new_one_until_it_finds_a_target()
    {
        using var w = new BattleWorld();
        RegisterTurret(w);
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 1e9f);
        var first = Summon(w, 1f);
        // Read before any frame runs, so this is the rotation as built, not yet turned towards the
        // enemy.
        var fresh = first.Transform.Rotation;
        w.Seconds(1.3f);
        Assert.True(w.Manager.IsParked(first.SceneObject));
        Assert.NotEqual(fresh, first.Transform.Rotation); // it turned to face the enemy

        // With the enemy hidden nothing can turn the turret, so a rotation left over from the
        // first summon would stay visible after the two frames.
        enemy.SceneObject.SetActive(false);
        var second = Summon(w, 1f);
        Assert.Same(first, second);
        w.Frames(2); // nothing to aim at
        Assert.Equal(fresh, second.Transform.Rotation);
    }
}

public class TurretLifeBarTests
{
    /// <summary>
    /// The turret is attached without a working time and so starts with no bar. Setting LifeTime
    /// later must be noticed while it runs, within two frames. It has no barrels, which shows that
    /// bar and shutdown do not depend on firing.
    /// </summary>
    [Fact]
    public void A_working_time_set_after_the_turret_left_the_pool_still_gets_a_life_bar()
    {
        using var w = new BattleWorld();
        var obj = w.Host.CreateObject("Turret");
        var gun = (MachineGun)obj.AddComponent(new MachineGun { Team = 5, Range = 1f, Interval = 1f });
        Assert.Empty(LifeBars());
        gun.LifeTime = 1f;
        w.Frames(2);
        Assert.Single(LifeBars());
        w.Seconds(1.2f);
        Assert.True(obj.IsDestroyed);
        Assert.Empty(LifeBars());
    }
}

public class PoolTests
{
    /// <summary>
    /// If the second return were filed too, the pool would hand the same object to two owners. The
    /// two takes at the end check this: the first gets fx, the next must get another object.
    /// </summary>
    [Fact]
    public void An_object_returned_twice_is_parked_once()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Fx");
        var fx = w.Manager.CreatePooledObject("Fx")!;
        w.Manager.DestroyPooledObject(fx);
        w.Manager.DestroyPooledObject(fx);
        Assert.Equal(1, w.Manager.ParkedCount("Fx"));
        Assert.Same(fx, w.Manager.CreatePooledObject("Fx"));
        Assert.NotSame(fx, w.Manager.CreatePooledObject("Fx"));
    }

    [Fact]
    public void A_delayed_return_for_an_object_that_was_returned_and_reused_does_nothing()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Trail");
        var trail = w.Manager.CreatePooledObject("Trail")!;
        // This return falls due at 0.5 s, but the object is returned at once and taken again
        // before then. The pending return belongs to the earlier life and must not park the object
        // under its new owner.
        w.Manager.DestroyPooledObject(trail, 0.5f);
        w.Manager.DestroyPooledObject(trail);
        var reused = w.Manager.CreatePooledObject("Trail")!;
        Assert.Same(trail, reused);

        // One second runs well past the 0.5 s deadline, so the outdated return has had its chance
        // to act.
        w.Seconds(1f);

        Assert.False(w.Manager.IsParked(reused));
        Assert.True(reused.ActiveSelf);
    }

    [Fact]
    public void A_unit_parked_without_dying_leaves_the_registry_and_gets_a_new_id_when_reused()
    {
        using var w = new BattleWorld();
        w.Manager.RegisterTemplate("Grunt", h => { var o = h.CreateObject("Grunt"); o.AddComponent(new BattleActor()); return o; });
        var obj = w.Manager.CreatePooledObject("Grunt")!;
        var u = obj.GetComponent<BattleActor>()!;
        u.Initialize(1, EUnitType.SOLDIER, -1);
        var first = u.BattleGUID;

        // The unit is parked while alive, so no death has removed it from the registry; parking
        // has to do that by itself.
        w.Manager.DestroyPooledObject(obj);
        Assert.Empty(w.Manager.RegisteredUnits);

        // The result is ignored because the parked copy is expected back. The assertion that u is
        // the only registered unit confirms it.
        w.Manager.CreatePooledObject("Grunt");
        u.Initialize(1, EUnitType.SOLDIER, -1);
        Assert.Equal(u, Assert.Single(w.Manager.RegisteredUnits));
        // A new id keeps anyone still holding the old one from reaching the unit in its second
        // life.
        Assert.NotEqual(first, u.BattleGUID);
    }

    [Fact]
    public void Each_copy_of_a_crowd_keeps_its_own_life_token_and_parked_state()
    {
        using var w = new BattleWorld();
        // Three names, so that the pool files well over a thousand copies without one reaching its cap.
        var names = new[] { "Spark", "Smoke", "Ash" };
        foreach (var n in names) w.RegisterEffect(n);
        // The list is ordered by name, first all Spark, then Smoke, then Ash, each at the cap. The
        // indexes used below rely on that order.
        var made = names.SelectMany(n => Enumerable.Range(0, BattleManager.MaxParkedPerName).Select(_ => w.Manager.CreatePooledObject(n)!)).ToList();
        var tokens = made.Select(w.Manager.PoolTokenOf).ToList();
        // Zero is the token of an object the pool did not make, as the stranger further down
        // shows, so no pooled copy may have it.
        Assert.DoesNotContain(0L, tokens);
        Assert.Equal(made.Count, tokens.Distinct().Count());

        // Parks the even indexes only, about half of each name, so the cap is not reached and
        // parked and live copies alternate.
        for (int i = 0; i < made.Count; i += 2) w.Manager.DestroyPooledObject(made[i]);
        Assert.All(Enumerable.Range(0, made.Count), i => Assert.Equal(i % 2 == 0, w.Manager.IsParked(made[i])));
        // Parking leaves the token as it was; a new one is given at the next hand-out.
        Assert.Equal(tokens, made.Select(w.Manager.PoolTokenOf));

        var again = w.Manager.CreatePooledObject("Ash")!;
        // The pool gives back the copy parked last. That is the highest even index, which is
        // made[^2] because the count is even; with an odd MaxParkedPerName it would be made[^1].
        Assert.Same(made[^2], again);
        Assert.False(w.Manager.IsParked(again));
        // Tokens grow with each hand-out, so a reused copy gets one above all those given before
        // and cannot be mistaken for its former life.
        Assert.True(w.Manager.PoolTokenOf(again) > tokens.Max());

        // Built by the host directly, this object has no token. It can still be parked through the
        // pool, and parking does not give it one.
        var stranger = w.Host.CreateObject("Ash");
        Assert.Equal(0, w.Manager.PoolTokenOf(stranger));
        w.Manager.DestroyPooledObject(stranger);
        Assert.True(w.Manager.IsParked(stranger));
        Assert.Equal(0, w.Manager.PoolTokenOf(stranger));
    }

    [Fact]
    public void A_whole_legion_built_on_demand_goes_back_to_the_pool_without_allocating()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Warm");
        w.RegisterEffect("Grunt");
        // The first return of all warms the parking path itself.
        w.Manager.DestroyPooledObject(w.Manager.CreatePooledObject("Warm")!);
        // ToList builds all forty copies before the measurement starts. Any room the pool needs
        // for parking them must therefore exist already, since the returns below may not allocate
        // a byte.
        var legion = Enumerable.Range(0, 40).Select(_ => w.Manager.CreatePooledObject("Grunt")!).ToList();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var o in legion) w.Manager.DestroyPooledObject(o);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(legion.Count, w.Manager.ParkedCount("Grunt"));
    }

    [Fact]
    public void Returns_beyond_the_cap_are_destroyed_instead_of_parked()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Spark");
        const int cap = BattleManager.MaxParkedPerName;
        // The cap limits parked copies, not live ones: cap + 2 can be in use at once, and only the
        // last two returns find no room.
        var made = Enumerable.Range(0, cap + 2).Select(_ => w.Manager.CreatePooledObject("Spark")!).ToList();
        foreach (var o in made) w.Manager.DestroyPooledObject(o);
        // A frame runs before the check so that a destruction put off to the frame's end is
        // counted as well.
        w.Frames(1);
        Assert.Equal(cap, w.Manager.ParkedCount("Spark"));
        Assert.Equal(2, made.Count(o => o.IsDestroyed));
    }

    [Fact]
    public void A_retired_copy_waits_beneath_the_copies_never_handed_out_so_summons_take_those_first()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Zone");
        w.Manager.Prewarm("Zone", 2);
        var first = w.Manager.CreatePooledObject("Zone")!;
        // An ordinary return would put the copy on top, to be handed out next. Retire files it
        // beneath, so the second prewarmed copy goes out before it.
        BattleManager.Retire(first);
        Assert.True(w.Manager.IsParked(first));

        var second = w.Manager.CreatePooledObject("Zone")!;
        Assert.NotSame(first, second);
        Assert.Same(first, w.Manager.CreatePooledObject("Zone"));
        Assert.True(first.ActiveSelf);
    }

    /// <summary>
    /// Records what the stepping order test needs: Tick appends Tag to a list shared by all
    /// marchers, and Starts counts OnStart calls. Log has no usable default and must be set before
    /// the first tick.
    /// </summary>
    private sealed class Marcher : Component
    {
        public List<string> Log = null!;
        public string Tag = "";
        public int Starts;
        protected override void OnStart() => Starts++;
        protected override void Tick() => Log.Add(Tag);
    }

    [Fact]
    public void A_copy_in_reserve_comes_out_last_and_steps_after_what_stood_before_it_as_one_built_then_would()
    {
        using var w = new BattleWorld();
        var log = new List<string>();
        var copies = new List<Marcher>();
        w.Manager.RegisterTemplate("Marcher", h =>
        {
            var o = h.CreateObject("Marcher");
            // Count is read before the copy is added, so tags match list positions: the first one
            // built is copy0.
            copies.Add((Marcher)o.AddComponent(new Marcher { Log = log, Tag = $"copy{copies.Count}" }));
            return o;
        });
        w.Manager.BuildReserve("Marcher", 1);
        // The target of 2 includes the reserve built above, so only copy1 is added here.
        w.Manager.Prewarm("Marcher", 2);
        w.Host.CreateObject("Bystander").AddComponent(new Marcher { Log = log, Tag = "bystander" });

        var parked = w.Manager.CreatePooledObject("Marcher")!;
        var reserve = w.Manager.CreatePooledObject("Marcher")!;
        w.Frames(1);

        Assert.Same(copies[1].SceneObject, parked);
        Assert.Same(copies[0].SceneObject, reserve);
        // copy0 was built first of all, yet steps after the bystander, just as a copy built at the
        // moment of the hand-out would. copy1 keeps the place it got when it was built.
        Assert.Equal(["copy1", "bystander", "copy0"], log);
        Assert.Equal(1, copies[0].Starts);
    }

    [Fact]
    public void Copies_built_ahead_are_handed_out_first_kept_within_the_cap_and_released_with_the_battle()
    {
        using var w = new BattleWorld();
        var built = new List<SceneObject>();
        w.Manager.RegisterTemplate("Spark", h => { var o = h.CreateObject("Spark"); built.Add(o); return o; });
        w.Manager.Prewarm("Spark", 3);
        // Prewarm takes a target, not an amount to add: three are already parked, so asking for
        // two builds nothing.
        w.Manager.Prewarm("Spark", 2);
        Assert.Equal(3, built.Count);
        Assert.Equal(3, w.Manager.ParkedCount("Spark"));

        var taken = w.Manager.CreatePooledObject("Spark")!;
        Assert.Contains(taken, built);
        Assert.True(taken.ActiveSelf);
        // Asking for 100 more than the cap fills the pool to the cap and stops there.
        w.Manager.Prewarm("Spark", BattleManager.MaxParkedPerName + 100);
        Assert.Equal(BattleManager.MaxParkedPerName, w.Manager.ParkedCount("Spark"));

        w.Manager.ReleasePooledObjects();
        w.Frames(1);
        // The list includes the copy still in use, so the release must reach beyond the parked
        // ones.
        Assert.All(built, o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void Releasing_the_pools_destroys_what_the_battle_made_parked_or_not()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Spark");
        var live = w.Manager.CreatePooledObject("Spark")!;
        var parked = w.Manager.CreatePooledObject("Spark")!;
        w.Manager.DestroyPooledObject(parked);

        // One copy is in use and one is parked at this point; both belong to the battle and must
        // go.
        w.Manager.ReleasePooledObjects();
        w.Frames(1);

        Assert.True(live.IsDestroyed);
        Assert.True(parked.IsDestroyed);
        Assert.Equal(0, w.Manager.ParkedCount("Spark"));
    }

    [Fact]
    public void A_bullet_that_ends_is_returned_once_even_when_it_also_touches_something()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Shot", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.LifeTime = 0.2f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var bullet = w.Manager.CreatePooledObject<Bullet>("Shot")!;
        bullet.Initialize(Vector3.Zero, Vector3.UnitX, BattleWorld.Hit(1f, source: shooter), null, Vector3.Zero, Vector3.Zero);
        // The bullet's life is 0.2 s, so after 0.5 s it has ended by itself and is parked.
        w.Seconds(0.5f);
        Assert.True(w.Manager.IsParked(bullet.SceneObject));
        // Stands in for a second ending, such as a touch reported after the bullet's time ran out.
        // It must not file the bullet again.
        bullet.DestroyBullet();
        Assert.Equal(1, w.Manager.ParkedCount("Shot"));
    }
}
