/*
 * Fires every kind of weapon shot inside a simulated battle and checks who loses health. Each test
 * builds its own BattleWorld, registers the bullet templates it needs, places actors on teams 5
 * and 6, and arms a shooter through Gun. It then calls Shoot, and for bullets that fly it steps
 * the world's clock before reading the result through Lost. Templates are registered before the
 * gun is made, and the configuration is written before Initialize, because the emitter's state
 * depends on both. Pool counts show whether a spent bullet, beam or trail went back to the
 * manager.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;

namespace Phalanx.Game.Tests.Battle;

public class WeaponTests
{
    /// <summary>
    /// The setup callback fills the emitter's fields before it is attached and initialised, so
    /// anything derived from them is ready when Gun returns. The laser test reads mIsLaserEmitter
    /// straight afterwards, and the magazine test finds ChargerTP already changed. Moving setup
    /// after Initialize would break both.
    /// </summary>
    private static BulletEmitter Gun(BattleWorld w, BattleUnit owner, Action<BulletEmitter> setup)
    {
        var gun = new BulletEmitter();
        setup(gun);
        w.Host.CreateObject("gun", owner.Transform).AddComponent(gun);
        gun.Initialize(null, null, null, owner);
        return gun;
    }

    /// <summary>
    /// Holds only for actors that start with 1000 health: an untouched one gives 0, and one left
    /// with 950 gives 50.
    /// </summary>
    private static float Lost(BattleActor u) => 1000f - u.GetBaseAttrs(EAttrType.HP);

    /// <summary>
    /// All four actors stand on the line of fire. At 10 units a second the bullet meets the friend
    /// after about 0.2 s and the enemy after about 0.4 s. The full second would also carry it to
    /// the actor at 6, so zero loss there shows that it ended on its first enemy.
    /// </summary>
    [Fact]
    public void A_straight_bullet_passes_through_its_own_side_and_hurts_the_first_enemy()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Shot", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var friend = w.Actor(5, new Vector3(2, 0, 0));
        var enemy = w.Actor(6, new Vector3(4, 0, 0));
        var behind = w.Actor(6, new Vector3(6, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Shot");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), enemy, Vector3.Zero, false, false);
        w.Seconds(1f);

        Assert.Equal(new[] { 0f, 50f, 0f }, new[] { Lost(friend), Lost(enemy), Lost(behind) });
        // The spent bullet must be back in the pool under its template's name, ready for reuse.
        Assert.Equal(1, w.Manager.ParkedCount("Shot"));
    }

    /// <summary>
    /// The bullet goes off against the enemy at x = 4 with a radius of 2. The friend stands 1.5
    /// from there and is hurt, while the far enemy stands 5 away and is spared. Unlike a direct
    /// hit, the blast does not look at teams.
    /// </summary>
    [Fact]
    public void A_blast_hurts_every_team_in_range_the_shooters_own_included()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Bomb", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.ExplodingRadius = 2f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(4, 0, 0));
        var friendNear = w.Actor(5, new Vector3(4, 0, 1.5f));
        var farEnemy = w.Actor(6, new Vector3(4, 0, 5));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Bomb");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), enemy, Vector3.Zero, false, false);
        w.Seconds(1f);

        Assert.Equal(new[] { 50f, 50f, 0f }, new[] { Lost(enemy), Lost(friendNear), Lost(farEnemy) });
    }

    /// <summary>
    /// IsPenetrate is switched on together with IsTrack to show that tracking takes precedence.
    /// Both enemies are on the same line, so the bullet has to pass through the one at 3 to reach
    /// its target at 6.
    /// </summary>
    [Fact]
    public void A_tracking_bullet_ignores_everything_but_its_target()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Homing", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.IsTrack = true; b.IsPenetrate = true; });
        var shooter = w.Actor(5, Vector3.Zero);
        var inTheWay = w.Actor(6, new Vector3(3, 0, 0));
        var target = w.Actor(6, new Vector3(6, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Homing");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), target, Vector3.Zero, false, false);
        w.Seconds(1f);

        Assert.Equal(0f, Lost(inTheWay));
        Assert.Equal(50f, Lost(target)); // a tracking bullet never pierces: one hit, then it ends
    }

    /// <summary>
    /// The range of 8 lies between the second enemy at 5 and the third at 9. At 10 units a second
    /// it is used up after about 0.8 s, so by the end of the two seconds the bullet must have
    /// stopped hurting and been parked.
    /// </summary>
    [Fact]
    public void A_piercing_bullet_hurts_every_enemy_on_its_way_and_ends_by_its_range()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Spear", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.IsPenetrate = true; b.LifeRange = 8f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var a = w.Actor(6, new Vector3(2, 0, 0));
        var b2 = w.Actor(6, new Vector3(5, 0, 0));
        var beyond = w.Actor(6, new Vector3(9, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Spear");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), a, Vector3.Zero, false, false);
        w.Seconds(2f);

        Assert.Equal(new[] { 50f, 50f, 0f }, new[] { Lost(a), Lost(b2), Lost(beyond) });
        Assert.Equal(1, w.Manager.ParkedCount("Spear"));
    }

    [Fact]
    public void A_wall_stops_a_bullet_and_shows_its_after_effects()
    {
        using var w = new BattleWorld();
        var effects = 0;
        // The counter rises when the factory builds a puff, so it counts objects made and not
        // times shown. With a single shot the two agree.
        w.Manager.RegisterTemplate("Puff", h => { effects++; return h.CreateObject("Puff"); });
        w.BulletTemplate("Shot", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.AfterEffects.Add("Puff"); });
        var shooter = w.Actor(5, Vector3.Zero);
        // The wall stands halfway between the muzzle and the enemy at 4, so the bullet reaches it
        // first.
        w.Wall(new Vector3(2, 0, 0));
        var enemy = w.Actor(6, new Vector3(4, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Shot");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), enemy, Vector3.Zero, false, false);
        w.Seconds(1f);

        Assert.Equal(0f, Lost(enemy));
        Assert.Equal(1, effects);
    }

    /// <summary>
    /// At 2 units a second the bullet has gone only 0.6 of the 3 units when the damage is raised
    /// from 10 to 70. The expected 70 holds only if the bullet keeps a reference to the record and
    /// reads it on impact; a copy taken at firing would give 10.
    /// </summary>
    [Fact]
    public void A_bullet_in_flight_hurts_with_its_shooters_latest_record()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Slow", b => { b.StartVelocity = 2f; b.MaxVelocity = 2f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(3, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Slow");
        var record = BattleWorld.Hit(10f, source: shooter);
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, record, enemy, Vector3.Zero, false, false);
        w.Seconds(0.3f);
        record.DamageValue = 70f;
        w.Seconds(2f);

        Assert.Equal(70f, Lost(enemy));
    }

    /// <summary>
    /// There is no target, so the aim point (6, 0, 0) decides where the shot lands. The lifetime of
    /// 10 s is far longer than the 3 s simulated, which leaves arrival as the reason the bullet
    /// ends.
    /// </summary>
    [Fact]
    public void A_parabola_path_has_eighteen_points_peaking_at_its_height_and_always_explodes_at_the_end()
    {
        using var w = new BattleWorld();
        var effects = 0;
        w.Manager.RegisterTemplate("Boom", h => { effects++; return h.CreateObject("Boom"); });
        w.BulletTemplate("Lob", b =>
        {
            b.TrajectoryType = EBulletTrajectory.PARABOLA;
            b.StartVelocity = 15f; b.MaxVelocity = 15f; b.ParabolaY = 2f; b.AfterEffects.Add("Boom"); b.LifeTime = 10f;
        });
        var shooter = w.Actor(5, Vector3.Zero);
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Lob");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(50f, source: shooter), null, new Vector3(6, 0, 0), false, false);
        var bullet = w.Host.FindObjectOfType<Bullet>()!;
        Assert.Equal(18, bullet.mParabolaPath.Count);
        // The path holds its end point twice, as its last two entries.
        Assert.Equal(bullet.mParabolaPath[^1], bullet.mParabolaPath[^2]);
        // Precision 0 rounds to whole numbers, so the sampled peak may miss the exact height of 2
        // a little, for example 1.9.
        Assert.Equal(2f, bullet.mParabolaPath.Max(p => p.Y), 0);
        w.Seconds(3f);

        Assert.Equal(1, effects); // no blast radius, yet the arrival still shows its effects
        Assert.Equal(1, w.Manager.ParkedCount("Lob"));
    }

    /// <summary>
    /// With steps of 0.02 s and an interval of 0.1 s, the first step deals 10 and the second
    /// nothing. Five more steps bring the clock to 0.14 s, which takes in one further hit, for 20
    /// in all. Range and lifetime are set to 100 so that the beam cannot end by itself.
    /// </summary>
    [Fact]
    public void A_laser_hurts_on_its_first_step_then_every_interval_and_is_parked_once_when_stopped()
    {
        using var w = new BattleWorld();
        w.Manager.RegisterTemplate("Beam", h =>
        {
            var o = h.CreateObject("Beam");
            o.AddComponent(new Bullet { TrajectoryType = EBulletTrajectory.LASER, LaserInterval = 0.1f, LifeRange = 100f, LifeTime = 100f });
            return o;
        });
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(4, 0, 0));
        // The weapon is set to Gatling on purpose: the template's LASER trajectory marks the gun
        // as a laser emitter, and after the first Shoot its type reads Laser.
        var gun = Gun(w, shooter, g => { g.BulletTemplate = "Beam"; g.WeaponTP = EWeapinTP.Gatling; });
        Assert.True(gun.mIsLaserEmitter);
        w.Frames(1);
        var record = BattleWorld.Hit(10f, source: shooter);

        gun.Shoot(Vector3.UnitX, record, enemy, Vector3.Zero, false, false);
        Assert.Equal(EWeapinTP.Laser, gun.WeaponTP);
        w.Headless.Step(0.02f);
        w.Headless.Step(0.02f);
        Assert.Equal(10f, Lost(enemy));
        // A second beam would deal its own first-step hit and push the total past 20.
        gun.Shoot(Vector3.UnitX, record, enemy, Vector3.Zero, false, false); // keeps the one beam
        w.Headless.StepFrames(5, 0.02f);
        Assert.Equal(20f, Lost(enemy));

        // The second stop must find nothing left to park. Parking the same beam twice would let
        // the pool hand one object to two users.
        gun.StopShoot();
        gun.StopShoot();
        Assert.Equal(1, w.Manager.ParkedCount("Beam"));
    }

    /// <summary>
    /// This beam lives 0.5 s, so after one second it has parked itself without StopShoot. The
    /// emitter must notice that the beam it held is over, or the next Shoot would keep a dead one.
    /// </summary>
    [Fact]
    public void A_laser_that_ended_by_its_own_life_is_replaced_by_a_fresh_beam()
    {
        using var w = new BattleWorld();
        w.Manager.RegisterTemplate("Beam", h =>
        {
            var o = h.CreateObject("Beam");
            o.AddComponent(new Bullet { TrajectoryType = EBulletTrajectory.LASER, LaserInterval = 0.1f, LifeTime = 0.5f });
            return o;
        });
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(4, 0, 0));
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Beam");
        w.Frames(1);
        var record = BattleWorld.Hit(10f, source: shooter);
        gun.Shoot(Vector3.UnitX, record, enemy, Vector3.Zero, false, false);
        w.Seconds(1f);
        Assert.Equal(1, w.Manager.ParkedCount("Beam"));

        gun.Shoot(Vector3.UnitX, record, enemy, Vector3.Zero, false, false);
        // The count drops from 1 to 0 because the new shot takes the parked object out of the pool
        // instead of building another.
        Assert.Equal(0, w.Manager.ParkedCount("Beam"));
        gun.StopShoot();
        Assert.Equal(1, w.Manager.ParkedCount("Beam"));
    }

    /// <summary>
    /// The gun reaches 4 units: an enemy at 3 is hit, one at 5 is too far, and a wall at 1.5
    /// shields the one at 3. No frame is stepped after Shoot, so the damage must be dealt within
    /// the call itself.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 10f)]
    [InlineData(false, 5f, 0f)]
    [InlineData(true, 3f, 0f)]
    public void A_hit_scan_shot_needs_reach_and_a_clear_line(bool wall, float reach, float expected)
    {
        using var w = new BattleWorld();
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(reach, 0, 0));
        if (wall) w.Wall(new Vector3(1.5f, 0, 0), 0.3f);
        var gun = Gun(w, shooter, g => { g.WeaponTP = EWeapinTP.Gatling; g.ShootDisance = 4f; });

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), enemy, Vector3.Zero, false, true);

        Assert.Equal(expected, Lost(enemy));
    }

    /// <summary>
    /// The box is 4 long and 2 wide. Aimed along +x, it holds a, which is 3 ahead and 0.5 to the
    /// side, while b is 3 to the side. Aimed along +z the two swap roles. The enemy at x = 5 is
    /// outside either way, and the ally at x = 2 lies inside the first box yet is spared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "a")]
    [InlineData(0f, 1f, "b")]
    public void A_box_weapon_covers_its_length_along_the_aim_and_its_width_across(float dx, float dz, string expected)
    {
        using var w = new BattleWorld();
        var shooter = w.Actor(5, Vector3.Zero);
        var a = w.Actor(6, new Vector3(3, 0, 0.5f));   // inside the box aimed along +x
        var b = w.Actor(6, new Vector3(-0.5f, 0, 3));  // inside the box aimed along +z
        var outside = w.Actor(6, new Vector3(5, 0, 0));
        var ally = w.Actor(5, new Vector3(2, 0, 0));
        var gun = Gun(w, shooter, g =>
        {
            g.WeaponTP = EWeapinTP.Flmethrower; g.AreaDamage = true; g.AreaTP = AttackArea.Box2D; g.Width = 2; g.Length = 4;
            g.DamageTP = EDamageTP.Fire;
        });
        // The burn buff is registered although none is expected, so that the empty buff list below
        // shows that the box skipped it and not that the buff was missing.
        w.Buff(BulletEmitter.FireBurnBuffId, (int)EAttrType.HP, 3, 0.1f, op: -1, opType: 1, circle: 3, span: 1).DotAttribute = (int)EAttrType.ATK;

        gun.Shoot(new Vector3(dx, 0, dz), BattleWorld.Hit(10f, source: shooter), null, Vector3.Zero, false, false);

        // Joining the names of those hurt also checks the other one: a hit on both would read
        // "a,b" and match neither row.
        var hurt = new[] { ("a", a), ("b", b) }.Where(p => Lost(p.Item2) > 0).Select(p => p.Item1);
        Assert.Equal(expected, string.Join(",", hurt));
        Assert.Equal(0f, Lost(outside));
        Assert.Equal(0f, Lost(ally));
        Assert.Empty(a.BuffMgr.mActivesBuff); // the box applies no burn
    }

    /// <summary>
    /// The enemy in the cone is about 3 units away and 9.5 degrees off the aim, well inside 60
    /// degrees and a reach of 5. The other is also 3 away but at 90 degrees, so only the angle
    /// excludes it.
    /// </summary>
    [Fact]
    public void A_sector_flame_burns_each_enemy_before_it_hurts_it()
    {
        using var w = new BattleWorld();
        w.Buff(BulletEmitter.FireBurnBuffId, (int)EAttrType.HP, 3, 0.1f, op: -1, opType: 1, circle: 3, span: 1).DotAttribute = (int)EAttrType.ATK;
        var shooter = w.Actor(5, Vector3.Zero, atk: 100f);
        var inCone = w.Actor(6, new Vector3(3, 0, 0.5f));
        var outOfCone = w.Actor(6, new Vector3(0, 0, 3));
        var gun = Gun(w, shooter, g =>
        {
            g.WeaponTP = EWeapinTP.Flmethrower; g.AreaDamage = true; g.AreaTP = AttackArea.Sector; g.SectorAngle = 60f;
            g.ShootDisance = 5f; g.DamageTP = EDamageTP.Fire;
        });

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), null, Vector3.Zero, false, false);
        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), null, Vector3.Zero, false, false);

        // Only the two direct hits of 10 count so far, since no frame has run and the burns have
        // not ticked. Each shot adds a burn of its own instead of renewing the first, hence two
        // active buffs.
        Assert.Equal(20f, Lost(inCone));
        Assert.Equal(2, inCone.BuffMgr.mActivesBuff.Count);
        Assert.Same(shooter, inCone.BuffMgr.mActivesBuff[0].mCreater);
        Assert.Empty(outOfCone.BuffMgr.mActivesBuff);
        w.Frames(1);
        Assert.Equal(40f, Lost(inCone), 3); // two burns of 10 % of the shooter's attack each
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so such a value can reach the emitter. The enemy
    /// stands on the aim line and half a second passes, so a bullet fired by mistake would have
    /// time to show.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void A_shot_of_an_unknown_kind_does_nothing(int kind)
    {
        using var w = new BattleWorld();
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(2, 0, 0));
        var gun = Gun(w, shooter, g => g.WeaponTP = (EWeapinTP)kind);
        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), enemy, Vector3.Zero, false, false);
        w.Seconds(0.5f);
        Assert.Equal(0f, Lost(enemy));
    }

    /// <summary>
    /// By the time Gun returns, ChargerTP has gone from AutoCharger to NOCharger. Even a direct
    /// call to ReloadUpdater then leaves the shooter out of reloading and free to attack.
    /// </summary>
    [Fact]
    public void A_magazine_set_in_the_template_is_switched_off_so_the_weapon_never_reloads()
    {
        using var w = new BattleWorld();
        var shooter = w.Actor(5, Vector3.Zero);
        var gun = Gun(w, shooter, g => { g.ChargerTP = EChargerTP.AutoCharger; g.ChargerCapacity = 1; });
        Assert.Equal(EChargerTP.NOCharger, gun.ChargerTP);
        Assert.False(gun.IsInReloading());
        gun.ReloadUpdater();
        Assert.False(shooter.IsReloading());
        Assert.True(shooter.EnterAttackState());
    }

    [Fact]
    public void Two_missiles_fan_out_to_either_side()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Missile", b =>
        {
            b.TrajectoryType = EBulletTrajectory.PROJECTILE; b.YOffset = false; b.YAngleOffset = 30f;
            b.UpperSpeed = 5f; b.UpperTime = 0.5f; b.DownSpeed = 12f;
        });
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(0, 0, 8));
        var gun = Gun(w, shooter, g => { g.BulletTemplate = "Missile"; g.WeaponTP = EWeapinTP.Projectile_Two_XZ; });
        w.Frames(1);

        // Velocities are read before any step, so they show the launch directions. With the aim
        // along +z, the missile with ProjectPOS 1 leaves towards -x and the one with 2 towards +x.
        gun.Shoot(Vector3.UnitZ, BattleWorld.Hit(30f, source: shooter), enemy, Vector3.Zero, false, false);
        var missiles = w.Host.FindObjectsOfType<Bullet>();
        Assert.Equal(2, missiles.Count);
        Assert.Equal(new[] { 1, 2 }, missiles.Select(m => m.ProjectPOS));
        Assert.True(missiles[0].Velocity.X < 0 && missiles[1].Velocity.X > 0);
        w.Seconds(3f);
        // Both must turn in and strike: 30 each makes 60, while one miss would leave 30.
        Assert.Equal(60f, Lost(enemy));
    }

    /// <summary>
    /// The bullet lives 0.3 s. At 0.4 s it is parked but its trail is not, and by 1 s the trail,
    /// due at about 0.8 s, is parked too.
    /// </summary>
    [Fact]
    public void A_trail_follows_its_bullet_and_goes_back_to_the_pool_half_a_second_after_it()
    {
        using var w = new BattleWorld();
        w.RegisterEffect("Tail");
        w.BulletTemplate("Tracer", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.Tail = "Tail"; b.LifeTime = 0.3f; });
        var shooter = w.Actor(5, Vector3.Zero);
        var gun = Gun(w, shooter, g => g.BulletTemplate = "Tracer");
        w.Frames(1);

        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(1f, source: shooter), null, Vector3.Zero, false, false);
        // Both references are taken while the bullet is in flight, so they can still be asked
        // about once the objects are parked.
        var bullet = w.Host.FindObjectOfType<Bullet>()!;
        var trail = bullet.mTailObj!;
        w.Seconds(0.2f);
        // It follows each frame, so it is at most one physics step behind.
        Assert.InRange(Vector3.Distance(bullet.Transform.Position, trail.Transform.Position), 0f, 0.21f);
        // Closeness alone would also hold if neither had moved. After 0.2 s the bullet is near x =
        // 2, so the trail must have travelled as well.
        Assert.True(trail.Transform.Position.X > 1.5f);

        w.Seconds(0.2f);
        Assert.True(w.Manager.IsParked(bullet.SceneObject));
        Assert.False(w.Manager.IsParked(trail.SceneObject));
        w.Seconds(0.6f);
        Assert.True(w.Manager.IsParked(trail.SceneObject));
    }

    /// <summary>
    /// The first shot deals 10, and repeats at 0.5 s and 1.0 s bring it to 30. The extra 0.05 s
    /// keeps the second repeat clear of rounding in the clock.
    /// </summary>
    [Fact]
    public void Automatic_fire_repeats_the_last_shot_until_an_outside_call_turns_it_off()
    {
        using var w = new BattleWorld();
        var shooter = w.Actor(5, Vector3.Zero);
        var enemy = w.Actor(6, new Vector3(2, 0, 0));
        var gun = Gun(w, shooter, g => { g.WeaponTP = EWeapinTP.Gatling; g.ShootDisance = 5f; g.AutoShootInterval = 0.5f; });
        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), enemy, Vector3.Zero, true, true);
        Assert.Equal(10f, Lost(enemy));

        w.Seconds(1.05f);
        Assert.Equal(30f, Lost(enemy));

        // Passing false for the fifth argument still fires this one shot, for 40, but ends the
        // repetition; otherwise the next second would add two more hits.
        gun.Shoot(Vector3.UnitX, BattleWorld.Hit(10f, source: shooter), enemy, Vector3.Zero, false, true);
        w.Seconds(1f);
        Assert.Equal(40f, Lost(enemy));
    }
}
