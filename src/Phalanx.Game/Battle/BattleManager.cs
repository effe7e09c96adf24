using System.Collections;
using System.Numerics;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pending;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle;

/// <summary>
/// The running battle as the units see it: flags, the unit registry, spatial queries and the pool front.
/// </summary>
// TODO(#9): loading, opening, the battle tick, the end and the unload of a battle; the legion and hero
// lists; the template cache and scene-object pool of the foundation in place of the factories below.
public sealed class BattleManager : Component
{
    public const int MaxParkedPerName = 51;

    private static BattleManager? _Instance;

    public bool mIsReady;
    public bool mIsPause;
    public bool mIsGameEnd;
    public Camera? MainCamera;
    /// <summary>The map's tutorial step runner, when it has one.</summary>
    public bool HasTutorialRunner;
    public int MaxGroupNum = 48;

    private long mGenNum;
    private readonly Dictionary<long, BattleUnit> mBattleUnitDic = new();
    private readonly List<BattleLegion> mBattleLegions = new();
    private readonly List<BattleActor> mHeroList = new();

    // pool front
    private readonly Dictionary<string, Func<SceneHost, SceneObject>> templates = new();
    private readonly Dictionary<string, List<SceneObject>> parked = new();
    private readonly Dictionary<SceneObject, long> generation = new();
    private readonly HashSet<SceneObject> parkedSet = new();
    private readonly Dictionary<string, EBulletTrajectory?> trajectories = new();
    private long nextGeneration;

    public static BattleManager? GetSingleton() => _Instance != null && _Instance.Exists ? _Instance : null;

    private bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    protected override void OnWake()
    {
        _Instance = this;
        // The pool builds units, bullets, effects and turrets from the battle's own template kinds.
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
    }

    protected override void OnDestroyed()
    {
        if (_Instance == this) _Instance = null;
    }

    public bool IsGameStartAndNoPause() => mIsReady && !mIsPause;
    public bool IsGameEnd() => mIsGameEnd;
    public bool TutorialEnable() => HasTutorialRunner;
    public int MAX_GROUPNUM() => MaxGroupNum;

    // ----- registry -----

    public void RegisterBattleUnit(BattleUnit unit)
    {
        if (unit.IsRegistered) mBattleUnitDic.Remove(unit.BattleGUID);
        unit.BattleGUID = mGenNum++;
        mBattleUnitDic[unit.BattleGUID] = unit;
        unit.IsRegistered = true;
    }

    public void UnRegisterBattleUnit(BattleUnit unit)
    {
        if (!unit.IsRegistered) return;
        if (mBattleUnitDic.TryGetValue(unit.BattleGUID, out var u) && u == unit) mBattleUnitDic.Remove(unit.BattleGUID);
        unit.IsRegistered = false;
    }

    public IEnumerable<BattleUnit> RegisteredUnits => mBattleUnitDic.Values;
    public BattleUnit? GetUnit(long guid) => mBattleUnitDic.TryGetValue(guid, out var u) ? u : null;

    public void AddHero(BattleActor hero) => mHeroList.Add(hero);
    public List<BattleActor> GetHeroList() => mHeroList;
    public void AddLegion(BattleLegion legion) => mBattleLegions.Add(legion);
    public List<BattleLegion> GetLegionList() => mBattleLegions;

    // ----- spatial queries -----

    private static bool Live(BattleUnit? u) => u != null && !u.IsDestroyed && !u.SceneObject.IsDestroyed && u.SceneObject.ActiveInHierarchy;

    public List<BattleUnit> GetRangeUnits(Vector3 aPos, float aRange)
    {
        var list = new List<BattleUnit>();
        foreach (var u in mBattleUnitDic.Values)
            if (Live(u) && Vector3.Distance(u.Position, aPos) <= aRange) list.Add(u);
        return list;
    }

    public bool GetSectorEnemyUnits(Vector3 aPos, Vector3 aDir, float aRange, float aAngle, int aSelfTeam, List<BattleUnit> aList)
    {
        aList.Clear();
        foreach (var u in mBattleUnitDic.Values)
            if (u != null && u.Team != aSelfTeam && u.CanBeAttack() && SceneTools.IsInSector(aPos, aDir, u.Position, aRange, aAngle))
                aList.Add(u);
        return aList.Count > 0;
    }

    public bool GetBox2DEnemyUnits(Vector3[] aBounds, int Team, List<BattleUnit> aList)
    {
        aList.Clear();
        foreach (var u in mBattleUnitDic.Values)
            if (u != null && u.Team != Team && u.CanBeAttack() && SceneTools.ContainsPointXZ(aBounds, u.Position))
                aList.Add(u);
        return aList.Count > 0;
    }

    public List<BattleUnit> GetEnemiesInRange(BattleUnit aSelfUnit, float aRange)
    {
        var list = new List<BattleUnit>();
        foreach (var u in mBattleUnitDic.Values)
            if (u.CanBeAttack() && u.Team != aSelfUnit.Team && Vector3.Distance(u.Position, aSelfUnit.Position) <= aRange) list.Add(u);
        return list;
    }

    public List<BattleUnit> GetEnemiesInRange(Vector3 aCenter, int aTeamID, float aRange)
    {
        var list = new List<BattleUnit>();
        foreach (var u in mBattleUnitDic.Values)
            if (u.CanBeAttack() && u.Team != aTeamID && Vector3.Distance(u.Position, aCenter) <= aRange) list.Add(u);
        return list;
    }

    public BattleUnit? GetClosesetEnemyInRange(BattleUnit aSelfUnit, float aRange)
    {
        BattleUnit? best = null;
        var bestD = float.MaxValue;
        foreach (var u in mBattleUnitDic.Values)
        {
            if (!u.CanBeAttack() || u.Team == aSelfUnit.Team || !u.Canbeselect()) continue;
            var d = Vector3.Distance(u.Position, aSelfUnit.Position);
            if (d <= aRange && d < bestD) { best = u; bestD = d; }
        }
        return best;
    }

    // ----- pool front -----

    /// <summary>Makes <paramref name="name"/> available to the pool ahead of the template library (code-made objects).</summary>
    public void RegisterTemplate(string name, Func<SceneHost, SceneObject> build) => templates[name] = build;

    public SceneObject? CreatePooledObject(string aName)
    {
        SceneObject? obj = null;
        if (parked.TryGetValue(aName, out var list))
        {
            while (list.Count > 0 && obj == null)
            {
                var last = list[^1];
                list.RemoveAt(list.Count - 1);
                parkedSet.Remove(last);
                if (!last.IsDestroyed) obj = last;
            }
        }
        if (obj == null)
        {
            if (templates.TryGetValue(aName, out var build)) obj = build(Host);
            else obj = TemplateLibrary.Current.Instantiate(aName, Host);
            if (obj == null) return null;
            obj.Name = aName;
        }
        generation[obj] = ++nextGeneration;
        obj.SetActive(true);
        return obj;
    }

    public T? CreatePooledObject<T>(string aName) where T : class => CreatePooledObject(aName)?.GetComponent<T>();

    /// <summary>Parks the object; a second return of the same life, or a return of a destroyed object, does nothing.</summary>
    public void DestroyPooledObject(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || parkedSet.Contains(obj)) return;
        // A unit parked without dying must not stay findable.
        foreach (var c in obj.Components)
            if (c is BattleUnit u) UnRegisterBattleUnit(u);
        obj.Transform.SetParent(null, keepWorld: false);
        obj.SetActive(false);
        if (!parked.TryGetValue(obj.Name, out var list)) parked[obj.Name] = list = new List<SceneObject>();
        if (list.Count >= MaxParkedPerName)
        {
            generation.Remove(obj);
            Host.Destroy(obj);
            return;
        }
        list.Add(obj);
        parkedSet.Add(obj);
    }

    /// <summary>Returns the object after a delay of scaled time, unless it was returned (and perhaps reused) meanwhile.</summary>
    public void DestroyPooledObject(SceneObject? obj, float aDelay)
    {
        if (obj == null || obj.IsDestroyed) return;
        StartRoutine(DelayedReturn(obj, PoolTokenOf(obj), aDelay));
    }

    private IEnumerator DelayedReturn(SceneObject obj, long token, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (PoolTokenOf(obj) == token && !IsParked(obj)) DestroyPooledObject(obj);
    }

    /// <summary>The life of a pooled object: changes each time the pool hands it out.</summary>
    public long PoolTokenOf(SceneObject obj) => generation.TryGetValue(obj, out var g) ? g : 0;

    public bool IsParked(SceneObject obj) => parkedSet.Contains(obj);

    public int ParkedCount(string name) => parked.TryGetValue(name, out var l) ? l.Count : 0;

    /// <summary>Destroys every object the pool has made, parked or in use (the end of a battle).</summary>
    public void ReleasePooledObjects()
    {
        foreach (var obj in generation.Keys.ToArray()) Host.Destroy(obj);
        generation.Clear();
        parked.Clear();
        parkedSet.Clear();
    }

    /// <summary>The trajectory of a bullet template, read once from a copy of it.</summary>
    public EBulletTrajectory? TemplateTrajectory(string name)
    {
        if (trajectories.TryGetValue(name, out var t)) return t;
        if (!templates.TryGetValue(name, out var build)) return BattleTemplateKinds.TrajectoryOf(name);
        var probe = build(Host);
        t = probe.GetComponent<Bullet>()?.TrajectoryType;
        Host.DestroyImmediate(probe);
        trajectories[name] = t;
        return t;
    }

    // ----- reports from units -----

    // TODO(#9): the end of the battle and its rank.
    public void OnPlayerDead() { }

    // TODO(#9): the end of the battle when the last computer hero falls.
    public void OnAIHeroDead() { }

    // TODO(#9): fight-back soldiers for the killer legion.
    public void OnFightBack(BattleLegion aActor, List<object> aChar) { }
}
