/*
 * Holds a unit's attributes, targets and timers and steps them each frame. Tick updates buffs and
 * skills, settles death, acts on mState through CheckState, recovers health and then runs the AI,
 * so a state the AI chooses is acted on by the next frame's CheckState. Damage enters through
 * Hurt, which lowers HP in BaseAttrs and can lead through KilledBy and SetState to the death
 * sequence. A dead unit ignores further state changes until Initialize writes mState directly for
 * its next life. Travel goes through the navigation agent in NavToPosition or by direct steps in
 * OnMove.
 */
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using System.Numerics;
using System.Runtime.Intrinsics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using LegionKind = Phalanx.Game.Battle.Legion;

namespace Phalanx.Game.Battle;

/// <summary>A hero or soldier: attributes, buffs, skills, two weapons, an AI and a place in a legion.</summary>
public partial class BattleActor : BattleUnit
{
    /// <summary>
    /// Time without attacking or being hit after which the unit counts as out of battle, which lets
    /// health recover and the normal weapon's ReloadUpdater run.
    /// </summary>
    public const float LeaveBattleSeconds = 2f;
    public const float RecoverTickSeconds = 1f;

    // identity
    public int CharacterID = 101;
    /// <summary>
    /// When false, InitializeAI gives soldiers and AI heroes no AI; the player's is made
    /// regardless.
    /// </summary>
    public bool AIOpen = true;
    public int BigSoldierAttrID = -1;
    public int AISkillLevel;
    public float AISkillParameter;
    public int GroupIDX;
    public int RrefreshID;

    // found at wake
    public CharacterController? mCharcCtr;
    public NavAgent? navAgent;
    public Animator? mAnimator;
    public BoxCollider? mOffsetBox;

    // presentation (template)
    public string ShootSFX = "";
    public List<HitVFXData> HitVFXS = new();
    public string DeadVFX = "Effect_DeadBlood";
    public List<Renderer?> mColorRenderers = new();
    public List<ParticleSystem?> particleSystems = new();
    public bool BornVFX = true;

    // owned objects
    public BattleAttribute BaseAttrs = new();
    public BattleAttribute BuffAttrs = new();
    public BuffManager BuffMgr = null!;
    public SkillManager SkillMgr = null!;
    public BulletEmitter? NormalEmitter;
    public BulletEmitter? SkillEmitter;
    public BaseAI? AIBehavior;
    public BattleLegion? Legion;
    public HPlayerHeadUI? PlayerHeadUI;
    public DamageData mDamageData = new();
    public AudioHandle? ShootSFXObj;

    // state
    public EActorState mState;
    public EActorMoveState mMoveState;
    public bool mIsDead;

    // targets
    public BattleUnit? mTarget;
    public BattleUnit? mLastTarget;
    /// <summary>
    /// Outlives the target itself: ShootSkillBullet passes it to the emitter when no usable target
    /// is left.
    /// </summary>
    public Vector3 mLastTargetPos;
    public BattleLegion? mLegionTarget;

    // timers
    public float mShootTime;
    public float mRecoverTime;
    public float mLeaveBattleTime;
    /// <summary>
    /// Time left until poison may hurt again. It keeps falling outside the poison area, so a unit
    /// that has stayed out long enough is hurt as soon as it steps in.
    /// </summary>
    public float mSecond;
    public float mSkillState;
    public float SkillWeaponTimer;
    public float SkillWeaponFixTimer;
    public float SKillWeaponAtkItv;
    /// <summary>
    /// Least time between two hit effects, so rapid hits do not each make one.
    /// </summary>
    public float tHitTimer = 0.3f;
    /// <summary>
    /// Negative infinity makes the time since the last effect infinite, so a new life's first hit
    /// passes the spacing test.
    /// </summary>
    public double tLastTimer = double.NegativeInfinity;
    /// <summary>
    /// Lengths of the two death clips, indexed by the draw that picks the animation. An entry stays
    /// at one second when InitBehaviour finds no clip for it.
    /// </summary>
    public float[] DeadTime = { 1f, 1f };

    // skills
    public Skill? mCurSkill;
    public bool UseSkillWeapon;
    /// <summary>
    /// Buffer that AITriggerSkill refills at each call, so that a check does not need a new list.
    /// </summary>
    public List<int> ids = new();

    /// <summary>
    /// Both managers are made once and tied to this unit; Initialize only resets them, so they last
    /// through all its pooled lives.
    /// </summary>
    public BattleActor()
    {
        BuffMgr = new BuffManager(this);
        SkillMgr = new SkillManager(this);
    }

    // ----- attributes and state -----

    public float GetAttr(EAttrType t) => BaseAttrs[t] + BuffAttrs[t];
    /// <summary>
    /// Leaves buffs out: with a base of 10 and a buff of 3 this gives 10, where GetAttr gives 13.
    /// </summary>
    public float GetBaseAttrs(EAttrType t) => BaseAttrs[t];

    public EActorState GetState() => mState;
    public EActorMoveState GetMoveState() => mMoveState;
    /// <summary>
    /// A unit in TORNADO counts as not alive too, although mIsDead stays false for it.
    /// </summary>
    public bool IsAlive() => mState != EActorState.DEAD && mState != EActorState.TORNADO;
    public bool IsHero() => UnitType == EUnitType.PLAYER || UnitType == EUnitType.AI_HERO;
    public bool CanMove() => mState != EActorState.DEAD && mState != EActorState.SKILL && mState != EActorState.TORNADO;
    public bool IsInAttackState() => mState == EActorState.LOCK || mState == EActorState.ATTACK;
    public bool IsLeveGVG() => mLeaveBattleTime >= LeaveBattleSeconds;
    public void EnterBattle() => mLeaveBattleTime = 0f;

    public override bool IsDestroy() => false;
    /// <summary>
    /// Covers team numbers above UNATK_TEAM as well, while the recruiting branch of Tick takes only
    /// the exact number.
    /// </summary>
    public override bool IsNeutral() => Team >= CommonData.Instance.UNATK_TEAM;
    public override bool IsInvincible() => GetAttr(EAttrType.INVINCIBLE) > 0f;

    public override bool Canbeselect()
    {
        // A hero cannot be selected while its legion's Group still has members; other units have
        // no such condition.
        if (IsHero() && Legion != null && Legion.Group.Count > 0) return false;
        return true;
    }

    public override bool CanBeAttack()
    {
        if (IsNeutral() || IsInvincible() || mState == EActorState.DEAD || mState == EActorState.TORNADO) return false;
        return SceneObject.ActiveInHierarchy;
    }

    /// <summary>
    /// Entering DEAD starts the death sequence, and the early return then keeps a later call, such
    /// as an AI's or a reload hook's, from reviving the unit. Playback speed is restored before
    /// that return, so a speed left by SetMoveState does not stretch or shorten the death clip.
    /// </summary>
    public void SetState(EActorState s)
    {
        if (mAnimator != null) mAnimator.Speed = 1f;
        if (mState == EActorState.DEAD) return;
        mState = s;
        if (s == EActorState.DEAD && !mIsDead)
        {
            mIsDead = true;
            // One draw picks both the animation and the wait that fits it: a = 1 plays state 4 and
            // waits for DeadTime[1]. It is made even without an animator, so the rules stream does
            // not depend on presentation.
            var a = RandomStreams.Rules.Range(0, 2);
            mAnimator?.SetInteger(StateParameter, 3 + a);
            Dead(DeadTime[a]);
        }
    }

    // ----- targets -----

    public void SetTarget(BattleUnit? aTarget)
    {
        // The old target is remembered only when another replaces it; setting null leaves
        // mLastTarget as it was.
        if (aTarget != null && mTarget != null && mTarget.Exists)
        {
            mLastTarget = mTarget;
            mLastTargetPos = mTarget.Position;
        }
        mTarget = aTarget;
    }

    public BattleUnit? GetTarget() => mTarget;
    public void ResetTarget() => mTarget = null;
    public Vector3 GetTargetPosition() => mLastTargetPos;
    public BattleLegion? GetLegionTarget() => mLegionTarget;

    /// <summary>
    /// Only the player's legion announces its lock. The event carries the locked legion's team, or
    /// -1 when there is none or it is no longer alive.
    /// </summary>
    public void SetLegionTarget(BattleLegion? aLegion)
    {
        mLegionTarget = aLegion;
        if (Legion != null && Legion.LegionTP == LegionKind.PLAYER)
            GameEvents.ChangeCampLock.Raise(aLegion != null && aLegion.IsAlive() ? aLegion.Team : -1);
    }

    public void ResetLegionTarget()
    {
        mLegionTarget = null;
        if (Legion != null && Legion.LegionTP == LegionKind.PLAYER)
            GameEvents.ChangeCampLock.Raise(-1);
    }

    public void LockTarget()
    {
        if (mTarget == null || !mTarget.Exists) return;
        FaceGround(mTarget.Position - Transform.Position);
    }

    /// <summary>Turns to face a direction on the ground plane; a zero horizontal direction leaves the facing.</summary>
    internal void FaceGround(Vector3 dir)
    {
        dir.Y = 0;
        if (dir.LengthSquared() <= 1e-12f) return;
        var t = Transform;
        // The same direction again, on a rotation nothing else has moved since, would work out the same rotation:
        // about half an attacking crowd faces a target that has not moved since the frame before.
        if (t.Parent == null && SameBits(dir, facedDir) && SameBits(t.LocalRotation, facedRotation)) return;
        t.Forward = dir;
        facedDir = dir;
        facedRotation = t.Parent == null ? t.LocalRotation : default;
    }

    // The last direction faced, and the rotation it gave a unit standing on its own (a zero rotation, which no turn
    // gives, otherwise). Compared bit for bit: a zero of the other sign turns the same but works out differently.
    private Vector3 facedDir;
    private Quaternion facedRotation;

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// Compares all four components as integers in one vector operation, and is true only if every
    /// one matches.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        Vector128.AsInt32(Vector128.AsVector128(a)) == Vector128.AsInt32(Vector128.AsVector128(b));

    // ----- per-frame step -----

    // Every unit sets these every frame: by number, not by name.
    private static readonly int StateParameter = Animator.ParameterId("state");
    private static readonly int MovingAttackParameter = Animator.ParameterId("movingatk");
    private static readonly int AngleParameter = Animator.ParameterId("angle");

    protected override void Tick()
    {
        var bm = BattleManager.GetSingleton();
        // This tutorial pause holds back the other teams only; units of the player's team go on to
        // the checks below.
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer && Team != PlayerTeam) return;
        if (bm == null || !bm.IsGameStartAndNoPause()) return;
        // The tuning record and the frame's logic time, read once for the whole step: a crowd's units each take
        // one step a frame.
        var tuning = CommonData.Instance;
        // A neutral unit only checks whether a legion is recruiting it; its timers, buffs, AI and
        // health recovery do not advance.
        if (Team == tuning.UNATK_TEAM)
        {
            CheckCatchState();
            return;
        }
        var dt = CommonDefine.DeltaTime;
        mLeaveBattleTime += dt;
        BuffMgr.Update(dt);
        SkillMgr.Update(dt);
        // Must come before CheckState, so that a unit whose health has already fallen below zero
        // dies rather than shooting once more.
        CheckDead();
        CheckState();
        RecoverHP(dt);
        AIBehavior?.Update();
        CheckPoison(tuning, dt);
        // The reload advances while one is under way, and also once the unit has been out of
        // battle long enough.
        if (NormalEmitter != null && (IsLeveGVG() || IsReloading())) NormalEmitter.ReloadUpdater();
        UpdateSkillWeaponTimer();
        // Comes last so that the position is fresh for this frame and still known if the target
        // vanishes before the next.
        if (mTarget != null && mTarget.Exists) mLastTargetPos = mTarget.Position;
    }

    /// <summary>
    /// Catches health that fell below zero without passing through KilledBy, which sets it to 0
    /// itself. Exactly zero does not count here, and this path names no killer.
    /// </summary>
    private void CheckDead()
    {
        if (BaseAttrs[EAttrType.HP] < 0f)
        {
            BaseAttrs[EAttrType.HP] = 0f;
            SetState(EActorState.DEAD);
        }
    }

    private void CheckState()
    {
        // Covers LOCK as well as ATTACK. The flag goes to the animator, and state 5 below is set
        // only for an attacker that is not moving.
        var movingAtk = IsInAttackState() && (mMoveState == EActorMoveState.MOVEF || mMoveState == EActorMoveState.MOVEB);
        mAnimator?.SetBool(MovingAttackParameter, movingAtk);
        switch (mState)
        {
            // An IDLE unit that is moving is left out, so the walking animation chosen by
            // SetMoveState is not overwritten.
            case EActorState.IDLE when mMoveState == EActorMoveState.STAND:
                SetAnimState(0);
                break;
            case EActorState.LOCK:
                LockTarget();
                break;
            case EActorState.ATTACK:
                if (!movingAtk) SetAnimState(5);
                if (UseSkillWeapon) SkillWeaponAttack(); else Attack();
                break;
            case EActorState.SKILL:
                Skilling();
                break;
            case EActorState.DISACTIVE:
                SetAnimState(6);
                break;
        }
        // The state is read again because the switch may have changed it, for example when Attack
        // sets off a skill or Skilling ends in IDLE. The shooting sound and both emitters then
        // stop in the same frame.
        if (mState != EActorState.ATTACK)
        {
            ShootSFXObj?.Pause(0.02f);
            NormalEmitter?.StopShoot();
            SkillEmitter?.StopShoot();
        }
    }

    /// <summary>
    /// Also restores normal playback speed, which SetMoveState may have changed; SetAnimator leaves
    /// the speed alone.
    /// </summary>
    private void SetAnimState(int state)
    {
        if (mAnimator == null) return;
        mAnimator.Speed = 1f;
        mAnimator.SetInteger(StateParameter, state);
    }

    public void SetAnimator(int state) => mAnimator?.SetInteger(StateParameter, state);

    // ----- damage -----

    public override void Hurt(DamageData aDamage, EDamageTP aHitTP, Vector3 aPos)
    {
        var bm = BattleManager.GetSingleton();
        // Hits after the game's end, and hits the truce takes, are dropped before they can reset
        // the battle timer or set off buffs.
        if (bm != null && (bm.IsGameEnd() || bm.Truce.TakesHit(aDamage.Source, this))) return;
        // This and the DEF trigger come before the checks below, so even a hit that does no
        // damage, such as one on an invincible unit, keeps the unit in battle.
        mLeaveBattleTime = 0f;
        BuffMgr.TriggerBuff(BuffTriggerType.DEF);
        if (aDamage.DamageValue <= 0f || GetAttr(EAttrType.INVINCIBLE) > 0f || !CanBeAttack() || mIsDead) return;
        bm?.Truce.Landed(aDamage.Source, this);

        // Without ValueOrPercentage the damage is a share of maximum health: 0.1 against an HP_MAX
        // of 200 is 20, and an AVOID_INJURY of 0.25 then leaves 15.
        var raw = aDamage.ValueOrPercentage ? aDamage.DamageValue : GetAttr(EAttrType.HP_MAX) * aDamage.DamageValue;
        var avoid = GetAttr(EAttrType.AVOID_INJURY);
        // Without the cap, an avoidance of 1.5 would turn 20 damage into 10 healing. Negative
        // values pass and raise the damage.
        if (avoid >= 1f) avoid = 1f;
        var damage = raw * (1f - avoid);

        var hp = BaseAttrs[EAttrType.HP];
        if (TutorialManager.GetSingleton().IsInBattleTutorial)
        {
            if (UnitType == EUnitType.PLAYER)
            {
                // The player's hero cannot be killed in the battle tutorial: 30 damage at 20
                // health leaves 1.
                BaseAttrs[EAttrType.HP] = damage < hp ? hp - damage : 1f;
            }
            else
            {
                BaseAttrs[EAttrType.HP] = hp - damage;
                // Health must fall below zero here, so a hit that lands exactly on zero does not
                // kill; in the branch for other battles it does.
                if (BaseAttrs[EAttrType.HP] < 0f) KilledBy(aDamage, chest: false);
            }
        }
        else
        {
            // The unit's own kind first: the tutorial's state is asked only for the player's hero.
            if (UnitType == EUnitType.PLAYER && bm != null && bm.TutorialEnable() && damage >= hp) damage = 0f;
            // A deadly hit voided above arrives here as 0, so the hero keeps the health it had
            // instead of dropping to 1.
            BaseAttrs[EAttrType.HP] = hp - damage;
            if (BaseAttrs[EAttrType.HP] <= 0f) KilledBy(aDamage, chest: true);
        }

        // After a killing hit, Dead has already cleared PlayerHeadUI, so nothing is shown for it.
        PlayerHeadUI?.ShowHPUI(SafeRatio(BaseAttrs[EAttrType.HP], BaseAttrs[EAttrType.HP_MAX]), Team == PlayerTeam);
        Legion?.AI?.SubAtk(aDamage);
        SubAttackVFX(aHitTP, aPos);
    }

    private static float SafeRatio(float a, float b) => b > 0f ? a / b : 0f;

    /// <summary>
    /// SetState runs the whole Dead step, callbacks included, before the legion is told who killed
    /// the unit. The chest argument only permits a drop: the unit must also be an AI hero killed by
    /// a source on the player's team.
    /// </summary>
    private void KilledBy(DamageData aDamage, bool chest)
    {
        BaseAttrs[EAttrType.HP] = 0f;
        SetState(EActorState.DEAD);
        var legion = Legion;
        if (legion != null)
        {
            if (IsHero()) legion.OnKilledByOther(aDamage);
            else legion.SoliderOnKilledByOther(this, aDamage);
        }
        if (chest && UnitType == EUnitType.AI_HERO && aDamage.Source != null && aDamage.Source.Team == PlayerTeam)
            ChestDropMgr.GetSingleton().Drop(Transform.Position, out _);
        // A source that no longer exists is passed as null, and the blood effect then gets a
        // random heading instead of facing the attacker.
        OnShowDeadBlood(aDamage.Source != null && aDamage.Source.Exists ? aDamage.Source.Transform : null);
    }

    /// <summary>
    /// Reports an attack to the legion's AI without changing this unit's health.
    /// </summary>
    public void SubAttack(DamageData aDamage) => Legion?.AI?.SubAtk(aDamage);

    private void RecoverHP(float dt)
    {
        // Recovery waits until the unit is out of battle, then comes in steps: with HP_MAX 200 and
        // HP_RECOVER_VALUE 0.05, each full second adds 10, and the last step stops at the maximum.
        // Each shot also zeroes mRecoverTime.
        if (mLeaveBattleTime < LeaveBattleSeconds) return;
        var max = GetAttr(EAttrType.HP_MAX);
        if (BaseAttrs[EAttrType.HP] >= max) return;
        mRecoverTime += dt;
        if (mRecoverTime < RecoverTickSeconds) return;
        mRecoverTime = 0f;
        BaseAttrs[EAttrType.HP] = MathF.Min(max, BaseAttrs[EAttrType.HP] + max * GetAttr(EAttrType.HP_RECOVER_VALUE));
    }

    private void CheckPoison(CommonData tuning, float dt)
    {
        if (mState == EActorState.DEAD || mState == EActorState.TORNADO || Team >= tuning.UNATK_TEAM) return;
        mSecond -= dt;
        if (mSecond > 0f) return;
        var circle = PoisonCircle.Instance;
        if (circle == null || !PoisonCircle.IsInPoisonAreaStataic(Transform.Position)) return;
        // Frequency is the time between poison hits, not a rate: at 2, a unit staying in the area
        // is hurt every two seconds.
        mSecond = tuning.Frequency;
        Hurt(circle.DmgData, EDamageTP.Poison, Vector3.Zero);
        if (UnitType == EUnitType.PLAYER) ScenePanel.Instance?.PoisonAniPlay();
    }

    // ----- hit effects -----

    public void SubAttackVFX(EDamageTP aTP, Vector3 aPos)
    {
        // The spacing first: it is a field to compare, where the list of effects is another object to reach and the
        // view test projects the unit's corners, and a unit in a crowd's blast is hit again and again within one spacing.
        var now = Host.Clock.Time;
        if (now - tLastTimer < tHitTimer || HitVFXS.Count == 0 || !IsVisible()) return;
        // Vector3.Zero means that no hit position was given, as with poison. The point then comes
        // from the looks stream, so an effect never shifts the draws that decide the fight.
        if (aPos == Vector3.Zero)
            aPos = HitPoint != null ? HitPoint.Position + HitOffset(RandomStreams.Looks) : Transform.Position;
        HitVFXData? data = null;
        foreach (var d in HitVFXS) if (d.TP == aTP) { data = d; break; }
        if (data == null || data.VFXS.Count == 0) return;
        var name = data.VFXS[RandomStreams.Looks.Range(0, data.VFXS.Count)];
        if (string.IsNullOrEmpty(name)) return;
        if (!EffectNames.Resolve(name, out var shown)) return;
        var bm = BattleManager.GetSingleton();
        var fx = bm?.CreatePooledObject(shown);
        if (fx != null) fx.Transform.Position = aPos;
        // Set once the effect's name is resolved, even if no object came back. The returns above
        // leave it alone, so the next hit may try again at once.
        tLastTimer = now;
    }

    /// <summary>Where on the hit box a shot aims; drawn from the rules stream, since it steers bullets.</summary>
    public override Vector3 GetHitOffsetPosition() => HitOffset(RandomStreams.Rules);

    /// <summary>
    /// Gives an offset from HitPoint, not a world position: a random point across the box's scaled
    /// width and height, at the depth of its centre. A box 2 wide gives x from -1 to 1. The spread
    /// runs along the world axes, whatever way the box is turned. Without a box or HitPoint the
    /// result is zero and nothing is drawn.
    /// </summary>
    private Vector3 HitOffset(RandomStream r)
    {
        if (mOffsetBox == null || HitPoint == null) return Vector3.Zero;
        var box = mOffsetBox.Transform.TransformPoint(mOffsetBox.Center);
        var size = mOffsetBox.Size * mOffsetBox.Transform.LossyScale;
        var x = r.Range(-size.X / 2f, size.X / 2f);
        var y = r.Range(-size.Y / 2f, size.Y / 2f);
        return box - HitPoint.Position + new Vector3(x, y, 0f);
    }

    // ----- movement -----

    public void SetMoveState(EActorMoveState s, float aRot, float speed)
    {
        if (mState == EActorState.DEAD || mState == EActorState.TORNADO) return;
        mAnimator?.SetFloat(AngleParameter, aRot);
        // During a skill only the angle reaches the animator; the move state, playback speed and
        // animation stay as they are.
        if (mState == EActorState.SKILL) return;
        mMoveState = s;
        var moving = s == EActorMoveState.MOVEF || s == EActorMoveState.MOVEB;
        // A moving unit's clip plays at 0.8 or faster, so a speed of 0.3 becomes 0.8; when
        // standing, the speed is used as given.
        if (mAnimator != null) mAnimator.Speed = speed < 0.8f && moving ? 0.8f : speed;
        switch (s)
        {
            case EActorMoveState.MOVEF: mAnimator?.SetInteger(StateParameter, 1); break;
            case EActorMoveState.MOVEB: mAnimator?.SetInteger(StateParameter, 2); break;
            // Standing during an attack sets nothing here, since CheckState then plays the attack
            // animation.
            case EActorMoveState.STAND when mState != EActorState.ATTACK: mAnimator?.SetInteger(StateParameter, 0); break;
        }
    }

    public void OnMove(Vector3 dir)
    {
        if (mState == EActorState.DEAD || mState == EActorState.SKILL || mState == EActorState.TORNADO) return;
        mAnimator?.SetInteger(StateParameter, 1);
        if (dir.LengthSquared() < 1e-12f) return;
        var step = Vector3.Normalize(dir) * GetAttr(EAttrType.MOVEMENT) * CommonDefine.DeltaTime;
        if (mCharcCtr != null) mCharcCtr.Move(step); else Transform.Position += step;
        // In LOCK and ATTACK the unit keeps facing its target, so it can move one way while aiming
        // another.
        if (mState == EActorState.IDLE || mState == EActorState.MOVE || mState == EActorState.DISACTIVE)
            Transform.Forward = dir;
    }

    public void InitNavgation()
    {
        if (navAgent == null) return;
        // The agent moves at twice MOVEMENT outside the battle tutorial: 3 gives a speed of 6 and
        // an acceleration of 36, which reaches full speed in a sixth of a second. The attribute is
        // read only here, so a later change needs another call.
        var speed = GetAttr(EAttrType.MOVEMENT) * (TutorialManager.GetSingleton().IsInBattleTutorial ? 1f : 2f);
        navAgent.Speed = speed;
        navAgent.Acceleration = speed * speed;
    }

    /// <summary>
    /// Meant to be called repeatedly until it returns true, which means the unit is within aStopDis
    /// on the ground plane. The agent is turned on here because InitBehaviour and StopToNavgation
    /// leave it off. Without an agent the unit does not move, and only the distance is reported.
    /// </summary>
    public bool NavToPosition(Vector3 p, float aStopDis)
    {
        if (navAgent == null) return SceneTools.DistanceXZ(Transform.Position, p) <= aStopDis;
        if (!navAgent.Enabled) navAgent.Enabled = true;
        if (SceneTools.DistanceXZ(Transform.Position, p) <= aStopDis)
        {
            navAgent.IsStopped = true;
            return true;
        }
        navAgent.IsStopped = false;
        navAgent.SetDestination(p);
        return false;
    }

    /// <summary>
    /// Turns the agent off as well as stopping it, so the next NavToPosition has to enable it
    /// again. Dead calls this before StepSink moves the body through its Transform.
    /// </summary>
    public void StopToNavgation()
    {
        if (navAgent == null || !navAgent.Enabled) return;
        navAgent.IsStopped = true;
        navAgent.Enabled = false;
    }

    public void ResetNavgationPath()
    {
        if (navAgent != null && navAgent.Enabled) navAgent.ResetPath();
    }

    public bool IsNavgation() => navAgent != null && navAgent.Enabled && !navAgent.IsStopped;
    public float GetNavagentSpeed() => navAgent?.Velocity.Length() ?? 0f;

    /// <summary>The tornado hazard calls this; units keep their collision.</summary>
    public void EnableCollision(bool enable) { }

    // ----- buffs -----

    public Buff? AddBuff(int aBuffID, float aParam, Vector3 aPos) => BuffMgr.AddBuff(aBuffID, aParam, aPos);
    public DotBuff? AddDotBuff(int aBuffID, BattleAttribute? aAttr, BattleActor? aCreater) => BuffMgr.AddDotBuff(aBuffID, aAttr, aCreater);
}
