/*
 * Implements objects that skills place in a battle: attribute zones, mines, a delayed strike, a
 * fire wall with its launcher, and a following effect. Most derive from TargetAble: SetTarget
 * reads the shared argument array and starts a use, Tick advances it, and Restore clears it and
 * returns the object to the pool. LandmineTrap configures LandmineObj directly, while TmodeFireObj
 * writes its sizes into TmodeFireWall and then calls that wall's SetTarget. SpecialArea stands
 * apart: it works from its fields, fixes its ratio in OnStart and destroys itself at the end.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Base of the skill objects a skill element spawns; configured by one call.</summary>
public class TargetAble : Component
{
    /// <summary>[0] attributes or none, [1] the target actor or none, [2] the caster, [3] the element row, [4] a boxed duration bonus.</summary>
    public virtual void SetTarget(object?[] args) { }

    /// <summary>
    /// These readers turn a short array or an element of another type into null instead of
    /// throwing, so callers have to handle null. The array itself must not be null.
    /// </summary>
    protected static BattleAttribute? AttrArg(object?[] a) => a.Length > 0 ? a[0] as BattleAttribute : null;
    protected static BattleActor? TargetArg(object?[] a) => a.Length > 1 ? a[1] as BattleActor : null;
    protected static BattleActor? CasterArg(object?[] a) => a.Length > 2 ? a[2] as BattleActor : null;

    protected static BattleManager? Bm => BattleManager.GetSingleton();

    /// <summary>
    /// Does nothing when there is no battle manager.
    /// </summary>
    protected void BackToPool() => Bm?.DestroyPooledObject(SceneObject);

    /// <summary>The yaw from the world forward axis to <paramref name="dir"/> on the ground.</summary>
    protected static Quaternion YawTo(Vector3 dir)
    {
        // Height is dropped so the result only turns about the vertical. A direction pointing
        // straight up or down leaves almost no length, and normalising that would give NaN, hence
        // the identity fallback.
        dir.Y = 0f;
        return dir.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(dir)) : Quaternion.Identity;
    }
}

/// <summary>A skill zone: heals or hurts, or shifts one attribute of, the units inside for its life.</summary>
public class SpecialArea : Component
{
    public int BelongSkillID;
    public float LifeTime = 5f;
    /// <summary>
    /// At zero, the HP mode pulses on every tick.
    /// </summary>
    public float Interval;
    public float Range = 10f;
    public bool BuffOrDebuff = true;
    public EAttrType Attribute = EAttrType.HP;
    public float FormulaParm1 = 18f;
    public float FormulaParm2 = 15f;
    public int TeamID;
    public BattleActor? Belong;
    /// <summary>
    /// Units found inside by the last DoEffect; the actors among them currently carry the attribute
    /// shift. The HP mode leaves it empty.
    /// </summary>
    public List<BattleUnit> mIncludedUnits = new();
    public float mCurLifeTime;
    public float mCurIntervalTime;
    public float mRatio;

    private float Sign => BuffOrDebuff ? 1f : -1f;

    protected override void OnStart()
    {
        mIncludedUnits.Clear();
        mCurLifeTime = 0f;
        mCurIntervalTime = 0f;
        // The ratio is cut to three decimals: 18 * 0.30103 + 15 is 20.41854, times 10 truncates to
        // 204, and dividing by 1000 gives 0.204. It is computed once, so both parameters must be
        // set before OnStart.
        mRatio = MathF.Truncate((FormulaParm1 * 0.30103f + FormulaParm2) * 10f) / 1000f;
    }

    /// <summary>
    /// Picks allies for a buff and enemies for a debuff. DoEffect keeps the returned list until the
    /// next tick, so it must not be one that other code refills. Without a manager the list is
    /// empty, which makes DoEffect treat everyone as having left.
    /// </summary>
    private List<BattleUnit> Concerned()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return new List<BattleUnit>();
        return BuffOrDebuff ? bm.GetAllyInRange(Transform.Position, TeamID, Range) : bm.GetEnemiesInRange(Transform.Position, TeamID, Range);
    }

    protected override void Tick()
    {
        mCurLifeTime += CommonDefine.DeltaTime;
        if (mCurLifeTime < LifeTime)
        {
            DoHP();
            DoEffect();
            return;
        }
        // Units still inside at the end must lose the shift here, as no later DoEffect will see
        // them leave. HP pulses are not taken back.
        if (Attribute != EAttrType.HP)
            foreach (var u in mIncludedUnits)
                if (u is BattleActor a && a.Exists) TakeBack(a);
        mIncludedUnits.Clear();
        Host.Destroy(SceneObject);
    }

    /// <summary>
    /// Give and TakeBack must mirror each other so that the shift cancels out: with a base of 50
    /// and a ratio of 0.204, a buff adds 10.2 and later removes 10.2. Changing Attribute,
    /// BuffOrDebuff or mRatio while units are inside would leave a remainder.
    /// </summary>
    private void Give(BattleActor a) => a.BuffAttrs[Attribute] += Sign * a.BaseAttrs[Attribute] * mRatio;
    private void TakeBack(BattleActor a) => a.BuffAttrs[Attribute] -= Sign * a.BaseAttrs[Attribute] * mRatio;

    /// <summary>
    /// Pulses once per Interval, with the first pulse one interval after the start. The amount is a
    /// share of base HP_MAX, not of current HP: 1000 at a ratio of 0.204 gives 204, added or
    /// subtracted by Sign.
    /// </summary>
    public void DoHP()
    {
        if (Attribute != EAttrType.HP) return;
        mCurIntervalTime += CommonDefine.DeltaTime;
        if (mCurIntervalTime < Interval) return;
        mCurIntervalTime = 0f;
        foreach (var u in Concerned())
        {
            if (u is not BattleActor a) continue;
            a.EnterBattle();
            a.BuffAttrs[EAttrType.HP] += Sign * a.BaseAttrs[EAttrType.HP_MAX] * mRatio;
        }
    }

    /// <summary>
    /// Applies the shift only on entry and exit, by comparing this tick's units with the last. If A
    /// and B were inside and now B and C are, A is taken back, C is given, and B is untouched, so
    /// nothing stacks.
    /// </summary>
    public void DoEffect()
    {
        if (Attribute == EAttrType.HP) return;
        var now = Concerned();
        foreach (var u in mIncludedUnits)
            if (!now.Contains(u) && u is BattleActor a && a.Exists) TakeBack(a);
        foreach (var u in now)
            if (!mIncludedUnits.Contains(u) && u is BattleActor a) Give(a);
        // Replaced only after both loops, since each of them needs the previous list.
        mIncludedUnits = now;
    }
}

/// <summary>Settings a mine gets from the trap that lays it.</summary>
public sealed class LandmineData
{
    public int Team;
    public float BombCheckR;
    public float BombR;
    public float LifeTime;
}

/// <summary>Lays a row of mines ahead of the caster, one every <see cref="AppearItv"/> seconds.</summary>
public class LandmineTrap : TargetAble
{
    public int mNum;
    public float mCurTimer;
    public int mState;
    public LandmineData? mLandmineData;
    public DamageData? mDamageData;
    public Vector3 mSelfPos;
    public Vector3 mSelfForward;
    public string LandmineObj = "Trap_MineCharge";
    public int Num = 3;
    public float AppearItv = 0.5f;
    public float AppearR = 2f;
    public float BombCheckR = 1f;
    public float BombR = 2.5f;
    public float LifeTime = 15f;

    public override void SetTarget(object?[] args)
    {
        var caster = CasterArg(args);
        // Without a caster there is no position, team or fallback attack to use, so the trap is
        // not armed.
        if (caster == null) return;
        var attr = AttrArg(args) ?? caster.BaseAttrs;
        // One DamageData is shared by reference among the mines of this cast; Restore drops only
        // the trap's own reference to it.
        mDamageData = new DamageData { DamageValue = attr[EAttrType.ATK], ValueOrPercentage = true, IsFromSkill = true, Source = caster };
        mLandmineData = new LandmineData { Team = caster.Team, BombCheckR = BombCheckR, BombR = BombR, LifeTime = LifeTime };
        mSelfPos = caster.Transform.Position;
        mSelfForward = caster.Transform.Forward;
        mNum = 0;
        mCurTimer = 0f;
        mState = 1;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        if (mCurTimer >= AppearItv)
        {
            CreateLandmine();
            mNum += 1;
            // Resetting to zero drops any overshoot, so a long frame lays one mine, not several.
            mCurTimer = 0f;
        }
        if (mNum >= Num) Restore();
    }

    public void CreateLandmine()
    {
        // Each mine draws its own point around this same centre, which does not advance with mNum.
        var centre = mSelfPos + mSelfForward * AppearR;
        var p = SceneTools.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(AppearR, centre));
        // The type argument is the mine class, while the argument in brackets is the string field
        // of the same name, holding the pool key.
        var mine = Bm?.CreatePooledObject<LandmineObj>(LandmineObj);
        if (mine == null || mLandmineData == null) return;
        mine.mDamageData = mDamageData;
        mine.mTeam = mLandmineData.Team;
        mine.BombCheckR = mLandmineData.BombCheckR;
        mine.BombR = mLandmineData.BombR;
        mine.LifeTime = mLandmineData.LifeTime;
        mine.mState = 1;
        mine.mCurTimer = 0f;
        mine.Transform.Position = p;
    }

    public void Restore()
    {
        mState = 0;
        mNum = 0;
        mCurTimer = 0f;
        mDamageData = null;
        mLandmineData = null;
        BackToPool();
    }
}

/// <summary>A mine: blows up under the first enemy that comes near, hurting every enemy in its blast.</summary>
public class LandmineObj : Component
{
    public float BombCheckR = 1f;
    public float BombR = 2.5f;
    public float LifeTime = 15f;
    public string BombHitVfx = "";
    public EDamageTP DamageTP = EDamageTP.Bomb;
    public int mTeam;
    public DamageData? mDamageData;
    public int mState;
    public float mCurTimer;

    /// <summary>
    /// Arms the mine from a settings object. CreateLandmine writes the same fields itself, so a new
    /// setting has to be added in both places.
    /// </summary>
    public void InitData(DamageData tData, LandmineData tLandmineData)
    {
        mDamageData = tData;
        mTeam = tLandmineData.Team;
        BombCheckR = tLandmineData.BombCheckR;
        BombR = tLandmineData.BombR;
        LifeTime = tLandmineData.LifeTime;
        mState = 1;
        mCurTimer = 0f;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        // Expiry is tested before the search, so a mine past its lifetime disappears without
        // exploding.
        if (mCurTimer > LifeTime) { Restore(); return; }
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var here = Transform.Position;
        // The small radius is only the trigger; the victims come from the second, wider search.
        if (bm.GetEnemiesInRange(here, mTeam, BombCheckR).Count == 0) return;
        var hit = bm.GetEnemiesInRange(here, mTeam, BombR);
        if (hit.Count > 0) Bomb(hit);
    }

    public void Bomb(List<BattleUnit> units)
    {
        if (mDamageData != null)
            foreach (var u in units) u.Hurt(mDamageData, DamageTP, Vector3.Zero);
        if (!string.IsNullOrEmpty(BombHitVfx) && BattleManager.GetSingleton()?.CreatePooledObject(BombHitVfx) is { } fx)
        {
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Quaternion.Identity;
        }
        Restore();
    }

    /// <summary>
    /// Setting mState to 0 stops Tick until the mine is armed again. Radii, lifetime and effect
    /// name keep their values, so whoever lays it next must overwrite what should differ.
    /// </summary>
    public void Restore()
    {
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
        mTeam = 0;
        mDamageData = null;
        mState = 0;
        mCurTimer = 0f;
    }
}

/// <summary>A strike that follows its target for a moment, then hits everything of other teams around it once.</summary>
public class LineRaysTrap : TargetAble
{
    public BattleActor? mTarget;
    public float mDelayTime = 1.2f;
    public float mDelayDestoryTime = 0.6f;
    public float mDamageAreaR = 1.5f;
    public int mTeam = -1;
    public int mState;
    public float mCurTimer;
    public DamageData? mDamageData;

    public override void SetTarget(object?[] args)
    {
        var caster = CasterArg(args);
        mTarget = TargetArg(args);
        // A strike without a caster still runs, with team -1 and no damage source.
        mTeam = caster?.Team ?? -1;
        mState = 1;
        mCurTimer = 0f;
        mDamageData = new DamageData { DamageValue = 1f, ValueOrPercentage = false, IsFromSkill = true, Source = caster };
        if (mTarget != null && mTarget.Exists) Transform.Position = mTarget.Transform.Position;
    }

    protected override void Tick()
    {
        switch (mState)
        {
            case 1:
                if (mTarget != null && mTarget.Exists) Transform.Position = mTarget.Transform.Position;
                mCurTimer += CommonDefine.DeltaTime;
                // Leaves the hit to the next tick, at the position copied above, since state 2
                // does not follow the target.
                if (mCurTimer >= mDelayTime) mState = 2;
                break;
            case 2:
                var bm = Bm;
                if (bm != null && mDamageData != null)
                    foreach (var u in bm.GetEnemiesInRange(Transform.Position, mTeam, mDamageAreaR)) u.Hurt(mDamageData, EDamageTP.Normal, Vector3.Zero);
                mState = 3;
                // The timer is reused, so it must restart here for the linger time to be counted
                // in full.
                mCurTimer = 0f;
                break;
            case 3:
                mCurTimer += CommonDefine.DeltaTime;
                if (mCurTimer >= mDelayDestoryTime) Restore();
                break;
        }
    }

    public void Restore()
    {
        mTarget = null;
        mCurTimer = 0f;
        mDamageData = null;
        mTeam = -1;
        mState = 0;
        BackToPool();
    }
}

/// <summary>Launches a fire wall ahead of the caster after <see cref="FireDelayTime"/> seconds.</summary>
public class TmodeFireObj : TargetAble
{
    public string FlyVFX = "";
    public string FirewallVFX = "Obj_FireWallBurn";
    public float FireDelayTime = 2f;
    public float mDistance = 4f;
    public float mDurTime = 5f;
    public float Length = 2f;
    public float Width = 6f;
    public float mCurTimer;
    public int mState;
    public BattleAttribute? mAttrib;
    public BattleActor? mTarget;
    public BattleActor? mSelf;

    public override void SetTarget(object?[] args)
    {
        mAttrib = AttrArg(args);
        mTarget = TargetArg(args);
        mSelf = CasterArg(args);
        if (mSelf != null)
        {
            // Only the launcher and its FlyVFX use this spot. The wall works out its own from the
            // caster when it launches, so it follows a caster who moved during the delay.
            Transform.Position = mSelf.Transform.Position + mSelf.Transform.Forward * mDistance;
            if (!string.IsNullOrEmpty(FlyVFX) && Bm?.CreatePooledObject(FlyVFX) is { } fx)
            {
                fx.Transform.Position = Transform.Position;
                fx.Transform.Rotation = YawTo(mSelf.Transform.Right);
            }
        }
        mCurTimer = 0f;
        mState = 1;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        if (mCurTimer < FireDelayTime) return;
        if (!string.IsNullOrEmpty(FirewallVFX) && Bm?.CreatePooledObject<TmodeFireWall>(FirewallVFX) is { } wall)
        {
            // Sizes must be written before SetTarget, which uses them to place the wall and build
            // its box.
            wall.mDistance = mDistance;
            wall.mDurTime = mDurTime;
            wall.Length = Length;
            wall.Width = Width;
            wall.SetTarget(new object?[] { mAttrib, mTarget, mSelf });
        }
        // Comes after the launch because it clears the attributes, target and caster that the wall
        // is given.
        Restore();
    }

    public void Restore()
    {
        mCurTimer = 0f;
        mState = 0;
        mAttrib = null;
        mTarget = null;
        mSelf = null;
        BackToPool();
    }
}

/// <summary>A burning box in front of the caster that hurts enemies inside once per attack interval.</summary>
public class TmodeFireWall : TargetAble
{
    public float mDistance = 4f;
    public float mDurTime = 5f;
    public float Length = 2f;
    public float Width = 6f;
    public BattleAttribute? mAttrib;
    public float mCurTimer;
    public float mLifeTimer;
    public int mState;
    public int mTeam;
    public Vector3[]? Box2DArea;
    /// <summary>
    /// World-space corners, computed once per SetTarget, so the burning area stays put when the
    /// caster moves.
    /// </summary>
    public Vector3[] NowBox2DArea = new Vector3[4];
    public DamageData? mDamageData;
    public List<BattleUnit> mTargetList = new();
    private BattleActor? caster;

    public override void SetTarget(object?[] args)
    {
        caster = CasterArg(args);
        mAttrib = AttrArg(args);
        if (caster == null) return;
        Transform.Position = caster.Transform.Position + caster.Transform.Forward * mDistance;
        // The wall's forward axis is the caster's right. Width therefore runs along the caster's
        // facing and Length across it: with the defaults, the box reaches from 1 to 7 ahead and 1
        // to each side.
        Transform.Rotation = YawTo(caster.Transform.Right);
        mCurTimer = 0f;
        mLifeTimer = 0f;
        mState = 1;
        mTeam = caster.Team;
        // Local corners in order around the rim, with Width on X and Length on Z. They are built
        // on first use and then kept.
        Box2DArea ??= new[]
        {
            new Vector3(-Width / 2, 0, -Length / 2), new Vector3(Width / 2, 0, -Length / 2),
            new Vector3(Width / 2, 0, Length / 2), new Vector3(-Width / 2, 0, Length / 2),
        };
        var turn = YawTo(Transform.Forward);
        for (int i = 0; i < 4; i++) NowBox2DArea[i] = Transform.Position + Vector3.Transform(Box2DArea[i], turn);
        // Attack is read once here, whereas AttackInterval looks up its attribute again on each
        // tick.
        var atk = (mAttrib ?? caster.BaseAttrs)[EAttrType.ATK];
        mDamageData = new DamageData { DamageValue = atk, ValueOrPercentage = true, IsFromSkill = true, Source = caster };
    }

    /// <summary>
    /// ATK_SPEED serves as seconds between hits, so a larger value burns more slowly. With neither
    /// attributes nor a caster it is 1.
    /// </summary>
    private float AttackInterval => (mAttrib ?? caster?.BaseAttrs)?[EAttrType.ATK_SPEED] ?? 1f;

    protected override void Tick()
    {
        var dt = CommonDefine.DeltaTime;
        mLifeTimer += dt;
        if (mState != 1) return;
        mCurTimer += dt;
        // The first hit comes after an interval, not at once. With an interval of 1, a duration of
        // 5 and ticks of 0.25, hits fall at 1.25, 2.5, 3.75 and 5, and the wall ends at 5.25.
        if (mCurTimer > AttackInterval)
        {
            var bm = Bm;
            if (bm != null && mDamageData != null && bm.GetBox2DEnemyUnits(NowBox2DArea, mTeam, mTargetList))
                foreach (var u in mTargetList) u.Hurt(mDamageData, EDamageTP.Normal, Vector3.Zero);
            mCurTimer = 0f;
        }
        if (mLifeTimer > mDurTime) Restore();
    }

    public void Restore()
    {
        mAttrib = null;
        caster = null;
        mDamageData = null;
        mTargetList.Clear();
        mState = 0;
        BackToPool();
    }
}

/// <summary>An effect that follows a unit or a legion for a while, then goes back to the pool.</summary>
public class VfxFollower : TargetAble
{
    public float TimerDelay;
    public float mLerpSpeed = 12f;
    public float mTimer;
    public Transform? mTarget;
    // The death request outlives this follower's use; it only ends the use it was made for.
    private long followToken;
    /// <summary>
    /// The actor whose death ends this use. It and its delegate are kept so that Watch can
    /// unregister exactly what it registered.
    /// </summary>
    private BattleActor? watched;
    private DeadCallback? onWatchedDead;

    public bool IsValid() => mTimer < TimerDelay;

    public override void SetTarget(object?[] args)
    {
        mTimer = 0f;
        var row = args.Length > 3 ? args[3] as TavSkillElementRow : null;
        // Only a boxed float counts as a bonus; another numeric type is read as 0.
        var bonus = args.Length > 4 && args[4] is float f ? f : 0f;
        // A RemainTime of 4 with a bonus of 0.5 lasts 6 seconds. Without a row the duration is 0,
        // so the first tick that advances time ends the effect.
        TimerDelay = (row?.RemainTime ?? 0f) * (1f + bonus);
        var caster = CasterArg(args);
        var target = TargetArg(args);
        BattleActor? watch = null;
        // Types 2 and 4 follow a legion but still watch the actor's death. Any other value watches
        // nobody and leaves mTarget as it was, which is null after Restore.
        switch (row?.TargetType ?? 0)
        {
            case 1: mTarget = caster?.Transform; watch = caster; break;
            case 2: mTarget = caster?.Legion?.Transform; watch = caster; break;
            case 3: mTarget = target?.Transform; watch = target; break;
            case 4: mTarget = target?.Legion?.Transform; watch = target; break;
        }
        Watch(watch);
        // Jumps straight to the target so the effect does not glide in from where the pooled
        // object last was.
        if (mTarget != null) Transform.Position = mTarget.Position;
    }

    /// <summary>
    /// Takes a different array from SetTarget: [0] the transform to follow, [1] the seconds as a
    /// boxed float. No actor is watched, so this use ends by time and not by a death.
    /// </summary>
    public void SetTargetByBuffObj(object?[] args)
    {
        mTarget = args.Length > 0 ? args[0] as Transform : null;
        TimerDelay = args.Length > 1 && args[1] is float f ? f : 0f;
        mTimer = 0f;
        Watch(null);
        if (mTarget != null) Transform.Position = mTarget.Position;
    }

    /// <summary>Follows <paramref name="t"/> for <paramref name="seconds"/> (a legion's airdrop effect).</summary>
    public void Follow(Transform t, float seconds)
    {
        SceneObject.SetActive(true);
        SetTargetByBuffObj(new object?[] { t, seconds });
    }

    private void Watch(BattleActor? a)
    {
        if (watched != null && onWatchedDead != null) watched.UnRegistDeadCallback(onWatchedDead);
        watched = a;
        onWatchedDead = null;
        // Raised even when nobody is watched, which makes earlier callbacks stale. A callback made
        // with token 5 does nothing once followToken has moved to 6.
        var token = ++followToken;
        if (a == null) return;
        // Restore can thus run inside the actor's death notification, and it unregisters this same
        // delegate while there.
        onWatchedDead = _ => { if (followToken == token) Restore(); };
        a.RegistDeadCallback(onWatchedDead);
    }

    protected override void Tick()
    {
        var dt = CommonDefine.DeltaTime;
        mTimer += dt;
        if (mTimer > TimerDelay) { Restore(); return; }
        // With the target gone the effect stays where it is until its time runs out.
        if (mTarget == null || mTarget.SceneObject.IsDestroyed) return;
        Transform.Rotation = YawTo(mTarget.Forward);
        // Closes a share of the remaining gap: at 1/60 second and speed 12 that is a fifth per
        // tick. The clamp makes frames longer than 1/12 second land on the target instead of
        // passing it.
        Transform.Position = Vector3.Lerp(Transform.Position, mTarget.Position, Math.Clamp(dt * mLerpSpeed, 0f, 1f));
    }

    public void Restore()
    {
        mTarget = null;
        Watch(null);
        followToken++;
        BackToPool();
    }
}
