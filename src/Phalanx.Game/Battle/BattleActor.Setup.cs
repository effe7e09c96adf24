using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using LegionKind = Phalanx.Game.Battle.Legion;

namespace Phalanx.Game.Battle;

// Set-up, team colours, recruiting of neutral soldiers and the death sequence.
public partial class BattleActor
{
    public const float SinkDelayExtra = 0.35f;
    public const float SinkSeconds = 1.55f;
    public const float SinkDepth = 2f;

    public float CatchTimer;
    public List<BattleLegion> mCatcherLegions = new();
    public BattleLegion? tLegion;
    private DeadCallback? mDeadEvent;
    private PropertyBlock? block;
    private bool bornPending;
    // The death sequence, stepped after the frame's routines as a routine of its own would be; every unit dies
    // once a life, so it keeps its own state instead of making a routine per death.
    private bool sinking, sinkMoving;
    private Vector3 sinkStart;
    private float sinkWait, sinkTime;
    private long sinkToken, sinkFrame;

    /// <summary>The team colour last applied to the renderers (the property block's "_TeamColor").</summary>
    public Vector4 TeamColor { get; private set; } = Vector4.One;

    public override void InitBehaviour()
    {
        mCharcCtr = SceneObject.GetComponent<CharacterController>();
        navAgent = SceneObject.GetComponent<NavAgent>();
        mAnimator = SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        var hit = Transform.FindDeep("HitPoint");
        HitPoint = hit;
        mOffsetBox = hit?.SceneObject.GetComponent<BoxCollider>();
        if (mAnimator != null)
        {
            foreach (var clip in mAnimator.Controller?.AnimationClips ?? Enumerable.Empty<AnimationClip>())
            {
                if (clip.Name.Contains("Dead1", StringComparison.Ordinal)) DeadTime[0] = clip.Length;
                if (clip.Name.Contains("Dead2", StringComparison.Ordinal)) DeadTime[1] = clip.Length;
            }
        }
        if (navAgent != null) navAgent.Enabled = false;
    }

    protected override void OnEnabled() => bornPending = true;

    // Leaving the scene ends the sequence, as it ends a routine.
    protected override void OnDisabled() => sinking = false;

    protected override void LateTick()
    {
        if (sinking) StepSink();
        if (!bornPending) return;
        bornPending = false;
        if (BornVFX && IsVisible())
        {
            var fx = BattleManager.GetSingleton()?.CreatePooledObject(CommonData.Instance.mBornVFX);
            if (fx != null)
            {
                fx.Transform.Position = Transform.Position;
                fx.Transform.Rotation = Quaternion.Identity;
                fx.Transform.LocalScale = Vector3.One;
            }
        }
        BornVFX = true;
    }

    public void Initialize(int aTeam, EUnitType aUnitType, int aIsBigSoldier)
    {
        // The stats start over in the same record: what outlives a life (a burn) copied the values it needs.
        BaseAttrs.Clear();
        BaseAttrs[EAttrType.RECURITSPEED] = 1f;
        // What only this unit reads starts over in place, so a pooled unit's rebirth allocates little.
        BuffAttrs.Clear();
        BuffMgr.Reset();
        SkillMgr.Reset();
        SetTeam(aTeam);
        UnitType = aUnitType;
        mRecoverTime = 0f;
        mState = aTeam == CommonData.Instance.UNATK_TEAM ? EActorState.DISACTIVE : EActorState.IDLE;
        mShootTime = GetAttr(EAttrType.ATK_SPEED);
        mIsDead = false;
        mLeaveBattleTime = 0f;
        mTarget = null;
        mLastTarget = null;
        mLegionTarget = null;
        Legion = null;
        BigSoldierAttrID = aIsBigSoldier;
        // A reused unit starts with nothing left over from its last life.
        mCurSkill = null;
        mSkillState = 0f;
        UseSkillWeapon = false;
        CatchTimer = 0f;
        mCatcherLegions.Clear();
        tLegion = null;
        mSecond = 0f;
        tLastTimer = double.NegativeInfinity;
        mMoveState = EActorMoveState.STAND;
        InitializeWeapon();
        InitializeSkill();
        InitializeAI();
        InitializeCampAndUI();
        BattleManager.GetSingleton()?.RegisterBattleUnit(this);
    }

    // Made once: the weapon is set up again at every life of a pooled unit.
    private BulletEmitterEventer? reloadingStart, reloadingEnd;
    private BulletEmitterUpdater? reloadingUpdate;

    public void InitializeWeapon()
    {
        MakeReloadHooks();
        NormalEmitter?.Initialize(reloadingStart, reloadingEnd, reloadingUpdate, this);
        SkillEmitter?.Initialize(null, null, null, this);
    }

    private void MakeReloadHooks()
    {
        reloadingStart ??= ReloadingStart;
        reloadingEnd ??= ReloadingEnd;
        reloadingUpdate ??= ReloadingUpdate;
    }

    /// <summary>
    /// Builds ahead, while the map loads, what this parked copy's lives as a soldier of kind
    /// <paramref name="characterId"/> keep from one life to the next: its display, colour blocks, weapon hooks,
    /// machine, shot record and skills. A pooled copy comes out for the first time in the middle of a fight, and a
    /// first life that built all these then was most of what a steady battle frame allocated.
    /// </summary>
    public void PrepareLives(int characterId)
    {
        lastHeadUI ??= HPlayerHeadUI.Parked(this);
        // Every life sets its team's colour first, so the colour set here never shows.
        SetTeamColor(TeamColor);
        MakeReloadHooks();
        if (AIOpen) AIBehavior ??= new SoliderAI();
        SkillMgr.Prepare(characterId);
        BuffMgr.Prepare(BuffsAtOnce);
        mCatcherLegions.EnsureCapacity(CommonData.Instance.TeamColors.Length);
        ReservePath();
    }

    /// <summary>Room for this unit's longest paths, so its first long walk grows nothing.</summary>
    internal void ReservePath() => navAgent?.ReservePath(PathCorners);

    /// <summary>Buffs a soldier carries at once in a busy fight (its kind's, its legion's and a rival's, a burn).</summary>
    internal const int BuffsAtOnce = 8;

    /// <summary>Corners of a soldier's longest paths across a battle map.</summary>
    private const int PathCorners = 16;

    public void InitializeSkill()
    {
        SkillMgr.AddChosenSkills();
    }

    public void InitializeAI()
    {
        AIBehavior = UnitType switch
        {
            // A soldier's AI and its machine are the same for every life: the last life's start over.
            EUnitType.SOLDIER => AIOpen ? (AIBehavior as SoliderAI)?.Recycled() ?? new SoliderAI() : null,
            EUnitType.AI_HERO => AIOpen ? new HeroPlayerAI() : null,
            EUnitType.PLAYER => new PlayerAI(),
            _ => null,
        };
        AIBehavior?.Initialize(this);
    }

    public void InitializeCampAndUI()
    {
        if (PlayerHeadUI != null) return;
        if (lastHeadUI != null) lastHeadUI.Revive(this);
        else lastHeadUI = HPlayerHeadUI.Create(this);
        PlayerHeadUI = lastHeadUI;
    }

    // The display of every life: a pooled unit dies and comes back many times a battle.
    private HPlayerHeadUI? lastHeadUI;

    /// <summary>Takes the values of <paramref name="attr"/> into the unit's own record (which may be <paramref name="attr"/>
    /// itself, filled in place).</summary>
    public void InitializeBaseAttribut(BattleAttribute attr)
    {
        if (!ReferenceEquals(attr, BaseAttrs)) BaseAttrs.CopyFrom(attr);
        InitializeCampAndUI();
        InitNavgation();
    }

    public void InitializeAISkillData(int level) => AISkillLevel = level;

    public void SetTeam(int id)
    {
        Team = id;
        BattleLayers.MarkTeam(SceneObject, id == CommonData.Instance.UNATK_TEAM);
        SetTeamColor(GetTeamColor(id));
    }

    public static Vector4 GetTeamColor(int id)
    {
        var colors = CommonData.Instance.TeamColors;
        return id >= 1 && id <= colors.Length ? colors[id - 1] : Vector4.One;
    }

    public void SetTeamColor(Vector4 c)
    {
        TeamColor = c;
        foreach (var r in mColorRenderers)
        {
            if (r == null) continue;
            if (block == null)
            {
                block = new PropertyBlock();
                r.GetPropertyBlock(block);
            }
            block.SetColor(ShapeRenderer.TeamColorProperty, (Color)c);
            r.SetPropertyBlock(block);
        }
        foreach (var ps in particleSystems)
            if (ps != null && !ps.IsDestroyed) ps.StartColor = ParticleColor.Single((Color)c);
    }

    // ----- recruiting -----

    public void CheckCatchState()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var pos = Transform.Position;
        foreach (var legion in bm.GetLegionList())
        {
            if (legion == null || !legion.Exists || !legion.IsAlive() || mCatcherLegions.Contains(legion)) continue;
            if (SceneTools.DistanceXZ(legion.Transform.Position, pos) <= legion.CatchR) mCatcherLegions.Add(legion);
        }
        for (int i = mCatcherLegions.Count - 1; i >= 0; i--)
        {
            var l = mCatcherLegions[i];
            if (!l.Exists || !l.IsAlive() || SceneTools.DistanceXZ(l.Transform.Position, pos) > l.CatchR) mCatcherLegions.RemoveAt(i);
        }
        if (mCatcherLegions.Count == 1)
        {
            var only = mCatcherLegions[0];
            var fix = CommonData.Instance.CatchFixTime;
            if (only == tLegion)
            {
                var speed = only.Hero != null ? only.Hero.GetAttr(EAttrType.RECURITSPEED) : 1f;
                CatchTimer += speed * CommonDefine.DeltaTime;
                PlayerHeadUI?.ShowRecruit(fix > 0f ? CatchTimer / fix : 1f, only.LegionTP == LegionKind.PLAYER);
            }
            else
            {
                CatchTimer = 0f;
                tLegion = only;
            }
            if (CatchTimer >= fix)
            {
                only.AddSolider2Group(this);
                CatchTimer = 0f;
            }
        }
        else
        {
            CatchTimer = 0f;
            PlayerHeadUI?.HideRecruit();
        }
    }

    public bool CanBeCatch() => mCatcherLegions.Count == 0;

    public void OnRecurited() => GameEvents.TutorialRecurited.Raise(RrefreshID);

    // ----- death -----

    public void RegistDeadCallback(DeadCallback cb) => mDeadEvent += cb;
    public void UnRegistDeadCallback(DeadCallback cb) => mDeadEvent -= cb;

    private void Dead(float tDelay)
    {
        StopToNavgation();
        PlayerHeadUI?.Dead();
        PlayerHeadUI = null;
        if (IsHero()) Legion?.OnDead();
        else Legion?.RemoveFromGroup(this);
        // Stopped but kept: the next life's first shot plays in it rather than in a new one.
        ShootSFXObj?.Destroy();
        UnitDestroy();
        var start = Transform.Position;
        var bm = BattleManager.GetSingleton();
        var token = bm?.PoolTokenOf(SceneObject) ?? 0;
        sinking = true;
        sinkMoving = false;
        sinkStart = start;
        sinkWait = tDelay + SinkDelayExtra;
        sinkTime = 0f;
        sinkToken = token;
        sinkFrame = Host.Clock.FrameCount;
        var callbacks = mDeadEvent;
        mDeadEvent = null;
        if (callbacks == null) return;
        // A pooled unit dies many times a battle; its one-element argument array is made once.
        deadArgs ??= new object[] { this };
        callbacks(deadArgs);
    }

    private object[]? deadArgs;

    /// <summary>Waits out the death clip, sinks into the ground, then parks the object in the pool; from the frame
    /// after the death on.</summary>
    private void StepSink()
    {
        if (Host.Clock.FrameCount == sinkFrame) return;
        sinkTime += CommonDefine.DeltaTime;
        if (!sinkMoving)
        {
            if (sinkTime < sinkWait) return;
            sinkMoving = true;
            sinkTime -= sinkWait;
        }
        var k = Math.Clamp(sinkTime / SinkSeconds, 0f, 1f);
        Transform.Position = Vector3.Lerp(sinkStart, sinkStart - new Vector3(0, SinkDepth, 0), k);
        if (k < 1f) return;
        sinking = false;
        var bm = BattleManager.GetSingleton();
        if (bm != null && bm.PoolTokenOf(SceneObject) == sinkToken) DestroyToPool();
    }

    public void OnShowDeadBlood(Transform? aAtker)
    {
        if (!IsVisible() || string.IsNullOrEmpty(DeadVFX)) return;
        if (!EffectNames.Resolve(DeadVFX, out var name)) return;
        var fx = BattleManager.GetSingleton()?.CreatePooledObject(name);
        if (fx == null) return;
        fx.Transform.Position = Transform.Position + new Vector3(0, 0.05f, 0);
        if (aAtker != null)
        {
            var d = aAtker.Position - Transform.Position;
            d.Y = 0;
            fx.Transform.Rotation = d.LengthSquared() > 1e-12f ? Transform.LookRotation(Vector3.Normalize(d)) : Quaternion.Identity;
        }
        else
        {
            var yaw = RandomStreams.Looks.Range(0f, 360f);
            fx.Transform.EulerAngles = new Vector3(0, yaw, 0);
        }
    }

    public override void UnitDestroy()
    {
        base.UnitDestroy();
        DestoryUI();
        BuffMgr.Destory();
    }

    public void DestoryUI()
    {
        PlayerHeadUI?.Dead();
        PlayerHeadUI = null;
    }

    public void DestroyToPool() => BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);

    // ----- reload hooks of the normal weapon -----

    private void ReloadingStart() => StopAttack();
    private void ReloadingEnd() { }
    private void ReloadingUpdate(bool aReloading, int aCurCharger, int aFixCharger) { }
}
