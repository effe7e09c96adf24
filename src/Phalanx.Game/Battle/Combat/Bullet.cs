/*
 * Flies one pooled projectile and turns its touches into damage. Initialize must run for each life
 * taken from the pool: it places the bullet, picks its heading and prepares its trajectory.
 * FixedTick then steers it, checks range and lifetime, and casts a ray over the stretch just
 * flown. Ray hits and physics contacts meet in OnTriggerEvent, which decides whether a touch
 * counts, whom it hurts and whether the flight ends; a laser also hurts mTarget on a timer.
 * DestroyBullet returns the bullet and its tail to the BattleManager's pool.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A pooled projectile: flies its trajectory each physics step, hurts what it touches, may explode.</summary>
public sealed class Bullet : Component, IContactHandler
{
    public const int ParabolaSteps = 16;

    public float StartVelocity;
    public float Acceleration;
    public float MaxVelocity;
    public EBulletTrajectory TrajectoryType = EBulletTrajectory.LINE;
    public float ParabolaY = 4f;
    public bool IsTrack;
    public float ExplodingRadius;
    public float LifeRange = 10f;
    public float LifeTime = 3f;
    public float LaserInterval = 0.1f;
    public List<LineRenderer?> LaserLines = new();
    public bool IsPenetrate;
    public List<string> AfterEffects = new();
    public string Tail = "";
    public string MoveSFX = "";
    public string EmittSFX = "";
    public int ProjectPOS = -1;
    /// <summary>
    /// Writes go through DamageData.Swap, so assign the property and not the field behind it.
    /// </summary>
    public DamageData? Damage
    {
        get => damage;
        set => DamageData.Swap(ref damage, value);
    }

    private DamageData? damage;
    public EDamageTP DamageTP = EDamageTP.Normal;
    public float UpperSpeed;
    public float UpperTime;
    public float DownSpeed;
    public bool YOffset = true;
    public float YAngleOffset = 30f;

    // run-time state
    public RigidBody? mRB;
    public Vector3 mStartPos;
    public Vector3 mForward;
    public Vector3 mOffset;
    public BattleUnit? mTarget;
    public float mCurVeloctiy;
    /// <summary>
    /// Room for the start, the 16 curve points and the end, so filling the path doesn't grow the
    /// list.
    /// </summary>
    public readonly List<Vector3> mParabolaPath = new(ParabolaSteps + 2);
    public int mParabolaIDX;
    public float mCurLaserInterval;
    public Trail? mTailObj;
    // Made with the copy and kept through its lives, each life's flight sound started in it.
    public AudioHandle? mMoveSFX = new() { Destroyed = true };
    public float mLifeTime;
    public Vector3 mLastPostion;
    public float tmpUpperTime, tmpUpperChangeTime, fixUpperTime, m_CurTurnTime, m_fixTurnTime = 0.5f;
    public Vector3 m_targetDir, m_TmpDir;
    public bool upper, down;
    public float upperSpd, downSpd;

    /// <summary>Velocity the bullet flies with; handed to the rigid body when it has one.</summary>
    public Vector3 Velocity;

    private bool Penetrates;

    /// <summary>Units a piercing bullet has already struck in this flight: the ray of a step and the contact of
    /// the physics world can both report the same touch, and it must hurt once.</summary>
    private readonly HashSet<BattleUnit> struck = new();

    protected override void OnWake() => mRB = SceneObject.GetComponent<RigidBody>();

    /// <summary>
    /// A BattleActor must also be alive; any other unit need only exist.
    /// </summary>
    private static bool Alive(BattleUnit? u) => u != null && u.Exists && (u is not BattleActor a || a.IsAlive());

    private static Vector3 HitPointOf(BattleUnit u) => u.HitPoint?.Position ?? u.Transform.Position;

    public void SetLaserStartPosition(Vector3 aPos) => mStartPos = aPos;

    public void Initialize(Vector3 aGunPos, Vector3 aForward, DamageData aDamage, BattleUnit? aTarget, Vector3 aOffset, Vector3 aTargetPos)
    {
        mLifeTime = 0f;
        // Without this, a reused piercing bullet would ignore units it struck in an earlier life.
        struck.Clear();
        mStartPos = aGunPos;
        Transform.Position = aGunPos;
        // The first ray starts at the gun; a value left from the last life would sweep across the
        // map.
        mLastPostion = mStartPos;
        mOffset = aOffset;
        Damage = aDamage;
        mTarget = aTarget;
        // A straight bullet keeps the direction it was aimed in, even with a target. The other
        // trajectories start toward a living target's hit point and fall back to the given
        // direction.
        Vector3 heading = Alive(aTarget) && TrajectoryType != EBulletTrajectory.LINE
            ? Geometry.NormalizeOrZero(HitPointOf(aTarget!) + aOffset - mStartPos)
            : Geometry.NormalizeOrZero(aForward);
        // A zero heading can't be faced, so the rotation is left as it was.
        if (heading != Vector3.Zero) Transform.Forward = heading;
        mForward = heading;
        SetVelocity(StartVelocity * mForward);
        mCurVeloctiy = StartVelocity;
        // Starts with a full interval, so a laser hurts a living target on its first step.
        mCurLaserInterval = LaserInterval;
        Penetrates = IsPenetrate && !IsTrack && TrajectoryType == EBulletTrajectory.LINE;
        switch (TrajectoryType)
        {
            case EBulletTrajectory.LASER:
                if (Alive(aTarget)) DrawBeams(HitPointOf(aTarget!));
                break;
            case EBulletTrajectory.PARABOLA:
                // The height is doubled because a quadratic curve rises half way to its control
                // point: with both ends at height 0 and ParabolaY 4, the control point is at 8 and
                // the peak at 4.
                CalcParabolaCurve(mStartPos, Alive(aTarget) ? aTarget!.Transform.Position : aTargetPos, ParabolaY * 2f);
                break;
            case EBulletTrajectory.PROJECTILE:
                // Replaces the velocity set above. It reads mTarget, which must be assigned before
                // this.
                MissileSetUp(aForward, aTargetPos);
                break;
        }
        var bm = BattleManager.GetSingleton();
        if (!string.IsNullOrEmpty(Tail) && bm != null)
        {
            var tail = bm.CreatePooledObject(Tail);
            if (tail != null)
            {
                mTailObj = tail.GetOrAddComponent<Trail>();
                tail.Transform.Position = Transform.Position;
                mTailObj.SetTraget(Transform);
            }
        }
        if (!string.IsNullOrEmpty(MoveSFX)) mMoveSFX = AudioMgr.PlayAttached(MoveSFX, Transform, mMoveSFX);
    }

    /// <summary>Whether a plain straight bullet pierces (tracking and curved bullets never do).</summary>
    public bool WillPenetrate => Penetrates;

    /// <summary>
    /// The beam starts at mStartPos, which BulletEmitter.LaserShoot moves along with the weapon
    /// while the laser is held.
    /// </summary>
    private void DrawBeams(Vector3 end)
    {
        foreach (var l in LaserLines)
        {
            if (l == null || l.IsDestroyed) continue;
            l.PositionCount = 2;
            l.SetPosition(0, mStartPos);
            l.SetPosition(1, end);
        }
    }

    /// <summary>
    /// Keeps Velocity and the rigid body in step; MoveWithoutBody uses Velocity when there is no
    /// body. Gravity is off because the trajectory code alone shapes the flight.
    /// </summary>
    private void SetVelocity(Vector3 v)
    {
        Velocity = v;
        if (mRB != null) { mRB.UseGravity = false; mRB.Velocity = v; }
    }

    /// <summary>
    /// A missile flies in two phases: upper, a launch leg lasting UpperTime, then down, a turn onto
    /// the target. This sets up the first and resets the timers of both.
    /// </summary>
    private void MissileSetUp(Vector3 aForward, Vector3 aTargetPos)
    {
        fixUpperTime = m_CurTurnTime = tmpUpperTime = tmpUpperChangeTime = 0f;
        m_fixTurnTime = 0.5f;
        var r = RandomStreams.Rules; // the wobble decides where a missile flies
        var v = aForward;
        if (!YOffset)
        {
            var to = Alive(mTarget) ? HitPointOf(mTarget!) : aTargetPos;
            // Flattened, so a missile without YOffset launches level even at a higher or lower
            // target.
            v = Geometry.NormalizeOrZero(Geometry.Flat(to - Transform.Position));
        }
        if (v != Vector3.Zero) Transform.Forward = v;
        SetVelocity(Geometry.NormalizeOrZero(v) * UpperSpeed);
        upper = true;
        down = false;
        fixUpperTime = UpperTime;
        if (YOffset)
        {
            // The y range starts at 0, so this launch doesn't point downward. MissileStep later
            // reads the same vector as Euler angles for the wobble.
            m_targetDir = new Vector3(r.Range(-4f, 4f), r.Range(0f, 4f), 0);
            SetVelocity(Geometry.NormalizeOrZero(m_targetDir) * UpperSpeed);
        }
        else
        {
            // Only y is set, so the wobble turns a level missile about the vertical and keeps it
            // level.
            m_targetDir = new Vector3(0, r.Range(-7f, 7f), 0);
            if (ProjectPOS is 1 or 2)
            {
                // The two missiles of a pair fan out to opposite sides: an offset of 30 puts their
                // courses 60 degrees apart.
                var angle = (ProjectPOS == 2 ? YAngleOffset : -YAngleOffset) * MathF.PI / 180f;
                var turned = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
                m_targetDir = turned;
                SetVelocity(turned * UpperSpeed);
            }
        }
        upperSpd = UpperSpeed;
        downSpd = DownSpeed;
    }

    /// <summary>
    /// Samples a quadratic Bezier curve by interpolating twice. The control point lies midway
    /// between the ends, and y is its world height, not a height above them.
    /// </summary>
    public void CalcParabolaCurve(Vector3 s, Vector3 t, float y)
    {
        mParabolaPath.Clear();
        var c = new Vector3((s.X + t.X) / 2f, y, (s.Z + t.Z) / 2f);
        mParabolaPath.Add(s);
        for (int i = 1; i <= ParabolaSteps; i++)
        {
            var k = i / (float)ParabolaSteps;
            var p1 = s + k * (c - s);
            var p2 = c + k * (t - c);
            mParabolaPath.Add(p1 + k * (p2 - p1));
        }
        mParabolaPath.Add(t);
        mParabolaIDX = 0;
    }

    protected override void FixedTick()
    {
        // Two clocks are in use: dt drives acceleration, lifetime and the laser interval, while
        // step moves bullets without a body and times the missile phases.
        var dt = CommonDefine.DeltaTime;
        var step = Host.Clock.FixedDeltaTime;
        switch (TrajectoryType)
        {
            case EBulletTrajectory.LINE:
                // The cap holds from the first step: a start of 20 with acceleration 10 and dt
                // 0.02 gives 20.2, but not more than MaxVelocity.
                mCurVeloctiy = MathF.Min(MaxVelocity, mCurVeloctiy + Acceleration * dt);
                if (IsTrack)
                {
                    // A lost target is dropped for good, and the bullet flies on along its last
                    // heading.
                    if (mTarget != null && (!mTarget.Exists || !mTarget.CanBeAttack())) mTarget = null;
                    if (mTarget != null) Transform.LookAt(HitPointOf(mTarget) + mOffset);
                }
                SetVelocity(mCurVeloctiy * Transform.Forward);
                break;
            case EBulletTrajectory.PARABOLA:
                mCurVeloctiy = MathF.Min(MaxVelocity, mCurVeloctiy + Acceleration * dt);
                // Reached on the step after the last point, since the advance below returns once
                // the path runs out. The shell bursts here even if it touched nothing.
                if (mParabolaIDX >= mParabolaPath.Count)
                {
                    BombHit(Transform.Position);
                    BombEffect(Transform.Position);
                    DestroyBullet();
                    return;
                }
                var point = mParabolaPath[mParabolaIDX];
                // Coming within 0.5 counts as reaching a point, and at most one point is passed
                // per step.
                if (Vector3.Distance(Transform.Position, point) < 0.5f)
                {
                    mParabolaIDX++;
                    if (mParabolaIDX >= mParabolaPath.Count) return;
                    point = mParabolaPath[mParabolaIDX];
                }
                mForward = Geometry.NormalizeOrZero(point - Transform.Position);
                SetVelocity(mCurVeloctiy * mForward);
                break;
            case EBulletTrajectory.LASER:
                mCurLaserInterval += dt;
                if (Alive(mTarget))
                {
                    DrawBeams(HitPointOf(mTarget!));
                    // With an interval of 0.1 and dt of 0.02, the beam hurts about every fifth
                    // step.
                    if (mCurLaserInterval >= LaserInterval)
                    {
                        mCurLaserInterval = 0f;
                        if (Damage != null) mTarget!.Hurt(Damage, EDamageTP.Normal, Vector3.Zero);
                    }
                }
                break;
            case EBulletTrajectory.PROJECTILE:
                if (!MissileStep(step)) return;
                break;
        }
        // A bullet no longer active may already be back in the pool, so it is neither moved nor
        // ended again.
        if (!IsActiveAndEnabled) return;
        MoveWithoutBody(step);
        // Measured straight from the start point, so a curved flight can cover more ground than
        // LifeRange.
        if (Vector3.Distance(mStartPos, Transform.Position) > LifeRange) { DestroyBullet(); return; }
        mLifeTime += dt;
        if (mLifeTime > LifeTime) { DestroyBullet(); return; }
        // The ray covers the gap between two steps, where a fast bullet could jump a thin
        // collider: at 50 units a second and 0.02 s, that gap is one unit. mLastPostion must be
        // updated after the cast.
        OnRayCastMoving(mLastPostion, Transform.Position);
        mLastPostion = Transform.Position;
    }

    private void MoveWithoutBody(float step)
    {
        if (mRB == null) Transform.Position += Velocity * step;
    }

    /// <summary>One physics step of a missile; false when the step ends here.</summary>
    private bool MissileStep(float step)
    {
        // A missile whose target is gone or can't be attacked disappears without exploding.
        if (mTarget == null || !mTarget.Exists || !mTarget.CanBeAttack())
        {
            DestroyBullet();
            return false;
        }
        if (upper)
        {
            tmpUpperTime += step;
            // The step that changes phase ends here; steering toward the target starts on the next
            // one.
            if (tmpUpperTime > fixUpperTime)
            {
                upper = false;
                down = true;
                return false;
            }
            // Grows by 4 a second, so a new wobble is drawn about every quarter second, and also
            // serves as the blend factor below.
            tmpUpperChangeTime += 4f * step;
            if (tmpUpperChangeTime >= 1f)
            {
                tmpUpperChangeTime = 0f;
                var r = RandomStreams.Rules; // the wobble decides where a missile flies
                if (YOffset) m_targetDir = new Vector3(r.Range(-4f, 4f), r.Range(-4f, 4f), 0);
                else if (ProjectPOS is not (1 or 2)) m_targetDir = new Vector3(0, r.Range(-4f, 4f), 0);
                m_TmpDir = Vector3.Zero;
            }
            // The missiles of a pair skip the wobble and hold their fanned course until the down
            // phase.
            if (ProjectPOS is not (1 or 2))
            {
                m_TmpDir = Vector3.Lerp(m_TmpDir, m_targetDir, Math.Clamp(tmpUpperChangeTime, 0f, 1f));
                // Turns the current velocity, so the turns add up from step to step while the
                // speed stays the same.
                var v = Vector3.Transform(Velocity, Transform.FromEuler(m_TmpDir));
                SetVelocity(v);
                if (v.LengthSquared() > 1e-12f) Transform.Forward = v;
            }
        }
        else if (down)
        {
            m_CurTurnTime += step;
            // Reaches 1 after m_fixTurnTime; from then on the missile faces its target exactly.
            // The velocity follows at half that rate: 0.25 s into a 0.5 s turn, k is 0.5 and the
            // velocity blend 0.25.
            var k = Math.Clamp(m_CurTurnTime / m_fixTurnTime, 0f, 1f);
            var to = HitPointOf(mTarget) - Transform.Position;
            if (to.LengthSquared() > 1e-12f)
                Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Transform.LookRotation(Vector3.Normalize(to)), k);
            SetVelocity(Vector3.Lerp(Velocity, Transform.Forward * downSpd, Math.Clamp(k * 0.5f, 0f, 1f)));
        }
        return true;
    }

    /// <summary>
    /// Handles at most one hit per call and drops a hit on the bullet's own object. A bullet that
    /// hasn't moved casts nothing, as there is no direction.
    /// </summary>
    public void OnRayCastMoving(Vector3 aLast, Vector3 aNext)
    {
        var d = aNext - aLast;
        var len = d.Length();
        if (len <= 1e-6f) return;
        if (PhysicsWorld.Of(Host).Raycast(aLast, d, out var hit, len, Layers.AllLayers, TriggerQuery.Ignore)
            && hit.Collider.SceneObject != SceneObject)
            OnTriggerEvent(hit.Collider);
    }

    public void OnContactEnter(Collider other) => OnTriggerEvent(other);
    public void OnContactExit(Collider other) { }

    public void OnTriggerEvent(Component other)
    {
        // A contact can arrive after the ray has already ended this bullet; it must not hurt
        // again.
        if (!IsActiveAndEnabled) return;
        var obj = other.SceneObject;
        var isEnv = obj.CompareTag(BattleUnit.EnvironmentTag);
        if (!isEnv && !obj.CompareTag(BattleUnit.UnitTag)) return;
        var p = Transform.Position;
        if (!isEnv)
        {
            var unit = obj.GetComponentInParent<BattleUnit>();
            // While its target lives, a tracking bullet passes through other units.
            if (IsTrack && Alive(mTarget) && unit != mTarget) return;
            if (unit == null) return;
            var src = Damage?.Source;
            // Units of the shooter's team are passed through while the shooter lives.
            if (src != null && src.Exists && (src is not BattleActor sa || sa.IsAlive()) && unit.Team == src.Team) return;
            if (Penetrates && !struck.Add(unit)) return;
            if (unit is BattleActor) p = HitPointOf(unit) + mOffset;
            // With a radius, the damage is left to BombHit, so the unit touched isn't hurt once
            // directly and again by the blast.
            if (ExplodingRadius <= 0f && Damage != null) unit.Hurt(Damage, DamageTP, p);
        }
        BombHit(p);
        // A piercing bullet flies on after a unit, but the environment stops it.
        if (Penetrates && !isEnv) return;
        if (isEnv || ExplodingRadius > 0f) BombEffect(p);
        DestroyBullet();
    }

    public void BombHit(Vector3 aPos)
    {
        if (ExplodingRadius <= 0f || Damage == null) return;
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var hit = bm.RentUnitList();
        // The blast is centred on the bullet itself; aPos is just the point passed on to Hurt.
        bm.GetRangeUnits(Transform.Position, ExplodingRadius, hit);
        foreach (var u in hit) u.Hurt(Damage, DamageTP, aPos);
        // The list is rented from the BattleManager and must go back once the loop is done.
        bm.ReturnUnitList(hit);
    }

    public void BombEffect(Vector3 aPos)
    {
        var bm = BattleManager.GetSingleton();
        // Out of view, both the effects and the sound are skipped; damage is dealt in BombHit and
        // doesn't depend on the camera.
        if (!SceneTools.IsInView(bm?.MainCamera, aPos, ExplodingRadius)) return;
        foreach (var name in AfterEffects)
        {
            var fx = bm?.CreatePooledObject(name);
            if (fx != null) fx.Transform.Position = aPos;
        }
        if (!string.IsNullOrEmpty(EmittSFX)) AudioMgr.PlayAt(EmittSFX, Transform.Position);
    }

    public void DestroyBullet()
    {
        Damage = null;
        mMoveSFX?.Destroy();
        var bm = BattleManager.GetSingleton();
        bm?.DestroyPooledObject(SceneObject);
        if (mTailObj != null)
        {
            // The tail is a pooled object of its own. It lets go of the bullet first and is
            // returned 0.5 s later, so it outlasts the flight; clearing the field keeps a later
            // life from returning it again.
            mTailObj.TgtReset();
            bm?.DestroyPooledObject(mTailObj.SceneObject, 0.5f);
            mTailObj = null;
        }
    }
}
