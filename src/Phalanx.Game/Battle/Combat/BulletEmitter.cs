/*
 * Turns an order to fire into its effect. Shoot stores the order and picks the delivery by
 * WeaponTP: a pooled Bullet, a pair of missiles, one held laser, or direct damage without a
 * projectile in NoRealNormalShoot. While IsAutoShoot is set, Tick repeats the stored order at each
 * AutoShootInterval until StopShoot clears it. Initialize supplies the owner, whose team decides
 * which units area fire looks for. Bullets and effects come from the BattleManager's pool, so the
 * held laser is checked by its pool token before it is touched.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A unit's weapon: decides how a shot is delivered (bullet, missiles, laser, hit-scan or area).</summary>
public class BulletEmitter : Component
{
    public const int FireBurnBuffId = 9013;

    public EWeapinTP WeaponTP = EWeapinTP.Normal;
    public EDamageTP DamageTP = EDamageTP.Normal;
    public string BulletTemplate = "";
    public string EmitEffect = "";
    public string EmitSound = "";
    public bool IsAutoShoot;
    public float AutoShootInterval;
    public BattleUnit? Target;
    public Vector3 Direction;
    public Vector3 TargetPos;
    public BattleUnit? mOwner;
    /// <summary>
    /// Set by Shoot and kept for the shots that AutoShoot repeats; writes go through
    /// DamageData.Swap.
    /// </summary>
    public DamageData? Damage
    {
        get => damage;
        private set => DamageData.Swap(ref damage, value);
    }

    private DamageData? damage;
    public float mLastShootTime;
    public bool mIsLaserEmitter;
    public Bullet? mLaserBullet;
    private long laserToken;
    public EChargerTP ChargerTP = EChargerTP.NOCharger;
    public int ChargerCapacity = 30;
    public float ReloadFixTime = 5f;
    public int mChargerCapacity = 30;
    public bool mIsOverHeat;
    public float mChargerFixItver;
    public float mChargerItver;
    public string AttackVFX = "";
    public SceneObject? mAttackVFX;
    public string ShootSFX = "";
    public AudioHandle? ShootSFXObj;
    public float ShootDisance;
    public bool AreaDamage;
    public AttackArea AreaTP = AttackArea.Sector;
    public float SectorAngle;
    public float Length;
    public float Width;
    /// <summary>
    /// Corners in the weapon's own frame; NowBox2DArea holds them in world space, worked out afresh
    /// for each box shot.
    /// </summary>
    public Vector3[] Box2DArea = new Vector3[4];
    public Vector3[] NowBox2DArea = new Vector3[4];
    public BulletEmitterEventer? OverHeatStar;
    public BulletEmitterEventer? OverHeatEnd;
    public BulletEmitterUpdater? ChargerUpdater;

    /// <summary>Trajectory of the bullet template, read at wake; a laser template makes a laser weapon.</summary>
    public EBulletTrajectory? BulletTrajectory;

    private static BattleManager? Bm => BattleManager.GetSingleton();

    protected override void OnWake()
    {
        // The magazine never runs in battle: every weapon fires without limit.
        ChargerTP = EChargerTP.NOCharger;
        // Seconds per round: 5 s for 30 rounds gives about 0.167. A zero capacity gives 0, which
        // ReloadUpdater takes as no refill.
        mChargerFixItver = ChargerCapacity > 0 ? ReloadFixTime / ChargerCapacity : 0f;
        // A BulletTrajectory set beforehand wins over the lookup in the BattleManager.
        if (!string.IsNullOrEmpty(BulletTemplate))
            mIsLaserEmitter = (BulletTrajectory ?? Bm?.TemplateTrajectory(BulletTemplate)) == EBulletTrajectory.LASER;
        if (WeaponTP is EWeapinTP.Gatling or EWeapinTP.Flmethrower or EWeapinTP.Shotgun)
        {
            // The box starts at the weapon and runs along +z: width 2 and length 5 give x from -1
            // to 1 and z from 0 to 5. These are the weapon types that fire through
            // NoRealNormalShoot.
            Box2DArea = new[]
            {
                new Vector3(-Width / 2, 0, 0), new Vector3(Width / 2, 0, 0),
                new Vector3(Width / 2, 0, Length), new Vector3(-Width / 2, 0, Length),
            };
            NowBox2DArea = new Vector3[4];
        }
    }

    public void Initialize(BulletEmitterEventer? aOverHeatStar, BulletEmitterEventer? aOverHeatEnd, BulletEmitterUpdater? aChargerUpdate, BattleUnit aOwner)
    {
        OverHeatStar = aOverHeatStar;
        OverHeatEnd = aOverHeatEnd;
        ChargerUpdater = aChargerUpdate;
        mOwner = aOwner;
        mIsOverHeat = false;
        mChargerItver = 0f;
        mChargerCapacity = ChargerCapacity;
    }

    public bool IsInReloading() => mIsOverHeat;
    public bool ChargerOpen() => ChargerTP != EChargerTP.NOCharger;

    protected override void Tick() => AutoShoot();

    public virtual void AutoShoot()
    {
        if (!IsAutoShoot) return;
        mLastShootTime += CommonDefine.DeltaTime;
        if (mLastShootTime < AutoShootInterval) return;
        // Restarts from zero instead of carrying the rest over, so one tick fires at most one
        // shot.
        mLastShootTime = 0f;
        // StopShoot leaves exactly this state, with neither a target nor a direction to fire at.
        if (Target == null && Direction == Vector3.Zero) return;
        if (Damage != null) Shoot(Direction, Damage, Target, TargetPos, IsAutoShoot, true);
    }

    private static bool Alive(BattleUnit? u) => u != null && u.Exists && (u is not BattleActor a || a.IsAlive());

    public virtual void Shoot(Vector3 aDir, DamageData aDamage, BattleUnit? aTarget, Vector3 aTargetPos, bool aIsAutoShoot, bool aIsNeedOffet)
    {
        // Stored first, because LaunchBullet, LaserShoot and NoRealNormalShoot read these fields,
        // and AutoShoot fires with them again.
        Direction = aDir;
        Damage = aDamage;
        Target = aTarget;
        IsAutoShoot = aIsAutoShoot;
        TargetPos = aTargetPos;
        // Tested before the switch, so a laser template makes a laser whatever WeaponTP was set
        // to.
        if (mIsLaserEmitter)
        {
            WeaponTP = EWeapinTP.Laser;
            LaserShoot(aTarget);
            return;
        }
        // The offset shifts the aim on a living target's body; without one it stays zero.
        var offset = aIsNeedOffet && Alive(aTarget) ? aTarget!.GetHitOffsetPosition() : Vector3.Zero;
        switch (WeaponTP)
        {
            case EWeapinTP.Normal:
            case EWeapinTP.Projectile_One_XYZ:
            case EWeapinTP.Projectile_One_XZ:
                NormalShoot(aDir, aTarget, offset, aTargetPos);
                break;
            case EWeapinTP.Laser:
                LaserShoot(aTarget);
                break;
            case EWeapinTP.Shotgun:
                SpawnMuzzle(Transform.Forward);
                NoRealNormalShoot(Direction, aTarget, Vector3.Zero, Vector3.Zero);
                break;
            case EWeapinTP.Gatling:
            case EWeapinTP.Flmethrower:
                NoRealNormalShoot(Direction, aTarget, Vector3.Zero, Vector3.Zero);
                break;
            case EWeapinTP.Projectile_Two_XZ:
                ProjectileTwoShoot(aDir, aTarget, offset, aTargetPos);
                break;
        }
    }

    private SceneObject? SpawnMuzzle(Vector3 facing)
    {
        if (string.IsNullOrEmpty(EmitEffect)) return null;
        var fx = Bm?.CreatePooledObject(EmitEffect);
        if (fx == null) return null;
        fx.Transform.Position = Transform.Position;
        if (facing.LengthSquared() > 1e-12f) fx.Transform.Forward = facing;
        fx.SetActive(true);
        return fx;
    }

    private Bullet? LaunchBullet(int projectPos, Vector3 aDir, BattleUnit? aTarget, Vector3 aOffset, Vector3 aTargetPos)
    {
        var bullet = Bm?.CreatePooledObject<Bullet>(BulletTemplate);
        if (bullet == null || Damage == null) return bullet;
        // Set before Initialize, because the missile set-up there reads ProjectPOS to choose its
        // side.
        bullet.ProjectPOS = projectPos;
        bullet.DamageTP = DamageTP;
        bullet.Initialize(Transform.Position, aDir, Damage, aTarget, aOffset, aTargetPos);
        return bullet;
    }

    public virtual void NormalShoot(Vector3 aDir, BattleUnit? aTarget, Vector3 aOffset, Vector3 aTargetPos)
    {
        LaunchBullet(-1, aDir, aTarget, aOffset, aTargetPos);
        // Only the muzzle effect depends on the view; the bullet is launched either way.
        if (SceneTools.IsInView(Bm?.MainCamera, Transform.Position)) SpawnMuzzle(Transform.Forward);
        if (!string.IsNullOrEmpty(EmitSound)) AudioMgr.PlayAt(EmitSound, Transform.Position);
    }

    public virtual void ProjectileTwoShoot(Vector3 aDir, BattleUnit? aTarget, Vector3 aOffset, Vector3 aTargetPos)
    {
        // Positions 1 and 2 turn a missile without YOffset to opposite sides, so the pair spreads.
        LaunchBullet(1, aDir, aTarget, aOffset, aTargetPos);
        LaunchBullet(2, aDir, aTarget, aOffset, aTargetPos);
        if (SceneTools.IsInView(Bm?.MainCamera, Transform.Position)) SpawnMuzzle(Transform.Forward);
        if (!string.IsNullOrEmpty(EmitSound)) AudioMgr.PlayAt(EmitSound, Transform.Position);
    }

    /// <summary>The held laser counts only while it is still the same pooled life that this emitter launched.</summary>
    private bool LaserAlive()
    {
        if (mLaserBullet == null) return false;
        var bm = Bm;
        if (bm == null || !mLaserBullet.IsActiveAndEnabled || bm.PoolTokenOf(mLaserBullet.SceneObject) != laserToken)
        {
            // Forgetting a stale laser lets LaserShoot launch a new one and keeps StopShoot from
            // returning a copy now in use elsewhere.
            mLaserBullet = null;
            return false;
        }
        return true;
    }

    public virtual void LaserShoot(BattleUnit? aTarget)
    {
        if (LaserAlive())
        {
            // A held laser just has its start moved. It keeps the target and damage of its launch,
            // and the muzzle effect and sound aren't repeated.
            mLaserBullet!.mStartPos = Transform.Position;
            return;
        }
        var bm = Bm;
        var bullet = bm?.CreatePooledObject<Bullet>(BulletTemplate);
        if (bullet != null && Damage != null)
        {
            mLaserBullet = bullet;
            // Read at launch, so that LaserAlive can later tell this life of the pooled object
            // from the next.
            laserToken = bm!.PoolTokenOf(bullet.SceneObject);
            bullet.DamageTP = DamageTP;
            bullet.ProjectPOS = -1;
            // The zero direction leaves the heading to the target; without a living one the bullet
            // gets no velocity.
            bullet.Initialize(Transform.Position, Vector3.Zero, Damage, aTarget, Vector3.Zero, Vector3.Zero);
        }
        SpawnMuzzle(Direction);
        if (!string.IsNullOrEmpty(EmitSound)) AudioMgr.PlayAt(EmitSound, Transform.Position);
    }

    public virtual void NoRealNormalShoot(Vector3 aDir, BattleUnit? aTarget, Vector3 aOffset, Vector3 aTargetPos)
    {
        var bm = Bm;
        // One attack effect is made on the first shot, attached to the weapon and kept. Later
        // shots turn it and show it again after StopShoot has hidden it.
        if (mAttackVFX == null || mAttackVFX.IsDestroyed)
        {
            mAttackVFX = null;
            if (!string.IsNullOrEmpty(AttackVFX) && bm != null)
            {
                mAttackVFX = bm.CreatePooledObject(AttackVFX);
                if (mAttackVFX != null)
                {
                    mAttackVFX.Transform.SetParent(Transform, keepWorld: false);
                    mAttackVFX.Transform.LocalPosition = Vector3.Zero;
                }
            }
        }
        else
        {
            if (aDir.LengthSquared() > 1e-12f) mAttackVFX.Transform.Forward = aDir;
            if (!mAttackVFX.ActiveSelf) mAttackVFX.SetActive(true);
        }
        if (!string.IsNullOrEmpty(EmitSound)) AudioMgr.PlayAt(EmitSound, Transform.Position);
        if (!string.IsNullOrEmpty(ShootSFX))
        {
            // The handle is kept, so a sound that StopShoot paused is played again instead of a
            // new one being made.
            if (ShootSFXObj == null) ShootSFXObj = AudioMgr.PlayAttached(ShootSFX, Transform);
            else if (!ShootSFXObj.IsPlaying) ShootSFXObj.Play();
        }
        // The effect and sounds above play even when there is no damage to deal.
        if (bm == null || Damage == null) return;
        // A weapon without an owner fires as team 0.
        var ownTeam = mOwner?.Team ?? 0;
        if (AreaDamage)
        {
            var hit = bm.RentUnitList();
            if (AreaTP == AttackArea.Sector)
            {
                bm.GetSectorEnemyUnits(Transform.Position, Direction, ShootDisance, SectorAngle, ownTeam, hit);
                foreach (var u in hit)
                {
                    // The burn is added in the sector shape and for BattleActors. An owner that
                    // isn't a BattleActor gives null for both arguments.
                    if (DamageTP == EDamageTP.Fire && u is BattleActor a)
                        a.AddDotBuff(FireBurnBuffId, (mOwner as BattleActor)?.BaseAttrs, mOwner as BattleActor);
                    u.Hurt(Damage, DamageTP, Vector3.Zero);
                }
            }
            else
            {
                // Turns the box from +z onto the firing direction, then moves it to the weapon:
                // firing along +x from (10, 0, 0), the corner (1, 0, 5) lands at (15, 0, -1).
                var rot = Geometry.FromToRotation(Vector3.UnitZ, Direction);
                for (int i = 0; i < 4; i++) NowBox2DArea[i] = Transform.Position + Vector3.Transform(Box2DArea[i], rot);
                bm.GetBox2DEnemyUnits(NowBox2DArea, ownTeam, hit);
                foreach (var u in hit) u.Hurt(Damage, DamageTP, Vector3.Zero);
            }
            // The rented list goes back after either shape, before the early return.
            bm.ReturnUnitList(hit);
            return;
        }
        if (!Alive(Target)) return;
        // Measured over the ground, so a height difference doesn't count against ShootDisance; the
        // same length limits both rays below.
        var d = SceneTools.DistanceXZ(Transform.Position, Target!.Transform.Position);
        if (d > ShootDisance) return;
        // The line is tested from the weapon and again from the target back; an environment hit on
        // either ray stops the damage.
        if (BlockedByEnvironment(Transform.Position, Direction, d)) return;
        if (BlockedByEnvironment(Target.Transform.Position, -Direction, d)) return;
        Target.Hurt(Damage, DamageTP, Vector3.Zero);
    }

    // One hit list for every emitter of the run: each unit carries an emitter, and a list of its own grew on its
    // first blocked shot.
    private static readonly HostState<List<RaycastHit>> hitLists = new();

    /// <summary>Makes the run's hit list with room for <paramref name="hits"/> hits, before a fight's shots grow it.</summary>
    public static void ReserveHits(int hits) => hitLists.Value.EnsureCapacity(hits);

    /// <summary>
    /// Units in the way don't block, just colliders tagged as environment. The hit list is shared
    /// by the emitters of a run, so its content must be used before the next cast.
    /// </summary>
    private bool BlockedByEnvironment(Vector3 from, Vector3 dir, float length)
    {
        var hits = hitLists.Value;
        PhysicsWorld.Of(Host).RaycastAll(from, dir, hits, length, Layers.AllLayers, TriggerQuery.Ignore);
        foreach (var hit in hits)
            if (hit.Collider.CompareTag(BattleUnit.EnvironmentTag)) return true;
        return false;
    }

    public virtual void StopShoot()
    {
        IsAutoShoot = false;
        // With direction and target cleared, AutoShoot has nothing to fire at even if auto fire is
        // switched on again before the next order.
        Direction = Vector3.Zero;
        Target = null;
        if (mIsLaserEmitter && LaserAlive())
        {
            // Returned to the pool only after LaserAlive has confirmed that it is still this
            // weapon's beam.
            Bm?.DestroyPooledObject(mLaserBullet!.SceneObject);
        }
        mLaserBullet = null;
        if (WeaponTP is EWeapinTP.Gatling or EWeapinTP.Flmethrower or EWeapinTP.Shotgun)
        {
            // Hidden and paused rather than given back, since NoRealNormalShoot picks both up
            // again on the next shot.
            if (mAttackVFX != null && !mAttackVFX.IsDestroyed) mAttackVFX.SetActive(false);
            ShootSFXObj?.Pause(0.02f);
        }
    }

    /// <summary>One reload step; the magazine is off in battle, so this does nothing there.</summary>
    public void ReloadUpdater()
    {
        if (ChargerTP == EChargerTP.NOCharger) return;
        // This charger type refills only after overheating.
        if (ChargerTP == EChargerTP.NotAutoCharger && !mIsOverHeat) return;
        if (mChargerCapacity >= ChargerCapacity) return;
        mChargerItver += CommonDefine.DeltaTime;
        // Adds as many rounds as the time allows and keeps the rest: 0.4 s at 0.167 s a round
        // gives two rounds and leaves about 0.067 s.
        while (mChargerFixItver > 0f && mChargerItver >= mChargerFixItver && mChargerCapacity < ChargerCapacity)
        {
            mChargerItver -= mChargerFixItver;
            mChargerCapacity++;
            ChargerUpdater?.Invoke(mIsOverHeat, mChargerCapacity, ChargerCapacity);
        }
        // Reaching full ends the overheat and calls OverHeatEnd once, as later calls return early
        // while the magazine stays full.
        if (mChargerCapacity >= ChargerCapacity)
        {
            mChargerCapacity = ChargerCapacity;
            mIsOverHeat = false;
            OverHeatEnd?.Invoke();
        }
    }
}
