/*
 * Checks the shipped templates as content and as working objects. The first tests load the
 * library, follow the names that tables and templates refer to, and feed in bad records to see the
 * reported fault. The later ones take units, turrets, bullets and effects from the pool of a
 * BattleWorld and let them act under the real physics, looking at damage done and at objects going
 * back to the pool. The error list comes from the fixture and is shared by loading and building,
 * so a test that expects clean content asserts it is empty.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Resources;
using Phalanx.Host.Templates;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Battle;

public class TemplateTests : ShippedContentFixture
{
    private static TemplateLibrary Shipped() => LoadShipped(BattleFolders);

    [Fact]
    public void Every_shipped_template_builds_and_every_name_the_content_uses_is_there()
    {
        using var w = new BattleWorld();
        var lib = Shipped();
        // Checked before the tables are read, so a loading fault is reported as itself and not as
        // a missing name further down.
        Assert.Empty(errors);
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));

        var tm = TavManager.GetSingleton();
        // Gathers names in a set because many rows share a template. Birth and recruit effects are
        // named in CommonData and not in a table, so they are added by hand.
        var needed = new HashSet<string> { CommonData.Instance.mBornVFX, CommonData.Instance.mRecruitVFX };
        for (int i = 0; i < tm.CharacterTable!.RowNum; i++) needed.Add(tm.CharacterTable.GetDataByRow(i)!.UnitTemplate);
        // A buff without an effect has either an empty name or "0"; both are skipped.
        for (int i = 0; i < tm.BuffTable!.RowNum; i++)
            if (tm.BuffTable.GetDataByRow(i)!.VfxName is { Length: > 0 } v && v != "0") needed.Add(v);

        foreach (var name in needed) Assert.True(lib.Contains(name), $"no template named {name}");

        foreach (var folder in BattleFolders)
        foreach (var t in lib.LoadFolder(folder))
        {
            // Instantiating goes further than parsing, and the components of the built object
            // carry the names that are followed next.
            var obj = lib.Instantiate(t.Name, w.Host)!;
            var emitters = new List<BulletEmitter>();
            // Inactive children are included, as an emitter that starts switched off still needs
            // its bullet and effects later.
            obj.GetComponentsInChildren(emitters, includeInactive: true);
            foreach (var e in emitters)
            {
                // An empty bullet name is accepted, since a weapon such as Gatling needs no
                // bullet.
                if (e.BulletTemplate.Length > 0) Assert.True(lib.Get(e.BulletTemplate) is not null, $"{t.Name}: no bullet {e.BulletTemplate}");
                foreach (var fx in new[] { e.EmitEffect, e.AttackVFX }.Where(n => n.Length > 0))
                    Assert.True(lib.Contains(fx), $"{t.Name}: no effect {fx}");
            }
            if (obj.GetComponent<BattleActor>() is { } a)
            {
                // A unit must come out of its template with a normal weapon and the unit tag,
                // besides having its death and hit effects available.
                Assert.NotNull(a.NormalEmitter);
                Assert.True(lib.Contains(a.DeadVFX), $"{t.Name}: no effect {a.DeadVFX}");
                foreach (var n in a.HitVFXS.SelectMany(h => h.VFXS)) Assert.True(lib.Contains(n), $"{t.Name}: no effect {n}");
                Assert.Equal(BattleUnit.UnitTag, obj.Tag);
            }
            // The tail is checked together with the after-effects, and empty names mean that the
            // bullet has none.
            if (obj.GetComponent<Bullet>() is { } b)
                foreach (var n in b.AfterEffects.Append(b.Tail).Where(n => n.Length > 0))
                    Assert.True(lib.Contains(n), $"{t.Name}: no effect {n}");
        }
        // Asserted a second time because building the objects can report errors that loading did
        // not.
        Assert.Empty(errors);
    }

    /// <summary>
    /// The records are cut down to one fault apiece. They show that required fields depend on the
    /// weapon: Gatling needs a shootDistance, Normal a bullet. Unknown fields are refused too, so a
    /// misspelt name is not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "unit", "character": 1, "weapon": { "weapon": "Gatling" } }""", "needs a 'shootDistance'")]
    [InlineData("""{ "kind": "unit", "character": 1 }""", "needs a 'weapon'")]
    [InlineData("""{ "kind": "unit", "character": 1, "weapon": { "weapon": "Normal" } }""", "needs a 'bullet'")]
    [InlineData("""{ "kind": "unit", "character": 1, "speed": 3, "weapon": { "weapon": "Gatling", "shootDistance": 2 } }""", "unknown field 'speed'")]
    [InlineData("""{ "kind": "unit", "character": 1, "weapon": { "weapon": "Cannon", "bullet": "x" } }""", "'weapon' must be one of")]
    [InlineData("""{ "kind": "bullet", "maxVelocity": 0 }""", "needs a 'maxVelocity'")]
    [InlineData("""{ "kind": "bullet", "trajectory": "LASER", "laserInterval": 0 }""", "'laserInterval' must be above 0")]
    [InlineData("""{ "kind": "turret", "barrels": [] }""", "at least one barrel")]
    [InlineData("""{ "kind": "effect", "duration": -1 }""", "'duration' and 'delay' must be above 0")]
    [InlineData("""{ "kind": "effect", "rate": -5 }""", "'rate', 'radius' and 'speed' must not be below 0")]
    [InlineData("""{ "kind": "soldier_refresher", "destroyDis": 0 }""", "'destroyDis' must be above 0")]
    [InlineData("""{ "kind": "big_soldier_refresher", "refreshTime": 0 }""", "'refreshTime' must be above 0")]
    public void A_bad_record_is_refused_with_what_is_wrong(string json, string fault)
    {
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        // A refused record yields null and a logged error instead of an exception. The error must
        // name both the template, taken from the end of the path, and the fault.
        Assert.Null(lib.AddJson("Character/Prefab/Broken", json));
        Assert.Contains(errors, e => e.Contains("Broken") && e.Contains(fault));
    }

    [Theory]
    [InlineData("Effect_Muzzle", 0.2f)]
    [InlineData("Effect_Hit_Spark", 0.25f)]
    public void A_shipped_flash_bursts_into_several_spots_close_to_where_it_starts(string name, float within)
    {
        using var w = new BattleWorld();
        var lib = Shipped();
        var ps = lib.Instantiate(name, w.Host)!.GetComponent<ParticleSystem>()!;
        // Two frames are enough for the burst to have appeared and short enough for it to be still
        // playing.
        w.Headless.StepFrames(2);
        Assert.True(ps.IsPlaying, $"{name} still burns two frames in");
        Assert.True(ps.ParticleCount >= 5, $"{name}: {ps.ParticleCount} spots at once");
        Assert.InRange(ps.ShapeRadius, 0f, within);
    }

    [Fact]
    public void Two_template_units_fight_under_the_real_physics()
    {
        using var w = new BattleWorld();
        Shipped();
        var ranger = w.Manager.CreatePooledObject<BattleActor>("Hero_Ranger")!;
        var sword = w.Manager.CreatePooledObject<BattleActor>("Soldier_Sword")!;
        ranger.Transform.Position = Vector3.Zero;
        sword.Transform.Position = new Vector3(0, 0, 7);
        // Both units get the same plain attributes, so the outcome depends on their templates.
        // Initialize comes before the base attributes, as elsewhere in these tests.
        foreach (var (u, team) in new[] { (ranger, 12), (sword, 3) })
        {
            u.Initialize(team, u == ranger ? EUnitType.PLAYER : EUnitType.SOLDIER, -1);
            var a = new BattleAttribute();
            a[EAttrType.HP_MAX] = a[EAttrType.HP] = 500f;
            a[EAttrType.ATK] = 50f;
            a[EAttrType.ATK_SPEED] = 0.5f;
            a[EAttrType.CRIT_DAMAGE] = 1f;
            a[EAttrType.ATK_RANGE] = 10f;
            u.InitializeBaseAttribut(a);
        }
        // Only the ranger is given a target and sent into attack; it is 7 units away with a range
        // of 10, so it can shoot from where it stands.
        ranger.SetTarget(sword);
        ranger.EnterAttackState();

        w.Seconds(3f);

        // At 50 damage a hit, two hits leave 400 and three leave 350, so the bound of 351 demands
        // at least three arrows in 3 s.
        Assert.InRange(sword.GetBaseAttrs(EAttrType.HP), 0f, 351f);
        Assert.Equal(500f, ranger.GetBaseAttrs(EAttrType.HP));
        // Arrows come back to the pool and are reused: a handful of objects serve every shot.
        Assert.InRange(w.Host.FindObjectsOfType<Bullet>(includeInactive: true).Count, 1, 2);
    }

    [Fact]
    public void A_template_turret_deploys_fires_and_shuts_down_after_its_working_time_into_the_pool_for_the_next_summon()
    {
        using var w = new BattleWorld();
        Shipped();
        var enemy = w.Actor(6, new Vector3(0, 0, 5), hp: 1e6f);
        // Sets all the values a summoned turret needs on each call, because a turret from the pool
        // is reused and must not depend on what its last life left behind.
        MachineGun Summon()
        {
            var gun = w.Manager.CreatePooledObject<MachineGun>("Mech_Turret")!;
            gun.Team = 5;
            gun.Interval = 0.5f;
            gun.Range = 10f;
            gun.LifeTime = 3f;
            gun.Damage!.DamageValue = 10f;
            gun.Damage.ValueOrPercentage = true;
            return gun;
        }
        var turret = Summon();
        // Two rounds with the same checks: the first life is a fresh turret, the second the same
        // one taken back from the pool, which shows that its state, life bar and working time
        // start over.
        for (int life = 0; life < 2; life++)
        {
            // Read anew in each round, since the enemy keeps the damage from the previous life.
            var hp = enemy.GetBaseAttrs(EAttrType.HP);
            w.Frames(2);
            Assert.Equal(MachineGunState.ACTIVE, turret.mState);
            // While it deploys, the turret is ACTIVE and has not fired, so the enemy's HP is
            // unchanged.
            Assert.Equal(hp, enemy.GetBaseAttrs(EAttrType.HP));
            var bar = Assert.IsType<UiProgressBar>(Assert.Single(HudLayer.LifeBars(), b => b.Visible));

            w.Seconds(1.5f);
            Assert.Equal(MachineGunState.ATTACK, turret.mState);
            Assert.True(enemy.GetBaseAttrs(EAttrType.HP) < hp);
            // About 1.5 s of the 3 s life have passed, so the bar should stand near 50; the band
            // leaves room for frame steps.
            Assert.InRange(bar.Value, 40.0, 60.0);

            // The total is now about 4 s, beyond the 3 s life and the time to shut down. The
            // turret must be parked and not destroyed, or the next summon could not reuse it.
            w.Seconds(2.5f);
            Assert.False(turret.SceneObject.IsDestroyed);
            Assert.True(w.Manager.IsParked(turret.SceneObject));
            Assert.DoesNotContain(HudLayer.LifeBars(), b => b.Visible);
            // The next summon takes the same turret, which works from the start again.
            Assert.Same(turret, Summon());
        }
    }

    [Fact]
    public void A_soldier_copy_made_ahead_starts_its_first_life_without_building_anything()
    {
        using var w = new BattleWorld();
        Shipped();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        // Does the costly work in advance: PrepareLives builds what a life as character 201 needs,
        // so that Initialize only has to put it to use.
        BattleActor Ahead()
        {
            var copy = w.Manager.CreatePooledObject<BattleActor>("Soldier_Sword")!;
            copy.PrepareLives(201);
            copy.CharacterID = 201;
            return copy;
        }
        // The first life makes room once in the battle's own lists (the registry, the displays' run).
        Ahead().Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        // Created before the measurement starts, so that building the copy is not counted.
        var unit = Ahead();

        // Counts managed bytes of this thread alone. The difference is taken before Assert runs,
        // so the assertion's own allocations stay out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        unit.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the allocation-free start is a complete one: head display and soldier AI
        // are both in place.
        Assert.NotNull(unit.PlayerHeadUI);
        Assert.IsType<Phalanx.Game.Battle.Ai.SoliderAI>(unit.AIBehavior);
    }

    [Fact]
    public void A_shipped_effect_returns_itself_to_the_pool_when_its_particles_stop()
    {
        using var w = new BattleWorld();
        Shipped();
        var fx = w.Manager.CreatePooledObject("Effect_Hit_Spark")!;
        // One second outlasts the spark, whose object then parks itself; no caller has to hand it
        // back.
        w.Seconds(1f);
        Assert.True(w.Manager.IsParked(fx));
        Assert.Same(fx, w.Manager.CreatePooledObject("Effect_Hit_Spark"));
        // The second life has to end the same way, which would fail if the stop were noticed only
        // once per object.
        w.Seconds(1f);
        Assert.True(w.Manager.IsParked(fx));
    }

    [Fact]
    public void A_piercing_bullet_under_the_real_physics_hurts_each_unit_it_passes_once()
    {
        using var w = new BattleWorld();
        Shipped();
        var shooter = w.Actor(5, Vector3.Zero);
        var a = w.Manager.CreatePooledObject<BattleActor>("Soldier_Sword")!;
        var b = w.Manager.CreatePooledObject<BattleActor>("Soldier_Sword")!;
        // Both soldiers stand on the line of fire, one behind the other, so the bullet has to pass
        // through the first to reach the second.
        a.Transform.Position = new Vector3(0, 0, 3);
        b.Transform.Position = new Vector3(0, 0, 6);
        foreach (var u in new[] { a, b })
        {
            u.Initialize(6, EUnitType.SOLDIER, -1);
            var attr = new BattleAttribute();
            attr[EAttrType.HP_MAX] = attr[EAttrType.HP] = 1000f;
            u.InitializeBaseAttribut(attr);
        }
        var gun = new BulletEmitter { BulletTemplate = "Bullet_Piercer" };
        w.Host.CreateObject("gun", shooter.Transform).AddComponent(gun);
        // The emitter is set up by hand with the shooter as its owner, so no weapon or AI of a
        // unit takes part in the shot.
        gun.Initialize(null, null, null, shooter);
        w.Frames(1);

        // The shot is aimed at the first soldier only; the second is hurt because the bullet flies
        // on along Z.
        gun.Shoot(Vector3.UnitZ, BattleWorld.Hit(10f, source: shooter), a, Vector3.Zero, false, false);
        w.Seconds(1f);

        // One hit of 10 leaves 990. A bullet that struck again while inside the body would leave
        // 980 or less.
        Assert.Equal(990f, a.GetBaseAttrs(EAttrType.HP));
        Assert.Equal(990f, b.GetBaseAttrs(EAttrType.HP));
    }

    [Fact]
    public void A_shipped_beam_keeps_hurting_an_enemy_that_stands_right_at_the_shooter()
    {
        using var w = new BattleWorld();
        Shipped();
        var priest = w.Manager.CreatePooledObject<BattleActor>("Hero_Priest")!;
        priest.AIOpen = false; // the test aims the hero itself
        priest.Initialize(3, EUnitType.AI_HERO, -1);
        var attr = new BattleAttribute();
        attr[EAttrType.HP_MAX] = attr[EAttrType.HP] = 1000f;
        attr[EAttrType.ATK] = 10f;
        attr[EAttrType.ATK_SPEED] = 0.1f;
        priest.InitializeBaseAttribut(attr);
        // At 0.9 units the enemy is almost touching the hero, so the beam starts right at its
        // body. The large HP pool lets it survive the whole 2 s.
        var enemy = w.Actor(4, new Vector3(0, 0, 0.9f), hp: 1e6f);
        priest.SetTarget(enemy);
        priest.EnterAttackState();

        w.Seconds(2f);

        // One beam for the whole fight. Its 0.25 s interval counts game frame time once per physics step
        // (about 1.7 steps a frame), so it hurts about every 0.15 s: 12 or 13 hits of 10 in 2 s.
        Assert.Single(w.Host.FindObjectsOfType<Bullet>(includeInactive: true));
        // Allows 11 to 14 hits of 10, one either side of the expected 12 or 13.
        Assert.InRange(1e6f - enemy.GetBaseAttrs(EAttrType.HP), 110f, 140f);
    }
}
