using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Scene;
using Phalanx.Game.Tests.Battle;

namespace Phalanx.Game.Tests.Review;

public class S28PooledTurretTests
{
    // A flame-throwing turret (continuous weapon with a muzzle flame) built by the pool, as the heroes' summons are.
    private static void RegisterTurret(BattleWorld w)
    {
        w.RegisterEffect("Flame");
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

    private static MachineGun Summon(BattleWorld w, float lifeTime)
    {
        var obj = w.Manager.CreatePooledObject("FlameTurret")!;
        var gun = obj.GetComponent<MachineGun>()!;
        gun.Team = 5;
        gun.LifeTime = lifeTime;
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
        w.Seconds(0.5f);
        Assert.True(w.Manager.IsParked(first.SceneObject)); // its working time is over: back in the pool

        // The next summon takes the same copy; a new turret has no flame until it fires.
        var second = Summon(w, 1f);
        Assert.Same(first, second);
        var leftOver = second.Emitters[0].mAttackVFX;
        Assert.False(leftOver is { IsDestroyed: false, ActiveInHierarchy: true },
            "the muzzle flame of the turret's previous summon burns as soon as it comes out of the pool");
    }

    [Fact]
    public void A_turret_taken_again_from_the_pool_faces_as_a_new_one_until_it_finds_a_target()
    {
        using var w = new BattleWorld();
        RegisterTurret(w);
        var enemy = w.Actor(6, new Vector3(3, 0, 0), hp: 1e9f);
        var first = Summon(w, 1f);
        var fresh = first.Transform.Rotation;
        w.Seconds(1.3f);
        Assert.True(w.Manager.IsParked(first.SceneObject));
        Assert.NotEqual(fresh, first.Transform.Rotation); // it turned to face the enemy

        enemy.SceneObject.SetActive(false);
        var second = Summon(w, 1f);
        Assert.Same(first, second);
        w.Frames(2); // nothing to aim at
        Assert.Equal(fresh, second.Transform.Rotation);
    }
}
