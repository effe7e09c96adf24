using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tutorial.Steps;
using System.Collections;
using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Game.Battle;

/// <summary>
/// The running battle: loads its map, opens it, ticks the battle-wide systems, ends it with a rank and unloads
/// it; between those steps the shared service of every unit (registry, lists, queries, pool front, flags).
/// </summary>
public sealed class BattleManager : Component
{
    /// <summary>How many returned copies of one template the battle keeps for reuse; more are destroyed. It only bounds
    /// memory: a unit in sight shows a hit spark every 0.3 s and each burns for up to 0.6 s, so twelve full legions
    /// fighting in sight have up to two sparks of one name out per unit, and a smaller cap destroyed the copies of one
    /// burst on their return only to build them again at the next.</summary>
    public const int MaxParkedPerName = 1200;
    // Colliders filed in one 2 m cell of the physics grid when a stage battle's fights pile up: its buckets reached 33-64
    // entries in the bench's stage battles, a legion's worth.
    private const int CrowdPerCell = 64;
    public const string MapFolder = "Resources/Map/Scene/";

    /// <summary>Template folders the battle pool can copy from, in load order.</summary>
    public static readonly string[] PoolFolders =
    {
        "SceneElements/Bullet", "Effect", "SceneElements/Trap", "SceneElements/BuffObj", "SceneElements/Mechworks",
        "Character/Prefab", "Sound/Prefab",
    };

    /// <summary>Real seconds after which an opening whose camera intro never reports goes on anyway.</summary>
    public const float CameraReadyTimeout = 10f;

    private static readonly HostSlot<BattleManager> _Instance = new();

    public string? SceneName;
    public Scene? CurScene;
    public HostCamera? MainCamera;
    public AdoListenerFollower? Listener;
    public CameraFollowXZ? cameraCtr;
    public EnviromentTrapMgr? enviromentTrapMgr;
    /// <summary>The opening truce between the player's legion and the computer legions of the running battle.</summary>
    public readonly OpeningTruce Truce = new();
    private const int TruceCountdown = 5;
    public BuffObjMgr? buffObjMgr;
    public BornPointManager? BornPointMgr;
    public Transform? mSolierRefreshPosParent;
    public SoldierRefresh? mSolierRefresh;
    public Transform? mBigSolierRefreshPosParent;
    public BigSoldierRefresh? mBigSolierRefresh;
    public PoisonCircle? mPoisonCircle;
    /// <summary>The loaded map's own circle phases, when it has them.</summary>
    public PoisonPhases? poisonPhases;
    public KillBoardMgr KillBoardMgr = new();
    public bool mIsReady;
    public bool mIsPause;
    public bool mIsGameEnd;
    public bool mIsCameraReady;
    public Vector3 BattleCenter;
    private int _leftArmyNum = 12;
    public int mRank;
    public bool mResult;
    public float mEndTimer;
    public float mEndFixTimer = 2f;
    public bool mIsGameEnqueuEnd;
    public Tutorial_RefreshMgr? mTutorialRefreshMGR;
    /// <summary>Seconds since 1970 when the battle was loaded.</summary>
    public long BattleEnterTime;

    public HostCamera? MainCameraUnit => MainCamera;

    private long mGenNum;
    private readonly Dictionary<long, BattleUnit> mBattleUnitDic = new();
    private readonly List<BattleLegion> mBattleLegions = new();
    private readonly List<BattleActor> mHeroList = new();
    private readonly BattleUnitQueries queries;
    private readonly BattlePool pool;
    private bool loading;
    // The library the pool folders were read into: a library swapped in later (a reload, another run in the
    // same process) starts empty and must be read again.
    private static readonly HostSlot<TemplateLibrary> templatesLoadedInto = new(machine: true);
    // The effects, bullets, skill areas, turrets and pickups of the loaded folders, with the copies of each built with the map.
    private static readonly HostSlot<List<(string Name, int Copies)>> readyCopies = new(machine: true);

    /// <summary>Copies of each template of these folders the pool holds ready from the map's load on: a hit's spark,
    /// an arrow or a fire wall built in the middle of a fight is most of what a steady battle frame would allocate.
    /// A battle of a dozen legions has about this many of each out at once; a bigger crowd builds the rest as it
    /// goes.</summary>
    private static readonly (string Folder, int Copies)[] ReadyFolders =
    {
        ("Effect", 12), ("SceneElements/Bullet", 8), ("SceneElements/Trap", 8), ("SceneElements/Mechworks", 4),
        ("SceneElements/BuffObj", 2),
    };

    /// <summary>Machines of soldiers that started a new life, for the next soldier that follows a legion.</summary>
    internal readonly Stack<SoliderFSM> SpareSoldierMachines = new();

    public BattleManager()
    {
        queries = new BattleUnitQueries(this, mBattleUnitDic, mHeroList, mBattleLegions);
        pool = new BattlePool(this);
        pool.BuiltOnDemand = BringHitEffects;
    }

    /// <summary>The manager of the running host; one left behind by an earlier host (a finished test) does not count.</summary>
    public static BattleManager? GetSingleton()
    {
        var run = HostContext.Current;
        var bm = _Instance.In(run);
        return bm != null && bm.Exists && bm.Host.Context == run ? bm : null;
    }
    public static BattleManager? Instance => GetSingleton();

    private bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    protected override void OnWake()
    {
        _Instance.Set(Host.Context, this);
        var a = CommonData.Instance.MapAera;
        BattleCenter = new Vector3(a * 0.5f, 0f, a * 0.5f);
        // The pool builds units, bullets, effects and turrets from the battle's own template kinds.
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
        MapScenes.Register(Host);
    }

    protected override void OnDestroyed()
    {
        if (_Instance.In(Host.Context) == this) _Instance.Set(Host.Context, null);
    }

    public bool IsGameStartAndNoPause() => mIsReady && !mIsPause;
    public bool IsGameEnd() => mIsGameEnd;
    public bool SetGamePause(bool aTag) => mIsPause = aTag;
    public bool TutorialEnable() => mTutorialRefreshMGR != null && mTutorialRefreshMGR.Exists;

    public int LeftArmyNum
    {
        get => _leftArmyNum;
        set
        {
            _leftArmyNum = value;
            GameEvents.LeftArmyNum.Raise();
        }
    }

    public int MAX_GROUPNUM()
    {
        var cd = CommonData.Instance;
        if (!TutorialEnable()) return cd.MAX_GROUPNUM;
        if (!GuideEnd(1521)) return cd.MAX_GROUPNUM_Tur3;
        if (!GuideEnd(4021)) return cd.MAX_GROUPNUM_Tur4;
        return cd.MAX_GROUPNUM;
    }

    private static bool GuideEnd(int id) => Player.Inst.PlayerData != null && Player.Inst.IsGuideEnd(id);

    public int GetLegionRank(BattleLegion legion) => mBattleLegions.IndexOf(legion);

    // ----- loading -----

    public void LoadBattle(string aMap, Action<float>? aPrgsCB, Action? aEndCB) => StartLoad(aMap, aPrgsCB, aEndCB, tutorial: false);

    public void TutorialLoadBattle(string aMap, Action<float>? aPrgsCB, Action? aEndCB) => StartLoad(aMap, aPrgsCB, aEndCB, tutorial: true);

    /// <summary>True from a load's start until its end callback; the battle must not be opened meanwhile.</summary>
    public bool IsLoading => loading;

    private void StartLoad(string aMap, Action<float>? aPrgsCB, Action? aEndCB, bool tutorial)
    {
        SceneName = aMap;
        mTutorialRefreshMGR = null;
        loading = true;
        StartRoutine(LoadRoutine(aMap, aPrgsCB, aEndCB, tutorial));
    }

    private IEnumerator LoadRoutine(string aMap, Action<float>? aPrgsCB, Action? aEndCB, bool tutorial)
    {
        // Only names the map registry knows are loaded: a name from data or a developer menu is never a path.
        if (!MapScenes.IsKnown(aMap))
        {
            loading = false;
            Phalanx.Host.Diagnostics.HostLog.Error($"Battle map '{aMap}' is not a known map.");
            yield break;
        }
        var op = Host.LoadSceneAdditive(MapFolder + aMap);
        while (!op.IsDone)
        {
            aPrgsCB?.Invoke(op.Progress);
            yield return null;
        }
        if (op.Failed || op.Scene == null)
        {
            loading = false;
            yield break;
        }
        while (!op.Scene.IsLoaded) yield return null;
        OpenMap(op.Scene, tutorial);
        loading = false;
        aEndCB?.Invoke();
    }

    /// <summary>
    /// Builds an ordinary map at once and sets its battle up as a finished background load does, so that a
    /// developer scene can open straight into the battle; false (with an error line) when the map is unknown.
    /// </summary>
    public bool LoadBattleNow(string aMap)
    {
        SceneName = aMap;
        mTutorialRefreshMGR = null;
        if (!MapScenes.IsKnown(aMap))
        {
            Phalanx.Host.Diagnostics.HostLog.Error($"Battle map '{aMap}' is not a known map.");
            return false;
        }
        var scene = Host.LoadSceneNow(MapFolder + aMap);
        if (scene == null) return false;
        OpenMap(scene, tutorial: false);
        return true;
    }

    private void OpenMap(Scene scene, bool tutorial)
    {
        CurScene = scene;
        Host.SetActiveScene(scene);
        BattleEnterTime = DateEx.Now;
        WireMap(scene, tutorial);
        // A guided map marks what its steps wait on; the mark goes with the map.
        if (mTutorialRefreshMGR != null) Tutorial.GuideTargetMarker.Create(Host, scene);
        if (tutorial) InitTutorialBattle(); else InitBattle();
    }

    private void WireMap(Scene scene, bool tutorial)
    {
        foreach (var root in scene.Roots)
        {
            switch (root.Name)
            {
                case "Main Camera":
                    MainCamera = root.GetComponent<HostCamera>() ?? root.AddComponent<HostCamera>();
                    MainCamera.CullingMask = -33;
                    cameraCtr = root.GetComponent<CameraFollowXZ>() ?? root.AddComponent<CameraFollowXZ>();
                    break;
                case "TUTORIALMGR":
                    mTutorialRefreshMGR = root.GetComponent<Tutorial_RefreshMgr>();
                    break;
                case "SoldierRefresh" when !tutorial:
                    mSolierRefreshPosParent = root.Transform;
                    Markers(root);
                    break;
                case "BigSoldierRefresh" when !tutorial:
                    mBigSolierRefreshPosParent = root.Transform;
                    Markers(root);
                    break;
                case "BornPoints" when !tutorial:
                    BornPointMgr = root.GetComponent<BornPointManager>() ?? root.AddComponent<BornPointManager>();
                    break;
            }
            if (tutorial) continue;
            enviromentTrapMgr ??= root.GetComponent<EnviromentTrapMgr>();
            buffObjMgr ??= root.GetComponent<BuffObjMgr>();
            poisonPhases ??= root.GetComponent<PoisonPhases>();
        }
        BuildNavigation(scene);
    }

    /// <summary>The children of a refresh root are its spawn markers; map files give them as plain objects.</summary>
    private static void Markers(SceneObject root)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var c = root.Transform.GetChild(i).SceneObject;
            if (c.GetComponent<BornPoint>() == null) c.AddComponent<BornPoint>();
        }
    }

    /// <summary>The walkable grid of the map: its bounds less the obstacles standing on the ground.</summary>
    private void BuildNavigation(Scene scene)
    {
        var a = CommonData.Instance.MapAera;
        var min = new Vector2(0f, 0f);
        var max = new Vector2(a, a);
        var bounds = scene.Find("Collider");
        if (bounds != null)
        {
            // The walls' inner faces bound the field.
            float? Inner(string name, Func<Vector3, float> axis, float sign)
            {
                var w = bounds.Transform.Find(name);
                var box = w?.SceneObject.GetComponent<BoxCollider>();
                if (w == null || box == null) return null;
                var half = box.Size * w.LossyScale * 0.5f;
                return axis(w.Position + box.Center) + sign * axis(half);
            }
            min.X = Inner("Left", v => v.X, 1f) ?? min.X;
            max.X = Inner("Right", v => v.X, -1f) ?? max.X;
            min.Y = Inner("Down", v => v.Z, 1f) ?? min.Y;
            max.Y = Inner("Up", v => v.Z, -1f) ?? max.Y;
        }
        NavWorld.Of(Host).Grid = NavGrid.FromWorld(PhysicsWorld.Of(Host), min, max, 1f, 0.5f, tag: BattleUnit.EnvironmentTag);
    }

    private static void LoadTemplates()
    {
        var lib = TemplateLibrary.Current;
        if (ReferenceEquals(templatesLoadedInto.Value, lib)) return;
        templatesLoadedInto.Value = lib;
        var ready = new List<(string Name, int Copies)>();
        foreach (var f in PoolFolders)
        {
            var loaded = lib.LoadFolder(f);
            var copies = Array.Find(ReadyFolders, r => r.Folder == f).Copies;
            if (copies > 0) foreach (var t in loaded) ready.Add((t.Name, copies));
        }
        readyCopies.Value = ready;
    }

    /// <summary>Lets the next battle read the template folders again (content reloaded by a developer or a test).</summary>
    public static void ForgetTemplates() => templatesLoadedInto.Value = null;

    private void InitObjectPool()
    {
        LoadTemplates();
        ClearPool();
    }

    public void InitBattle()
    {
        InitObjectPool();
        mPoisonCircle = PoisonCircle.Init(poisonPhases);
        mSolierRefresh = SoldierRefresh.Init(mSolierRefreshPosParent);
        mBigSolierRefresh = BigSoldierRefresh.Init(mBigSolierRefreshPosParent);
        enviromentTrapMgr?.Init();
        buffObjMgr?.Init();
        mSolierRefresh ??= SoldierRefresh.Instance;
        mBigSolierRefresh ??= BigSoldierRefresh.Instance;
        mPoisonCircle ??= PoisonCircle.Instance;
        PrewarmPool();
        var y = CommonData.Instance.BornPointOffsetY;
        if (mSolierRefresh?.BornPointPatent is { } sp) sp.Position = new Vector3(sp.Position.X, y, sp.Position.Z);
        if (BornPointMgr != null)
        {
            var t = BornPointMgr.Transform;
            t.Position = new Vector3(t.Position.X, y, t.Position.Z);
        }
        KillBoardMgr = new KillBoardMgr();
        _leftArmyNum = !GuideEnd(1521) ? 5 : !GuideEnd(4021) ? 9 : 12;
    }

    // The neutrals the markers hold at once are built with the map, not one by one as the battle refills them, and
    // so are the first copies of each effect, bullet, skill area and turret. The neutrals beyond a kind's share wait in
    // reserve: the battle takes them where it would have built new ones, in the same order.
    private void PrewarmPool()
    {
        var needs = new List<(string Template, int Copies)>();
        var reserve = new List<(string Template, int Copies)>();
        mSolierRefresh?.AddPoolNeeds(needs, reserve);
        mBigSolierRefresh?.AddPoolNeeds(needs, reserve);
        AddFightBackNeeds(needs);
        if (readyCopies.Value is { } ready) needs.AddRange(ready);
        // Needs of the same template stand on the field at once, so they add up.
        var summed = new Dictionary<string, int>();
        var order = new List<string>();
        foreach (var (template, copies) in needs)
        {
            if (!summed.TryGetValue(template, out var had)) order.Add(template);
            summed[template] = had + copies;
        }
        foreach (var template in order) Prewarm(template, summed[template]);
        foreach (var (template, copies) in reserve) BuildReserve(template, copies);
        // Bullets a crowd's guns have out beyond the copies built wait in reserve too, handed out as a bullet built at the
        // shot would be.
        foreach (var template in order)
            if (pool.PeekParked(template)?.GetComponent<Bullet>() != null) BuildReserve(template, summed[template]);
        PrepareParkedUnits(order);
        PrewarmHitEffects(order);
    }

    // The units among the copies built start their lives with what every life keeps already made.
    private void PrepareParkedUnits(List<string> templates)
    {
        var table = TavManager.GetSingleton().CharacterTable;
        if (table == null) return;
        var kinds = new Dictionary<string, int>();
        foreach (var row in table) kinds.TryAdd(row.UnitTemplate, row.ID);
        foreach (var template in templates)
        {
            if (!kinds.TryGetValue(template, out var kind)) continue;
            foreach (var obj in pool.Parked(template))
                obj.GetComponent<BattleActor>()?.PrepareLives(kind);
        }
    }

    /// <summary>Copies a unit's hit effects keep ready: a volley or an area skill lights one on each unit it strikes
    /// within the same second, and the kinds of a battle share most of their effects.</summary>
    internal const int HitEffectCopies = 48;

    // The hit effects the built units name, so that a crowd's hits use parked copies rather than new ones.
    private void PrewarmHitEffects(List<string> templates)
    {
        var names = new List<string>();
        foreach (var template in templates)
        {
            if (pool.PeekParked(template)?.GetComponent<BattleActor>() is not { } unit) continue;
            AddHitEffectNames(unit, names);
            // A blast that fells a crowd lights a death effect on each of them at once.
            if (!string.IsNullOrEmpty(unit.DeadVFX) && EffectNames.Resolve(unit.DeadVFX, out var dead) && !names.Contains(dead))
                names.Add(dead);
        }
        foreach (var name in names) Prewarm(name, HitEffectCopies);
    }

    /// <summary>Hit effects of one name a unit can have out at once: it shows one at most every 0.3 s, and each burns
    /// for up to 0.6 s.</summary>
    internal const int HitEffectsPerUnit = 2;

    private readonly List<string> builtUnitEffects = new();

    // A unit the pool had to build once the battle runs joins a crowd bigger than the copies made with it, whose effects
    // and burns were counted for a dozen legions' fight: it brings its own share, so a crowd's blows light parked copies
    // rather than new ones. Two of each effect its hits show;
    private void BringHitEffects(SceneObject built)
    {
        // The units of the opening are those the copies made with the battle were counted for.
        if (!mIsReady || built.GetComponent<BattleActor>() is not { } unit) return;
        builtUnitEffects.Clear();
        AddHitEffectNames(unit, builtUnitEffects);
        foreach (var name in builtUnitEffects) pool.BuildAhead(name, HitEffectsPerUnit);
        // one of each of its weapons' flashes (not of their bullets: those play a part in the fight, and a copy built
        // ahead would take another place among them than one built at the shot);
        BuildFlashAhead(unit.NormalEmitter);
        BuildFlashAhead(unit.SkillEmitter);
        // and a burn with its effect, for the fire weapons' blasts that set a whole crowd burning.
        BuffManager.AddBurns(BulletEmitter.FireBurnBuffId, 1);
        if (BurnEffect() is { } fire) pool.BuildAhead(fire, 1);
    }

    private void BuildFlashAhead(BulletEmitter? weapon)
    {
        if (!string.IsNullOrEmpty(weapon?.EmitEffect)) pool.BuildAhead(weapon.EmitEffect, 1);
    }

    // The effects a unit's hits show, as the pool names them, each once.
    private static void AddHitEffectNames(BattleActor unit, List<string> names)
    {
        foreach (var hit in unit.HitVFXS)
            foreach (var name in hit.VFXS)
                if (EffectNames.Resolve(name, out var shown) && !names.Contains(shown)) names.Add(shown);
    }

    /// <summary>A legion that kills another takes followers of the player's soldier kinds, about half the fallen
    /// legion's best count at once, each lighting a recruit effect as it joins and another where it is placed: one full
    /// fight-back's worth is built with the map.
    /// The kinds are drawn at random, so each kind gets twice its even share (never more than the whole).</summary>
    private void AddFightBackNeeds(List<(string Template, int Copies)> needs)
    {
        var owned = Player.Inst.PlayerData?.SoldierAttrList.Data;
        var table = TavManager.GetSingleton().CharacterTable;
        if (owned == null || owned.Count == 0 || table == null) return;
        var cd = CommonData.Instance;
        var whole = (int)MathF.Ceiling(cd.FightBackPowr * MAX_GROUPNUM()) + KillBoardMgr.FirstBloodBonus;
        var share = Math.Min(whole, 2 * ((whole + owned.Count - 1) / owned.Count));
        foreach (var id in owned.Keys.Order())
            if (table.GetDataByID(id) is { } row) needs.Add((row.UnitTemplate, share));
        if (!string.IsNullOrEmpty(cd.mRecruitVFX)) needs.Add((cd.mRecruitVFX, 2 * whole));
    }

    /// <summary>What the heroes' skills summon (turrets, areas, objects) is built when the heroes are, as many as
    /// their casts can have out at once, instead of at the first casts in the middle of a fight.</summary>
    private void PrewarmSummons()
    {
        var needs = new Dictionary<string, int>();
        foreach (var legion in GetLegionList())
        {
            if (legion.Hero == null) continue;
            foreach (var skill in legion.Hero.SkillMgr.Skills)
                foreach (var e in skill.mElements) e.AddPoolNeeds(needs, skill.mTavRow.CD);
        }
        var templates = new List<string>(needs.Keys);
        foreach (var template in templates) Prewarm(template, needs[template]);
        PrepareParkedUnits(templates);
        // A zone cast into a fight of a few legions may hold them all, and a shot across it may pass them all.
        var held = 3 * (MAX_GROUPNUM() + 1);
        BulletEmitter.ReserveHits(held);
        // A blast's hits can set off further blasts while its list is walked, a few deep; a whirlwind in a melee of every
        // legion finds most of the field.
        queries.ReserveUnitLists(4, GetLegionList().Count * (MAX_GROUPNUM() + 1));
        foreach (var template in templates)
            foreach (var obj in pool.Parked(template))
            {
                obj.GetComponent<SpecialArea>()?.Reserve(held);
                obj.GetComponent<MachineGun>()?.ReserveShots();
            }
        PrepareLegionBuffs();
    }

    /// <summary>Buffs that reach a whole legion at once (a hero's skill on its own or its target's legion, a full legion's
    /// absorbing, a big soldier's) are made with the battle, a legion's worth for each hero that casts one.</summary>
    private void PrepareLegionBuffs()
    {
        var legion = MAX_GROUPNUM() + 1;
        var counts = new Dictionary<int, int> { [BattleLegion.AbsorbBuffA] = legion, [BattleLegion.AbsorbBuffB] = legion };
        foreach (var id in CommonData.Instance.BigSoldierBuff) counts[id] = counts.GetValueOrDefault(id) + (mBigSolierRefresh?.UnitsReady ?? 0);
        BattleActor? owner = null;
        foreach (var l in GetLegionList())
        {
            if (l.Hero == null) continue;
            owner ??= l.Hero;
            foreach (var skill in l.Hero.SkillMgr.Skills)
                foreach (var e in skill.mElements)
                    if (e.BuffReach(legion) is var (id, reach) and (not 0, _)) counts[id] = counts.GetValueOrDefault(id) + reach;
        }
        if (owner == null) return;
        // A pickup's buff reaches the whole legion that takes it, and some hang an effect over the legion too.
        Pickups.BuffObj.ReserveTakers(legion);
        var followers = 0;
        foreach (var name in pool.ParkedNames)
            if (pool.PeekParked(name)?.GetComponent<Pickups.BuffObj>() is { buffID: not 0 } pickup)
            {
                counts[pickup.buffID] = counts.GetValueOrDefault(pickup.buffID) + legion;
                if (pickup.AddToLegionBuff.Length > 0) followers++;
            }
        foreach (var l in GetLegionList()) l.mFollowDic.EnsureCapacity(followers);
        // Soldiers' skills are those of the player's kinds, whichever legion a soldier follows, so every legion's soldiers
        // cast them, and a unit keeps a buff it was given until it dies: a buff one of them puts on itself or its legion,
        // every unit the legions field may carry at once.
        var kinds = new List<int>();
        foreach (var kind in Player.Inst.PlayerData?.SoldierAttrList.Data.Keys ?? Enumerable.Empty<int>())
            BattleSkillChoice.SoldierSkills(kind, kinds);
        var fielded = GetLegionList().Count * legion;
        foreach (var id in kinds.Distinct())
            foreach (var e in new Skill(id, owner, null).mElements)
                if (e.BuffReach(legion) is (not 0 and var buff, _)) counts[buff] = counts.GetValueOrDefault(buff) + fielded;
        foreach (var (id, n) in counts) BuffManager.PrepareSpares(id, n, owner);
        // A fire weapon's blast sets every unit it reaches burning, each with its burn's effect.
        BuffManager.PrepareBurns(BulletEmitter.FireBurnBuffId, 2 * legion);
        if (BurnEffect() is { } fire) Prewarm(fire, HitEffectCopies);
    }

    /// <summary>A bullet's tail follows it by a trail that the tail's copy gets at its first flight: the copies made
    /// with the battle have theirs from the start.
    /// A tail lingers half a second after its bullet, so a bullet out again at once takes another: two for each.</summary>
    private void PrepareTails()
    {
        var tails = new Dictionary<string, int>();
        foreach (var name in pool.ParkedNames)
            foreach (var obj in pool.Parked(name))
                if (obj.GetComponent<Bullet>() is { Tail.Length: > 0 } bullet) tails[bullet.Tail] = tails.GetValueOrDefault(bullet.Tail) + 2;
        foreach (var (tail, copies) in tails)
        {
            Prewarm(tail, copies);
            foreach (var obj in pool.Parked(tail)) obj.GetOrAddComponent<Trail>();
        }
    }

    private static string? BurnEffect() =>
        TavManager.GetSingleton().BuffTable?.GetDataByID(BulletEmitter.FireBurnBuffId)?.VfxName is { Length: > 0 } fire && fire != "0" ? fire : null;

    // The heroes are not built by the pool: their hit effects, room for their buffs, and the registry's room for every
    // unit the legions can field are made when they are, and each legion's AI has room for every other attacking it.
    private void PrepareHeroes()
    {
        var heroes = new List<string>();
        foreach (var l in GetLegionList())
        {
            l.Group.EnsureCapacity(MAX_GROUPNUM());
            l.AI?.PrepareAttackers(GetLegionList().Count);
            if (l.Hero == null) continue;
            l.Hero.BuffMgr.Prepare(BattleActor.BuffsAtOnce);
            l.Hero.ReservePath();
            // The skills a hero's AI may cast now, listed at each change of its legion's mind.
            l.Hero.ids.EnsureCapacity(l.Hero.SkillMgr.ActSkills.Count);
            AddHitEffectNames(l.Hero, heroes);
        }
        foreach (var name in heroes) Prewarm(name, HitEffectCopies);
        var units = 2 * GetLegionList().Count * (MAX_GROUPNUM() + 1);
        mBattleUnitDic.EnsureCapacity(units);
        queries.ReserveGrid(units);
        Figures.FigureRegistry.Of(Host).Reserve(units);
        // Each of them runs a head display while it stands.
        Battle.Screens.HPlayerHeadUI.ReserveDisplays(units);
    }

    // A machine for every follower the legions can hold, made before the battle starts, not at each recruit.
    private void PrewarmSoldierMachines()
    {
        var legions = GetLegionList();
        var want = legions.Count * MAX_GROUPNUM();
        foreach (var l in legions) want -= l.Group.Count;
        while (SpareSoldierMachines.Count < want) SpareSoldierMachines.Push(SoliderAI.NewMachine());
    }

    public void InitTutorialBattle()
    {
        InitObjectPool();
        mPoisonCircle ??= PoisonCircle.Instance;
        KillBoardMgr = new KillBoardMgr();
    }

    // ----- opening -----


    public void BattleStart(List<UIPlayerData> aiPlayerDatas)
    {
        ChestDropMgr.GetSingleton().EnterBattle();
        BornPointMgr?.GenerateActors(aiPlayerDatas);
        // It counts from the release, as the battle's own tick runs it. A guided battle stages its own fights.
        Truce.Begin(TutorialEnable() ? 0f : AIDataScriptObj.Instance.HeroData.OpeningTruceTime);
        PrewarmSoldierMachines();
        PrewarmSummons();
        PrepareHeroes();
        // Room for the colliders and renderers of everything standing and of every copy the pool has ready, for a fight's
        // pile in any cell of the field's ground (the walls keep every unit on it), and for a note of each follower the
        // legions can hold killed.
        var physics = PhysicsWorld.Of(Host);
        physics.Reserve(physics.ColliderCount + pool.ParkedComponents<Collider>());
        var field = CommonData.Instance.MapAera;
        physics.ReserveCells(CrowdPerCell, Vector2.Zero, new Vector2(field, field));
        var render = Phalanx.Host.Presentation.RenderWorld.Of(Host);
        render.Reserve(render.Renderers.Count + pool.ParkedComponents<Phalanx.Host.Presentation.Renderer>());
        pool.ReserveDelayedReturns();
        // The same for the scene's roots, which every copy parked joins, with a template's worth more built as it plays.
        var scene = Host.ActiveScene;
        scene.ReserveRoots(scene.Roots.Count + MaxParkedPerName);
        KillBoardMgr?.Reserve(GetLegionList().Count, GetLegionList().Count * MAX_GROUPNUM());
        // A skill cast's own damage record for every unit the legions can field, each with a bullet out.
        DamageData.Reserve(GetLegionList().Count * (MAX_GROUPNUM() + 1));
        // And a sound handle for each one's gun, taken at its first shot.
        AudioMgr.ReserveHandles(GetLegionList().Count * (MAX_GROUPNUM() + 1));
        PrepareTails();
        // A tornado may catch a whole legion.
        if (enviromentTrapMgr != null)
            foreach (var obj in pool.Parked(enviromentTrapMgr.go2)) obj.GetComponent<TornadoBev>()?.Reserve(MAX_GROUPNUM() + 1);
        VibrateMgr.Prepare();
        // Health bars built hidden at the start, one for every unit the legions and the big soldiers' waves can field: a
        // hit unit keeps its bar for three seconds, and a melee of every legion has nearly all of them hit within that, so
        // a bar built at a first hit would be built by the dozen in a big cast's frame. A unit gives its bar back as it
        // dies, so no more than these are held at once.
        var legion = MAX_GROUPNUM() + 1;
        var bigSoldiers = mBigSolierRefresh?.UnitsReady ?? 0;
        var rivals = Math.Max(GetLegionList().Count - 1, 0);
        HPlayerHeadUI.PrewarmBars(legion, rivals * legion + bigSoldiers, bigSoldiers);
        var player = GetPlayerLegion();
        if (player != null) cameraCtr?.GameStart(player.Transform);
        mPoisonCircle?.SceneObject.SetActive(true);
        mSolierRefreshPosParent?.SceneObject.SetActive(true);
        mBigSolierRefreshPosParent?.SceneObject.SetActive(true);
        Host.Clock.TimeScale = 1f;
        AudioMgr.PlayMusic("BGM");
        StartRoutine(BattleStarSteps());
        SettleHeap();
    }

    public void TutorialBattleStart()
    {
        ScenePanel.Instance.ShowPanel();
        if (TutorialEnable()) mTutorialRefreshMGR!.TutorialStart();
        var player = GetPlayerLegion();
        if (player != null) cameraCtr?.GameStart(player.Transform);
        mPoisonCircle?.SceneObject.SetActive(true);
        Host.Clock.TimeScale = 1f;
        AudioMgr.PlayMusic("BGM");
        StartRoutine(TutorialBattleStarSteps());
        SettleHeap();
    }

    /// <summary>
    /// Collects once at the end of the opening, under the matching screen's last frame: what the map load and the copies
    /// built ahead left behind, and what the last battle left, would otherwise fill the young generation within the fight's
    /// first minutes and pause a frame for 5-15 ms there. A battle allocates a few bytes a frame after this, too few to
    /// fill it again before the result screen.
    /// </summary>
    private static void SettleHeap() => GC.Collect();

    private IEnumerator WaitForCamera()
    {
        // An intro that never reports (no camera, no player legion) must not hold the battle forever.
        var waited = 0f;
        while (!mIsCameraReady && waited < CameraReadyTimeout)
        {
            waited += Host.Clock.UnscaledDeltaTime;
            yield return null;
        }
        mIsCameraReady = true;
    }

    public IEnumerator BattleStarSteps()
    {
        ScenePanel.Instance.ShowPanel();
        GameEvents.SceneReady.Raise();
        yield return WaitForCamera();
        yield return new WaitForSeconds(CommonData.Instance.GameStartWaitTime);
        GameEvents.SceneGo.Raise();
        mIsReady = true;
        mIsPause = false;
        mIsGameEnd = false;
        mIsGameEnqueuEnd = false;
        if (TutorialEnable()) mTutorialRefreshMGR!.TutorialStart();
        yield return null;
    }

    private IEnumerator TutorialBattleStarSteps()
    {
        yield return WaitForCamera();
        yield return new WaitForSeconds(CommonData.Instance.GameStartWaitTime);
        mIsGameEnd = false;
        mIsGameEnqueuEnd = false;
        mIsReady = true;
        mIsPause = false;
        if (Player.Inst.PlayerData != null) Player.Inst.SetFuncNum("BattleChest", 1);
        yield return null;
        JoystickPanel.Instance.ShowPanel();
    }

    public void CameraReady() => mIsCameraReady = true;

    // ----- the battle tick -----

    /// <summary>The battle tick; the main tick calls it once a frame.</summary>
    public void OnUpdate()
    {
        if (mIsGameEnd && !mIsGameEnqueuEnd) UpdateGameEndQueue();
        if (!mIsReady || mIsGameEnd || mIsPause) return;
        var truceHeld = Truce.Holds;
        Truce.Tick(CommonDefine.DeltaTime);
        // Its last seconds are counted down on the HUD, as the poison's and the elite soldiers' are.
        var truceLeft = (int)MathF.Ceiling(Truce.Left);
        if (truceHeld && truceLeft <= TruceCountdown && ScenePanel.HasInstance) ScenePanel.Instance.ShowTruceTime(truceLeft);
        enviromentTrapMgr?.OnUpdate();
        buffObjMgr?.OnUpdate();
        mSolierRefresh?.OnUpdate();
        mBigSolierRefresh?.OnUpdate();
        mPoisonCircle?.OnUpdate();
        SortBattleLegionsByFight();
    }

    private void SortBattleLegionsByFight()
    {
        // At most a dozen entries: an insertion sort allocates nothing.
        var l = mBattleLegions;
        for (int i = 1; i < l.Count; i++)
        {
            var x = l[i];
            int j = i - 1;
            while (j >= 0 && Ahead(x, l[j])) { l[j + 1] = l[j]; j--; }
            l[j + 1] = x;
        }
    }

    private static bool Ahead(BattleLegion a, BattleLegion b)
    {
        var aa = a.Exists && a.IsAlive();
        var ba = b.Exists && b.IsAlive();
        if (aa != ba) return aa;
        return a.UIData.Fight > b.UIData.Fight;
    }

    // ----- the end -----

    private int AliveComputerHeroes()
    {
        var n = 0;
        foreach (var h in mHeroList)
            if (h != null && h.Exists && h.UnitType == EUnitType.AI_HERO && h.IsAlive()) n++;
        return n;
    }

    /// <summary>
    /// The player's place in a lost battle: behind every computer hero still standing, and never first, which
    /// the result screen would show as a win (the last rival and the player can fall in the same frame).
    /// </summary>
    public int LostRank() => Math.Max(2, AliveComputerHeroes() + 1);

    // After the deciding death, later ones only count the army down.
    public void OnPlayerDead()
    {
        if (!mIsGameEnd) OnGameEnd(LostRank(), false);
        LeftArmyNum = LeftArmyNum - 1;
    }

    public void OnAIHeroDead()
    {
        if (!mIsGameEnd && AliveComputerHeroes() == 0) OnGameEnd(1, true);
        LeftArmyNum = LeftArmyNum - 1;
    }

    public void OnGameEnd(int aRank, bool aTag)
    {
        if (TutorialManager.GetSingleton().IsInBattleTutorial || TutorialEnable() || mIsGameEnd) return;
        mResult = aTag;
        mRank = aRank;
        mIsGameEnd = true;
        mEndTimer = 0f;
        cameraCtr?.GameEnd();
        Listener?.ResetObj();
        Host.Clock.TimeScale = 0.2f;
        CommonDefine.TimeScale = 0.2f;
    }

    public void UpdateGameEndQueue()
    {
        mEndTimer += Host.Clock.UnscaledDeltaTime;
        if (mEndTimer < mEndFixTimer) return;
        mIsGameEnqueuEnd = true;
        // The battle is over: closing its HUD and building the result screen are the UI's cost.
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Ui);
        ScenePanel.Instance.ClosePanel();
        Battle.Screens.ResultPanel.Instance.GameEnd(mRank, mResult);
        FrameProfiler.Leave(phase);
        Host.Clock.TimeScale = 1f;
        CommonDefine.TimeScale = 1f;
    }

    public void OnForceGameEnd(int tRank, bool aTag)
    {
        // A battle hands one result over: a second end (a scripted win and loss in one frame, a menu tap) is ignored.
        if (mIsGameEnqueuEnd) return;
        mIsGameEnqueuEnd = true;
        mIsGameEnd = true;
        mRank = tRank;
        mResult = aTag;
        Battle.Screens.ResultPanel.Instance.GameEnd(tRank, aTag);
        var tm = TutorialManager.GetSingleton();
        if (tm.IsInBattleTutorial) tm.EndBattleTutorial();
        // However a tutorial battle ends, nothing of its pause or slow-down is left behind.
        tm.IsPauseLogicExpectPlayer = false;
        Host.Clock.TimeScale = 1f;
        CommonDefine.TimeScale = 1f;
    }

    // ----- unloading -----

    public void UnLoadBattle(Action? aCB) => StartRoutine(UnloadRoutine(aCB));

    private IEnumerator UnloadRoutine(Action? aCB)
    {
        MainCamera = null;
        mIsPause = true;
        // A tutorial battle left without its end (a log-out) leaves no freeze or slow-down behind either.
        TutorialManager.GetSingleton().BattleUnloaded();
        Host.Clock.TimeScale = 1f;
        CommonDefine.TimeScale = 1f;
        // Objects the battle made outside the map (pooled units, effects) go with it.
        ClearPool();
        if (CurScene != null && CurScene.IsLoaded) Host.UnloadScene(CurScene);
        CurScene = null;
        yield return null;
        SceneName = null;
        mGenNum = 0;
        mBattleUnitDic.Clear();
        queries.MarkDirty();
        enviromentTrapMgr = null;
        Truce.End();
        poisonPhases = null;
        buffObjMgr = null;
        mPoisonCircle = null;
        mSolierRefresh = null;
        mBigSolierRefresh = null;
        mSolierRefreshPosParent = null;
        mBigSolierRefreshPosParent = null;
        BornPointMgr = null;
        mTutorialRefreshMGR = null;
        cameraCtr = null;
        mIsReady = false;
        mIsPause = true;
        mIsCameraReady = false;
        mHeroList.Clear();
        mBattleLegions.Clear();
        _leftArmyNum = 12;
        NavWorld.Of(Host).Grid = null;
        Host.Clock.TimeScale = 1f;
        CommonDefine.TimeScale = 1f;
        aCB?.Invoke();
    }

    // ----- registry -----

    public void RegisterBattleUnit(BattleUnit unit)
    {
        if (unit.IsRegistered) mBattleUnitDic.Remove(unit.BattleGUID);
        unit.BattleGUID = mGenNum++;
        mBattleUnitDic[unit.BattleGUID] = unit;
        unit.IsRegistered = true;
        queries.MarkDirty();
    }

    public void UnRegisterBattleUnit(BattleUnit unit)
    {
        if (!unit.IsRegistered) return;
        unit.IsRegistered = false;
        if (mBattleUnitDic.TryGetValue(unit.BattleGUID, out var u) && u == unit)
        {
            mBattleUnitDic.Remove(unit.BattleGUID);
            queries.Remove(unit);
        }
        else queries.MarkDirty();
    }

    public IEnumerable<BattleUnit> RegisteredUnits => mBattleUnitDic.Values;
    public int RegisteredCount => mBattleUnitDic.Count;
    public BattleUnit? GetUnit(long guid) => mBattleUnitDic.TryGetValue(guid, out var u) ? u : null;

    public void AddHero(BattleActor hero) => mHeroList.Add(hero);
    public List<BattleActor> GetHeroList() => mHeroList;
    public void AddLegion(BattleLegion legion) => mBattleLegions.Add(legion);
    public List<BattleLegion> GetLegionList() => mBattleLegions;
    public List<BattleLegion> mBattleLegionsView => mBattleLegions;

    public BattleActor? GetPlayerActor()
    {
        foreach (var h in mHeroList) if (h != null && h.UnitType == EUnitType.PLAYER) return h;
        return null;
    }

    public BattleActor? GetHeroActor(int aTeam)
    {
        foreach (var h in mHeroList) if (h != null && h.Team == aTeam) return h;
        return null;
    }

    public BattleLegion? GetPlayerLegion()
    {
        foreach (var l in mBattleLegions) if (l != null && l.LegionTP == Legion.PLAYER) return l;
        return null;
    }

    public BattleLegion? GetLegion(int aTeam)
    {
        foreach (var l in mBattleLegions) if (l != null && l.Team == aTeam) return l;
        return null;
    }

    // ----- fight-back -----

    public void OnFightBack(BattleLegion aActor, List<SoldierAttr> aChar)
    {
        if (TutorialManager.GetSingleton().IsInBattleTutorial) return;
        var table = TavManager.GetSingleton().CharacterTable;
        var cd = CommonData.Instance;
        foreach (var s in aChar)
        {
            if (!aActor.CanAddSolider2Group())
            {
                aActor.AddSolider2Group(null);
                return;
            }
            var row = table?.GetDataByID(s.ID);
            if (row == null) continue;
            var actor = CreatePooledObject<BattleActor>(row.UnitTemplate);
            if (actor == null) continue;
            actor.CharacterID = s.ID;
            actor.Q = row.weight;
            actor.Initialize(aActor.Team, EUnitType.SOLDIER, -1);
            actor.InitializeBaseAttribut(Formula.InitBattleAttr(actor.BaseAttrs, s.ID, s.Level, s.Quality, 1f));
            actor.InitializeCampAndUI();
            actor.InitNavgation();
            var r = RandomStreams.Rules.Range(aActor.CatchR, aActor.CatchR * cd.FightBackR);
            var p = SceneTools.InsideUnitCircleXZ(r, aActor.Transform.Position);
            actor.Transform.Position = AImiddware.SampleOnNavPos(p);
            queries.MarkDirty();
            aActor.AddSolider2Group(actor);
            var fx = CreatePooledObject(cd.mRecruitVFX);
            if (fx != null)
            {
                fx.Transform.SetParent(actor.Transform, keepWorld: false);
                fx.Transform.LocalPosition = Vector3.Zero;
                fx.Transform.LocalRotation = Quaternion.Identity;
                fx.Transform.LocalScale = Vector3.One;
            }
        }
    }

    // ----- spatial queries -----

    public List<BattleUnit> RentUnitList() => queries.RentUnitList();
    public void ReturnUnitList(List<BattleUnit> list) => queries.ReturnUnitList(list);
    public bool GetRangeUnits(Vector3 aPos, float aRange, List<BattleUnit> aList) => queries.GetRangeUnits(aPos, aRange, aList);
    public bool GetSectorEnemyUnits(Vector3 aPos, Vector3 aDir, float aRange, float aAngle, int aSelfTeam, List<BattleUnit> aList) =>
        queries.GetSectorEnemyUnits(aPos, aDir, aRange, aAngle, aSelfTeam, aList);
    public bool GetBox2DEnemyUnits(Vector3[] aBounds, int Team, List<BattleUnit> aList) => queries.GetBox2DEnemyUnits(aBounds, Team, aList);
    public bool GetEnemiesInRange(BattleUnit aSelfUnit, float aRange, List<BattleUnit> aList) => queries.GetEnemiesInRange(aSelfUnit, aRange, aList);
    public bool GetEnemiesInRange(Vector3 aCenter, int aTeamID, float aRange, List<BattleUnit> aList) =>
        queries.GetEnemiesInRange(aCenter, aTeamID, aRange, aList);
    public bool GetAllyInRange(Vector3 aCenter, int aTeamID, float aRange, List<BattleUnit> aList) => queries.GetAllyInRange(aCenter, aTeamID, aRange, aList);
    public BattleUnit? GetClosesetEnemyInRange(BattleUnit aSelfUnit, float aRange) => queries.GetClosesetEnemyInRange(aSelfUnit, aRange);
    public BattleUnit? GetClosesetEnemyInRangeByTeam(Vector3 aPos, int aTeam, float aRange) => queries.GetClosesetEnemyInRangeByTeam(aPos, aTeam, aRange);
    public BattleUnit? GetCatchAbleUnitInRange(Vector3 aPos, int aTeamID, float aRange) => queries.GetCatchAbleUnitInRange(aPos, aTeamID, aRange);
    public BattleActor? GetNearestFollower(BattleLegion legion, Vector3 aPos, float aRange, out float dist) =>
        queries.GetNearestFollower(legion, aPos, aRange, out dist);
    public BattleActor? GetHeroInRange(BattleActor aSelfUnit, float aRange) => queries.GetHeroInRange(aSelfUnit, aRange);
    public BattleLegion? GetLegionInRengae(BattleLegion aLegion, float aRange) => queries.GetLegionInRengae(aLegion, aRange);
    public bool GetAlllyLegionInRange(Vector3 aPos, int aTeam, float aRange, List<BattleLegion> aList) => queries.GetAlllyLegionInRange(aPos, aTeam, aRange, aList);

    // ----- pool front -----

    /// <summary>Makes <paramref name="name"/> available to the pool ahead of the template library (code-made objects).</summary>
    public void RegisterTemplate(string name, Func<SceneHost, SceneObject> build) => pool.RegisterTemplate(name, build);
    public SceneObject? CreatePooledObject(string aName) => pool.CreatePooledObject(aName);
    public T? CreatePooledObject<T>(string aName) where T : class => pool.CreatePooledObject<T>(aName);
    public void Prewarm(string name, int copies) => pool.Prewarm(name, copies);
    public void BuildReserve(string name, int copies) => pool.BuildReserve(name, copies);
    public void DestroyPooledObject(SceneObject? obj) => pool.DestroyPooledObject(obj);
    public void DestroyPooledObject(SceneObject? obj, float aDelay) => pool.DestroyPooledObject(obj, aDelay);
    public long PoolTokenOf(SceneObject obj) => pool.PoolTokenOf(obj);

    /// <summary>Ends the life of a summoned object (a skill zone, a trap, a turret): one the battle's pool made goes back
    /// to it, and with <paramref name="renew"/> comes out at the next summon as a new one would; one made outside it is
    /// destroyed.</summary>
    public static void Retire(SceneObject obj, bool renew = true)
    {
        var bm = GetSingleton();
        if (bm == null || bm.PoolTokenOf(obj) == 0) obj.Host.Destroy(obj);
        else if (renew) bm.pool.Retire(obj);
        else bm.pool.DestroyPooledObject(obj);
    }
    public bool IsParked(SceneObject obj) => pool.IsParked(obj);
    public int ParkedCount(string name) => pool.ParkedCount(name);
    public EBulletTrajectory? TemplateTrajectory(string name) => pool.TemplateTrajectory(name);

    /// <summary>Destroys every object the pool has made, parked or in use (the end of a battle).</summary>
    public void ReleasePooledObjects()
    {
        pool.ReleasePooledObjects();
        SpareSoldierMachines.Clear();
    }

    private void ClearPool()
    {
        ReleasePooledObjects();
        pool.ForgetTrajectories();
    }
}
