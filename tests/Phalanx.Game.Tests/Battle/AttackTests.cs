/*
 * Checks when a unit's normal and skill weapons fire and how much damage their bullets bring, by
 * stepping a BattleWorld and reading the target's base HP. Duel returns a shooter that is already
 * attacking, while SkillShooter returns one with a second emitter for skill bullets and no target
 * yet. The tests then change attributes, rotations or skill rows, run some time and compare HP
 * with a total worked out from attack and shot count. Frames last 1/30 s, so the time windows are
 * chosen to end a little after the interval that matters.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Battle;

public class AttackTests
{
    /// <summary>A shooter at the origin attacking a target 5 units along +x with instant straight bullets.</summary>
    private static (BattleWorld w, BattleActor shooter, BattleActor target) Duel(float atkSpeed = 0.5f, Action<BattleActor>? setup = null)
    {
        // At 300 units a second a bullet covers 10 units in one 1/30 s frame, so it crosses the 5
        // units to the target without a flight time that would blur the shot count.
        var w = new BattleWorld();
        w.BulletTemplate("Shot", b => { b.StartVelocity = 300f; b.MaxVelocity = 300f; });
        var shooter = w.Actor(1, Vector3.Zero, atk: 100f, atkSpeed: atkSpeed, bullet: "Shot", setup: setup);
        // The health outlasts the longest test: even 450 critical shots of 200 would take only
        // 90000.
        var target = w.Actor(2, new Vector3(5, 0, 0), hp: 100000f);
        shooter.SetTarget(target);
        // The target is set first, so the attack state begins with something to shoot at.
        shooter.EnterAttackState();
        return (w, shooter, target);
    }

    [Fact]
    public void A_unit_in_attack_shoots_once_per_attack_interval_and_not_outside_attack()
    {
        var (w, shooter, target) = Duel(atkSpeed: 0.5f);
        using var _ = w;
        var shots = new List<float>();
        var last = target.GetBaseAttrs(EAttrType.HP);
        // 95 frames are about 3.17 s. Intervals of 0.5 s end at 0.5, 1.0 and so on up to 3.0,
        // which makes six shots; a shot fired on entering the state would make seven.
        for (int f = 0; f < 95; f++)
        {
            w.Frames(1);
            var hp = target.GetBaseAttrs(EAttrType.HP);
            // A drop in HP within one frame counts as one shot. Two bullets landing together would
            // show up as a single entry of 200 and fail the check of 100 per shot.
            if (hp < last) shots.Add(last - hp);
            last = hp;
        }
        Assert.Equal(6, shots.Count);
        Assert.All(shots, s => Assert.Equal(100f, s, 3));

        shooter.StopAttack();
        // Two seconds would hold four more intervals, so unchanged HP shows that the firing
        // stopped and not merely that no shot was due.
        w.Seconds(2f);
        Assert.Equal(last, target.GetBaseAttrs(EAttrType.HP));
        Assert.Equal(EActorState.IDLE, shooter.GetState());
        Assert.Null(shooter.GetTarget());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attacker_turned_away_between_frames_faces_its_unmoved_target_again(bool byItsCarrier)
    {
        var (w, shooter, _) = Duel();
        using var _w = w;
        // The shooter gets time to face its target first. A dot product above 0.999 means within
        // about 2.6 degrees of +x.
        w.Frames(2);
        Assert.True(Vector3.Dot(shooter.Transform.Forward, Vector3.UnitX) > 0.999f);

        if (byItsCarrier)
        {
            // Its own rotation stays as it was; the world turns under it.
            var carrier = w.Headless.Host.CreateObject("carrier");
            shooter.Transform.SetParent(carrier.Transform, keepWorld: true);
            // The carrier turns after the shooter was attached, so only the shooter's world facing
            // changes. Code that watched just its local rotation would miss this turn.
            carrier.Transform.Rotation = Transform.LookRotation(-Vector3.UnitZ);
        }
        else shooter.Transform.Rotation = Transform.LookRotation(-Vector3.UnitZ);
        // A single frame has to undo the quarter turn from -z to +x.
        w.Frames(1);
        Assert.True(Vector3.Dot(shooter.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Theory]
    // buff attack, crit limit, expected damage of every shot
    [InlineData(20f, 0f, 120f)]
    [InlineData(0f, 1f, 200f)]
    [InlineData(20f, 1f, 240f)]
    public void Shots_carry_the_effective_attack_and_the_critical_rule(float buffAtk, float critLimit, float expected)
    {
        var (w, shooter, target) = Duel();
        using var _ = w;
        shooter.BuffAttrs[EAttrType.ATK] = buffAtk;
        // Buff attack adds to the base 100, and a CRIT_LIMIT of 1 makes the shots critical at the
        // CRIT_DAMAGE of 2 that Actor sets, so the last case gives (100 + 20) × 2 = 240.
        shooter.BuffAttrs[EAttrType.CRIT_LIMIT] = critLimit;
        // Two intervals of 0.5 s fit in, and the remaining 0.05 s leaves room for the second
        // bullet to land.
        w.Seconds(1.05f);
        Assert.Equal(100000f - 2 * expected, target.GetBaseAttrs(EAttrType.HP), 2);
        Assert.Equal(critLimit > 0, shooter.mDamageData.IsCrited);
    }

    [Fact]
    public void A_critical_chance_of_a_quarter_makes_about_one_shot_in_four_double()
    {
        var (w, shooter, target) = Duel(atkSpeed: 0.1f);
        using var _ = w;
        shooter.BaseAttrs[EAttrType.CRIT_RATE] = 0.25f;
        int crits = 0, shots = 0;
        var last = target.GetBaseAttrs(EAttrType.HP);
        // 1200 frames are 40 s. A 0.1 s interval takes three or four whole frames, which gives 400
        // or 300 shots, hence the wide range accepted below.
        for (int f = 0; f < 1200; f++)
        {
            w.Frames(1);
            var hp = target.GetBaseAttrs(EAttrType.HP);
            // A plain shot takes 100 and a critical one 200, so 150 separates them as long as no
            // two bullets land in the same frame.
            if (hp < last) { shots++; if (last - hp > 150f) crits++; }
            last = hp;
        }
        Assert.InRange(shots, 250, 450);
        // With 300 shots the standard deviation of the share is about 0.025, so the bounds lie
        // roughly three deviations either side of 0.25.
        Assert.InRange(crits / (float)shots, 0.17f, 0.33f);
    }

    [Fact]
    public void An_attack_skill_that_starts_suppresses_that_intervals_shot()
    {
        var (w, shooter, target) = Duel(atkSpeed: 0.5f);
        using var _ = w;
        w.Element(1, ESkillBehavior.ANIMATION, triggerTime: 0.2f).AnimationID = 9;
        // The skill starts on an attack interval, and its 100 s cooldown keeps it from starting
        // again, which leaves the second interval to the normal weapon.
        w.Skill(1, ESkillTriggerType.ATK_INTERVAL, elements: "1", cd: 100f, atkNum: 1);
        shooter.AddSkill(1);

        // The first interval ends at 0.5 s and goes to the skill, so HP is untouched. The next
        // ends at 1.0 s and brings one normal shot, 100000 - 100 = 99900.
        w.Seconds(0.55f);
        Assert.Equal(100000f, target.GetBaseAttrs(EAttrType.HP));
        w.Seconds(0.5f);
        Assert.Equal(99900f, target.GetBaseAttrs(EAttrType.HP), 2);
    }

    // A unit of attack 100 with a skill gun that shoots straight bullets of the template named.
    private static (BattleActor Shooter, BulletEmitter Gun) SkillShooter(BattleWorld w, string bullet)
    {
        var skillGun = new BulletEmitter { BulletTemplate = bullet, BulletTrajectory = EBulletTrajectory.LINE };
        // The emitter is handed over in setup, which Actor runs before the unit joins its scene
        // object. The gun itself can be attached and initialised only afterwards, because it hangs
        // on the shooter's transform.
        var shooter = w.Actor(1, Vector3.Zero, atk: 100f, setup: a => a.SkillEmitter = skillGun);
        w.Host.CreateObject("skillgun", shooter.Transform).AddComponent(skillGun);
        skillGun.Initialize(null, null, null, shooter);
        return (shooter, skillGun);
    }

    [Fact]
    public void A_skill_bullet_deals_its_fraction_of_attack_plus_its_fixed_damage()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("SkillShot", b => { b.StartVelocity = 300f; b.MaxVelocity = 300f; });
        var (shooter, skillGun) = SkillShooter(w, "SkillShot");
        var target = w.Actor(2, new Vector3(5, 0, 0));
        shooter.SetTarget(target);
        var e = w.Element(5, ESkillBehavior.SHOOT_BULLET);
        // The expected damage is 1.5 × 100 + 20 = 170, which leaves 830 of the 1000 HP Actor gives
        // by default.
        e.PercentageDamage = 1.5f;
        e.FixDamage = 20f;
        w.Skill(5, ESkillTriggerType.POSITIVE, elements: "5");
        shooter.AddSkill(5);

        shooter.UseSkill(5);
        w.Seconds(0.3f);

        Assert.Equal(830f, target.GetBaseAttrs(EAttrType.HP), 2);
        // The skill gun holds a damage record apart from the unit's normal one, so a cast does not
        // overwrite what normal shots carry.
        Assert.NotSame(shooter.mDamageData, skillGun.Damage);
        Assert.True(skillGun.Damage!.IsFromSkill);
    }

    [Fact]
    public void A_skill_bullet_in_flight_keeps_its_casts_damage_and_its_record_is_reused_only_after_it_lands()
    {
        using var w = new BattleWorld();
        // At 10 units a second the 15 units take about 1.5 s, so bullets cast 0.3 s apart are in
        // the air together. Range and life are well above that, so none expires on the way.
        w.BulletTemplate("SlowShot", b => { b.StartVelocity = 10f; b.MaxVelocity = 10f; b.LifeRange = 100f; b.LifeTime = 10f; });
        var (shooter, skillGun) = SkillShooter(w, "SlowShot");
        var target = w.Actor(2, new Vector3(15, 0, 0));
        shooter.SetTarget(target);
        w.Element(5, ESkillBehavior.SHOOT_BULLET).PercentageDamage = 1f;
        w.Skill(5, ESkillTriggerType.POSITIVE, elements: "5");
        shooter.AddSkill(5);

        var records = new List<DamageData?>();
        void Cast(float atk)
        {
            // Attack changes before the cast, and the wait lets the bullet leave the gun before
            // the gun's record is noted.
            shooter.BaseAttrs[EAttrType.ATK] = atk;
            shooter.UseSkill(5);
            w.Seconds(0.3f);
            records.Add(skillGun.Damage);
        }

        // Three casts at different attacks, each while the bullets before it still fly.
        Cast(100f);
        Cast(300f);
        Cast(10f);
        Assert.Equal(3, records.Distinct().Count());
        w.Seconds(2.5f);
        // If the bullets shared one record, all three would land with the last attack and take 30.
        // Separate records take 100 + 300 + 10 = 410.
        Assert.Equal(1000f - 100f - 300f - 10f, target.GetBaseAttrs(EAttrType.HP), 2);

        // Every bullet has landed: the next cast takes back a record that only landed bullets had held, not the one
        // the emitter still keeps from the last cast.
        Cast(10f);
        Assert.Contains(records[3], records.Take(2));
    }

    [Fact]
    public void The_skill_weapon_fires_at_its_own_interval_for_its_time_then_the_normal_weapon_returns()
    {
        using var w = new BattleWorld();
        w.BulletTemplate("Shot", b => { b.StartVelocity = 300f; b.MaxVelocity = 300f; });
        var skillGun = new BulletEmitter { BulletTemplate = "Shot", BulletTrajectory = EBulletTrajectory.LINE };
        // An attack interval of 100 s keeps the normal weapon silent for the whole test, so the
        // damage counted below comes from the skill weapon.
        var shooter = w.Actor(1, Vector3.Zero, atk: 10f, atkSpeed: 100f, bullet: "Shot", setup: a => a.SkillEmitter = skillGun);
        w.Host.CreateObject("skillgun", shooter.Transform).AddComponent(skillGun);
        var target = w.Actor(2, new Vector3(5, 0, 0));
        shooter.SetTarget(target);
        shooter.EnterAttackState();
        var e = w.Element(6, ESkillBehavior.CHANGE_WEAPON);
        e.RemainTime = 1f;
        e.ShootItv = 0.3f;
        w.Skill(6, ESkillTriggerType.POSITIVE, elements: "6");
        shooter.AddSkill(6);

        shooter.UseSkill(6);
        w.Seconds(1.5f);

        Assert.False(shooter.UseSkillWeapon);
        // Within the 1 s of the changed weapon, shots at 0.3 s intervals fall at 0.3, 0.6 and 0.9
        // s, so three shots of 10 land.
        Assert.Equal(1000f - 3 * 10f, target.GetBaseAttrs(EAttrType.HP), 2);
        // Unlike a skill bullet, the changed weapon's shots leave their mark in the unit's own
        // damage record.
        Assert.True(shooter.mDamageData.IsFromSkill);
    }
}
