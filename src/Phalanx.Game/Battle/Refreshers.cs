/*
 * Fills the battle map with units and holds a few scene helpers. BornPointManager places the
 * heroes with their legions, then asks SoldierRefresh for the first neutral soldiers. After that
 * the two refreshers run on timers: each wave surveys the BornPoint markers, picks free ones
 * outside the poison and has Born put a weighted random kind on each. RefresherBase holds the
 * survey, draw and placement, and the subclasses decide the wave size and which table row a kind
 * uses. A refresher's Init must run before its waves, since it loads the weights and markers.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>A spawn marker: a disc that holds at most one waiting unit (as its child).</summary>
public sealed class BornPoint : Component
{
    /// <summary>
    /// Serves both as the spread of spawned units and as the margin in the poison test.
    /// </summary>
    public float Radius = 1f;

    /// <summary>Bit 1: outside the poison; bit 0: free.</summary>
    public int PosState()
    {
        // A child means occupied, so a marker becomes free again as soon as its unit is moved to
        // another parent.
        var free = Transform.ChildCount == 0 ? 1 : 0;
        var circle = PoisonCircle.Instance;
        // The radius widens the safe zone: with a poison radius of 30 and a Radius of 1, a marker
        // is safe up to a distance of 31. Without a circle every marker is safe.
        var safe = circle == null || !circle.IsInPoisonArea(Transform.Position, Radius) ? 2 : 0;
        return safe | free;
    }

    public SceneObject? Born(string aName)
    {
        var obj = BattleManager.GetSingleton()?.CreatePooledObject(aName);
        if (obj == null)
        {
            DebugTools.Log("no template " + aName);
            return null;
        }
        // Scales a random point of the unit disc, so the unit stands within Radius of the marker,
        // at the marker's height.
        var u = RandomStreams.Rules.InsideUnitCircle();
        obj.Transform.Position = Transform.Position + new Vector3(u.X * Radius, 0f, u.Y * Radius);
        // The position was set in world space, so parenting must keep it. Becoming a child is also
        // what marks this point as occupied.
        obj.Transform.SetParent(Transform, keepWorld: true);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RandomStreams.Rules.Range(0, 360) * MathF.PI / 180f);
        return obj;
    }
}

/// <summary>Places the legions at the start: the player on one spawn point, a computer legion on each other.</summary>
public sealed class BornPointManager : Component
{
    public const string LegionTemplate = "Common/LegionObj";

    /// <summary>
    /// Walks the child spawn points once. One index goes to the player, and the others take entries
    /// of playerDatas in order; points beyond the end of that list stay empty.
    /// </summary>
    public void GenerateActors(List<UIPlayerData> playerDatas)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var account = Player.Inst.PlayerData;
        var me = new UIPlayerData { Name = account?.Name ?? "", Team = 11 };
        var n = Transform.ChildCount;
        if (n == 0) return;
        // Until guide 4021 is finished, or without an account, the player starts on the first
        // point; afterwards the point is random.
        var p = account != null && Player.Inst.IsGuideEnd(4021) ? RandomStreams.Rules.Range(0, n) : 0;
        var tm = TavManager.GetSingleton();
        var y = CommonData.Instance.BornPointOffsetY;
        var k = 0;
        for (int i = 0; i < n; i++)
        {
            var c = Transform.GetChild(i).Position;
            var at = new Vector3(c.X, y, c.Z);
            if (i == p)
            {
                var row = tm.CharacterTable?.GetDataByID(account?.FightHeroID ?? CommonData.Instance.SendHeroId);
                var hero = Spawn(bm, row, at);
                if (hero == null) continue;
                var d = bm.BattleCenter - at;
                d.Y = 0f;
                // A hero standing on the battle centre has no direction to face, and normalizing a
                // zero vector would give NaN.
                if (d.LengthSquared() > 1e-12f) hero.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(d));
                hero.Initialize(BattleUnit.PlayerTeam, EUnitType.PLAYER, -1);
                bm.AddHero(hero);
                bm.Listener?.SetTarget(hero.Transform);
                MakeLegion(bm, at, BattleUnit.PlayerTeam, Legion.PLAYER, me, hero);
                continue;
            }
            if (k >= playerDatas.Count) continue;
            // The entry is used up here even if the spawn below fails, so that computer player is
            // left out rather than moved to the next point.
            var data = playerDatas[k++];
            var ups = tm.HeroUpTable;
            // The computer hero is a random row of the upgrade table. A missing or empty table
            // leads to a null row, which Spawn answers with null, and the point is skipped.
            var upRow = ups != null && ups.RowNum > 0 ? ups.GetDataByRow(RandomStreams.Rules.Range(0, ups.RowNum)) : null;
            var crow = upRow != null ? tm.CharacterTable?.GetDataByID(upRow.ID) : null;
            var ai = Spawn(bm, crow, at);
            if (ai == null) continue;
            ai.Initialize(data.Team + 1, EUnitType.AI_HERO, -1);
            bm.AddHero(ai);
            MakeLegion(bm, at, data.Team + 1, Legion.AI_HERO, data, ai);
        }
        // Comes after the loop because the first wave keeps its distance from the player's hero,
        // using that hero's position and the legion's catch radius.
        bm.mSolierRefresh?.FirstRefreshSoldier();
    }

    /// <summary>
    /// Returns null for a missing row or template, and callers skip that spawn point.
    /// </summary>
    private static BattleActor? Spawn(BattleManager bm, TavCharacterRow? row, Vector3 at)
    {
        if (row == null) return null;
        var actor = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (actor == null)
        {
            DebugTools.LogR("策划同志！！表character" + row.ID + "没有Character/Prefab/" + row.UnitTemplate);
            return null;
        }
        actor.Transform.Position = at;
        actor.CharacterID = row.ID;
        return actor;
    }

    private void MakeLegion(BattleManager bm, Vector3 at, int team, Legion kind, UIPlayerData data, BattleActor hero)
    {
        // Builds a bare object if the template can't be made, and the component is added below
        // when absent, so a legion results either way.
        var obj = MapScenes.MakeCommon(LegionTemplate, Host) ?? Host.CreateObject("LegionObj");
        obj.Transform.Position = at;
        obj.Transform.Rotation = Quaternion.Identity;
        var legion = obj.GetComponent<BattleLegion>() ?? obj.AddComponent<BattleLegion>();
        legion.Initialize(team, kind, data);
        legion.AddHero(hero);
        bm.AddLegion(legion);
    }
}

/// <summary>Shared wave logic of the two neutral-soldier refreshers.</summary>
public abstract class RefresherBase : Component
{
    public const string NoParentMessage = "策策策划还是美术你们又把场景里的SoldierRefresh关掉了！！！！！！！！！";

    /// <summary>
    /// Weight per soldier kind. It is filled from the tuning only while empty, so entries set
    /// beforehand win.
    /// </summary>
    public Dictionary<int, int> ProbabilityList = new();
    public int[] SoldierIDs = { 6, 7, 8, 9, 10 };
    public int[] Probabilitys = { 10, 20, 10, 10, 10 };
    public Transform? BornPointPatent;
    public float RefreshTime = 5f;
    public float DestroyDis = 1f;
    public BornPoint[] mBornPoints = Array.Empty<BornPoint>();
    public float mCurRefreshTime;
    public List<BornPoint> mCanBornPoints = new();
    public Dictionary<int, SoldierAttr> soldiers = new();
    /// <summary>
    /// The owned kinds in the order ChooseType adds up their weights.
    /// </summary>
    public List<int> soldierOrder = new();
    /// <summary>
    /// The sum of the owned kinds' weights and the upper bound of the draw in ChooseType.
    /// </summary>
    public int mRandmTole;

    protected void IniteData()
    {
        var cd = CommonData.Instance;
        SoldierIDs = cd.SoldierIDs;
        Probabilitys = cd.Probabilitys;
        // Pairs the two arrays by index and stops at the shorter one, so surplus IDs or weights
        // are ignored.
        if (ProbabilityList.Count == 0)
            for (int i = 0; i < Math.Min(SoldierIDs.Length, Probabilitys.Length); i++) ProbabilityList[SoldierIDs[i]] = Probabilitys[i];
        soldiers.Clear();
        soldierOrder.Clear();
        var owned = Player.Inst.PlayerData?.SoldierAttrList.Data;
        if (owned != null)
            foreach (var kv in owned)
            {
                soldiers[kv.Key] = kv.Value;
                soldierOrder.Add(kv.Key);
                // An owned type the tuning gives no weight never spawns.
                mRandmTole += ProbabilityList.TryGetValue(kv.Key, out var w) ? w : 0;
            }
        if (BornPointPatent == null)
        {
            DebugTools.LogR(NoParentMessage);
            mBornPoints = Array.Empty<BornPoint>();
        }
        else
        {
            var found = new List<BornPoint>();
            BornPointPatent.SceneObject.GetComponentsInChildren(found);
            mBornPoints = found.ToArray();
        }
    }

    /// <summary>
    /// Draws a kind in proportion to its weight by walking a running sum. With weights 10, 20 and
    /// 10 the total is 40: a draw of 0 to 9 gives the first kind, 10 to 29 the second and 30 to 39
    /// the third. A kind of weight 0 never lifts the sum past the draw. If nothing can be drawn,
    /// for example with no owned kinds, the result is 1.
    /// </summary>
    public int ChooseType()
    {
        var r = mRandmTole > 0 ? RandomStreams.Rules.Range(0, mRandmTole) : 0;
        var sum = 0;
        foreach (var id in soldierOrder)
        {
            sum += ProbabilityList.TryGetValue(id, out var w) ? w : 0;
            if (sum > r) return id;
        }
        return 1;
    }

    /// <summary>Sorts the markers into candidates and counts the occupied ones, clearing far markers in the poison.</summary>
    protected int Survey()
    {
        var occupied = 0;
        mCanBornPoints.Clear();
        var cam = BattleManager.GetSingleton()?.MainCamera;
        foreach (var bp in mBornPoints)
        {
            // Cleared markers stay in the array after they are destroyed, so each survey must pass
            // over them.
            if (bp == null || bp.IsDestroyed || bp.SceneObject.IsDestroyed) continue;
            // The state is 3 for safe and free, 2 for safe and occupied, 1 for poisoned and free,
            // 0 for poisoned and occupied. A poisoned marker is never a candidate: it is removed
            // when far from the camera, and otherwise only counted if occupied.
            var s = bp.PosState();
            if (s == 3) { mCanBornPoints.Add(bp); continue; }
            if (s == 2) { occupied++; continue; }
            // The limit scales with the camera's field of view: a value of 60 with DestroyDis 1
            // clears markers more than 60 units away. Without a camera nothing is cleared.
            var far = cam != null && Vector3.Distance(bp.Transform.Position, cam.Transform.Position) > cam.FieldOfView * DestroyDis;
            if (far) { Clear(bp); continue; }
            if (s == 0) occupied++;
        }
        return occupied;
    }

    /// <summary>
    /// Removes a marker for good, so the map has fewer spawn points from then on. A waiting unit is
    /// reported first, then detached, so that it goes to the pool on its own and is no longer a
    /// child when the marker is destroyed.
    /// </summary>
    private void Clear(BornPoint bp)
    {
        if (bp.Transform.ChildCount > 0)
        {
            var unit = bp.Transform.GetChild(0).SceneObject.GetComponent<BattleActor>();
            if (unit != null)
            {
                OnClearing(unit);
                unit.Transform.SetParent(null);
                unit.DestoryUI();
                unit.DestroyToPool();
            }
        }
        Host.Destroy(bp.SceneObject);
    }

    /// <summary>
    /// Hook called while the unit is still attached and not yet pooled.
    /// </summary>
    protected virtual void OnClearing(BattleActor unit) { }

    protected abstract void Born(BornPoint bp);

    /// <summary>The table row a kind of soldier is born from here, or null.</summary>
    protected abstract TavCharacterRow? RowOf(int kind);

    /// <summary>How many copies of each unit template the markers take when all are filled, shared by the kinds'
    /// weights: what the pool builds while the map loads.</summary>
    public void AddPoolNeeds(List<(string Template, int Copies)> needs)
    {
        // The total is the divisor below, so a zero total must leave here.
        if (mRandmTole <= 0 || mBornPoints.Length == 0) return;
        foreach (var kind in soldierOrder)
        {
            var w = ProbabilityList.TryGetValue(kind, out var x) ? x : 0;
            if (w <= 0 || RowOf(kind) is not { } row) continue;
            // Division rounded up: 10 markers with weight 20 of 60 give (200 + 59) / 60 = 4 copies
            // instead of 3. The shares may therefore add up to more than the number of markers.
            needs.Add((row.UnitTemplate, (mBornPoints.Length * w + mRandmTole - 1) / mRandmTole));
        }
    }

    /// <summary>
    /// Works on the candidates of the last Survey, so that must run first. It fills all of them
    /// when k reaches their number, and otherwise k different ones at random.
    /// </summary>
    protected void Spawn(int k)
    {
        if (k >= mCanBornPoints.Count)
        {
            foreach (var bp in mCanBornPoints) Born(bp);
        }
        else
        {
            for (int i = 0; i < k; i++)
            {
                var j = RandomStreams.Rules.Range(0, mCanBornPoints.Count);
                Born(mCanBornPoints[j]);
                // Removing the drawn marker keeps it from getting a second unit in this wave.
                mCanBornPoints.RemoveAt(j);
            }
        }
        mCanBornPoints.Clear();
    }

    /// <summary>
    /// Returns null when the template is missing, and also when the created object has no
    /// BattleActor.
    /// </summary>
    protected static BattleActor? Place(BornPoint bp, TavCharacterRow row)
    {
        var obj = bp.Born(row.UnitTemplate);
        if (obj == null)
        {
            DebugTools.LogR("策划同志！！表character" + row.ID + "没有Character/Prefab/" + row.UnitTemplate);
            return null;
        }
        return obj.GetComponent<BattleActor>();
    }
}

/// <summary>Keeps the map supplied with neutral soldiers to recruit.</summary>
public sealed class SoldierRefresh : RefresherBase
{
    public const string TemplateName = "Common/SolderRefreshManager";

    public int Coefficient = 1;
    public int FirstRefreshSoldierNum = 3;
    public int FirstRfreshSoldierWeak = 40;

    private static readonly LiveSlot<SoldierRefresh> live = new();
    public static SoldierRefresh? Instance => live.Value;

    protected override void OnWake() => live.Set(this);
    protected override void OnDestroyed() => live.Forget(this);

    public static SoldierRefresh? Init(Transform? aBornPointPatent)
    {
        var bm = BattleManager.GetSingleton();
        SoldierRefresh? r;
        // In a tutorial battle the refresher already live in the scene is used and none is
        // created; without one, Init returns null.
        if (bm != null && bm.TutorialEnable()) r = Instance;
        else
        {
            var host = bm?.Host ?? SceneHost.Current;
            var obj = MapScenes.MakeCommon(TemplateName, host) ?? host.CreateObject("SolderRefreshManager");
            r = obj.GetComponent<SoldierRefresh>() ?? obj.AddComponent<SoldierRefresh>();
            live.Set(r);
        }
        if (r == null) return null;
        if (aBornPointPatent != null) r.BornPointPatent = aBornPointPatent;
        r.IniteData();
        // Starting with a full timer makes the first OnUpdate that is not paused spawn a wave at
        // once.
        r.mCurRefreshTime = r.RefreshTime;
        return r;
    }

    public void OnUpdate()
    {
        // Returning before the timer advances freezes the wait during a tutorial pause.
        if (TutorialManager.GetSingleton().IsPauseLogicExpectPlayer) return;
        mCurRefreshTime += CommonDefine.DeltaTime;
        if (mCurRefreshTime < RefreshTime) return;
        mCurRefreshTime = 0f;
        RefreshSoldier();
    }

    public void RefreshSoldier()
    {
        var occupied = Survey();
        if (mCanBornPoints.Count == 0) return;
        var left = BattleManager.GetSingleton()?.LeftArmyNum ?? 12;
        // The wave shrinks as markers fill up but never asks for fewer than 3. With 12 armies left
        // and Coefficient 1, no occupied markers ask for 12, 60 ask for 0.45 * 12 = 5.4, rounded
        // up to 6, and 100 ask for about 1, raised to 3. Capping the count at 100 keeps the factor
        // positive.
        var k = Math.Max(3, (int)MathF.Ceiling((1f - 0.009166666f * Math.Min(occupied, 100)) * (left * Coefficient)));
        Spawn(k);
    }

    /// <summary>
    /// Places the opening soldiers near the player but out of immediate reach. Tutorial battles and
    /// pauses skip it.
    /// </summary>
    public void FirstRefreshSoldier()
    {
        var bm = BattleManager.GetSingleton();
        if ((bm != null && bm.TutorialEnable()) || TutorialManager.GetSingleton().IsPauseLogicExpectPlayer) return;
        Survey();
        if (mCanBornPoints.Count == 0) return;
        var m = FirstRefreshSoldierNum;
        // With no more candidates than soldiers wanted there is nothing to choose, so distance is
        // ignored.
        if (m >= mCanBornPoints.Count)
        {
            foreach (var bp in mCanBornPoints) Born(bp);
            mCanBornPoints.Clear();
            return;
        }
        var player = bm?.GetPlayerActor();
        var P = player?.Transform.Position ?? Vector3.Zero;
        var R = bm?.GetPlayerLegion()?.CatchR ?? 0f;
        var made = 0;
        foreach (var bp in mCanBornPoints)
        {
            if (made >= m) break;
            var d = Vector3.Distance(bp.Transform.Position, P);
            // Skips markers inside the catch radius plus half a unit, where the soldier would
            // start within the player's reach.
            if (d <= R + 0.5f) continue;
            var roll = RandomStreams.Rules.Range(0, 101);
            // The chance falls with distance beyond that edge. At a weight of 40, one unit out
            // passes on rolls below 60, two units out below 20, and from 2.5 units on nothing
            // passes. Each marker is tried once, so fewer than m soldiers may appear.
            if (roll < MathF.Ceiling(100f - (d - (R + 0.5f)) * FirstRfreshSoldierWeak))
            {
                Born(bp);
                made++;
            }
        }
        mCanBornPoints.Clear();
    }

    protected override TavCharacterRow? RowOf(int kind) => TavManager.GetSingleton().CharacterTable?.GetDataByID(kind);

    protected override void Born(BornPoint bp)
    {
        var type = ChooseType();
        var row = RowOf(type);
        // A kind without a table row leaves the marker empty for this wave.
        if (row == null) return;
        var unit = Place(bp, row);
        if (unit == null) return;
        unit.CharacterID = type;
        unit.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        unit.Q = row.weight;
        unit.SetTeamColor(CommonData.Instance.MColor);
    }
}

/// <summary>Spawns waves of big soldiers, announced by a countdown on the HUD.</summary>
public sealed class BigSoldierRefresh : RefresherBase
{
    public const string TemplateName = "Common/BigSolderRefreshManager";

    public int MinRefreshNum = 2;
    public int MaxRefreshNum = 4;

    private static readonly LiveSlot<BigSoldierRefresh> live = new();
    public static BigSoldierRefresh? Instance => live.Value;

    protected override void OnWake() => live.Set(this);
    protected override void OnDestroyed() => live.Forget(this);

    public static BigSoldierRefresh? Init(Transform? aBornPointPatent)
    {
        var bm = BattleManager.GetSingleton();
        BigSoldierRefresh? r;
        if (bm != null && bm.TutorialEnable()) r = Instance;
        else
        {
            var host = bm?.Host ?? SceneHost.Current;
            var obj = MapScenes.MakeCommon(TemplateName, host) ?? host.CreateObject("BigSolderRefreshManager");
            r = obj.GetComponent<BigSoldierRefresh>() ?? obj.AddComponent<BigSoldierRefresh>();
            live.Set(r);
        }
        if (r == null) return null;
        if (aBornPointPatent != null) r.BornPointPatent = aBornPointPatent;
        r.IniteData();
        // Unlike the small soldiers, the first big wave waits a full RefreshTime.
        r.mCurRefreshTime = 0f;
        return r;
    }

    public void OnUpdate()
    {
        mCurRefreshTime += CommonDefine.DeltaTime;
        // Rounds up to whole seconds: with 4.2 seconds left the HUD shows 5. The clamp below stops
        // a frame that passes the end from showing a negative number.
        var t = (int)MathF.Ceiling(RefreshTime - mCurRefreshTime);
        if (t <= 5) ScenePanel.Instance?.ShowSuperSoldierTime(Math.Max(t, 0));
        if (mCurRefreshTime < RefreshTime) return;
        mCurRefreshTime = 0f;
        RefreshSoldier();
    }

    public void RefreshSoldier()
    {
        Survey();
        // The timer was already reset, so a wave that finds no free marker is dropped and the next
        // comes a full period later.
        if (mCanBornPoints.Count == 0) return;
        // The upper bound is exclusive, so adding 1 lets MaxRefreshNum itself be drawn: 2, 3 or 4
        // by default.
        Spawn(RandomStreams.Rules.Range(MinRefreshNum, MaxRefreshNum + 1));
    }

    /// <summary>
    /// A big soldier removed with its marker raises this event, the counterpart of AddBigSoldier
    /// raised at its birth.
    /// </summary>
    protected override void OnClearing(BattleActor unit) => GameEvents.EatBigSoldier.Raise(unit);

    /// <summary>
    /// Takes two lookups: the ordinary kind finds its upgrade row, whose SuperSoldierID finds the
    /// character row. A gap in either gives null.
    /// </summary>
    protected override TavCharacterRow? RowOf(int kind)
    {
        var tm = TavManager.GetSingleton();
        var up = tm.SoldierUpTable?.GetDataByID(kind);
        return up == null ? null : tm.CharacterTable?.GetDataByID(up.SuperSoldierID);
    }

    protected override void Born(BornPoint bp)
    {
        var t = ChooseType();
        var tm = TavManager.GetSingleton();
        var up = tm.SoldierUpTable?.GetDataByID(t);
        if (up == null) return;
        var row = tm.CharacterTable?.GetDataByID(up.SuperSoldierID);
        if (row == null) return;
        var unit = Place(bp, row);
        if (unit == null) return;
        unit.CharacterID = up.SuperSoldierID;
        // The unit carries the big soldier's ID as CharacterID, while the ordinary kind it was
        // drawn as is passed here, where small soldiers pass -1.
        unit.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, t);
        unit.Q = row.weight;
        unit.SetTeamColor(CommonData.Instance.MColor);
        // Raised last, so listeners receive a unit that is placed, initialized and coloured.
        GameEvents.AddBigSoldier.Raise(unit);
    }
}

/// <summary>The audio listener: follows the player's hero and goes silent at the end.</summary>
public sealed class AdoListenerFollower : Component
{
    public Transform? mTarget;
    public void SetTarget(Transform t) => mTarget = t;
    /// <summary>
    /// Silences by distance. The target must be dropped too, or the next Tick would move the
    /// listener back to it.
    /// </summary>
    public void ResetObj()
    {
        Transform.Position = new Vector3(100000f, 100000f, 100000f);
        mTarget = null;
    }
    protected override void Tick()
    {
        // If the target is destroyed, the listener stays where it last was.
        if (mTarget != null && !mTarget.SceneObject.IsDestroyed) Transform.Position = mTarget.Position;
    }
}

/// <summary>Returns its object to the battle pool a delay after the object first starts.</summary>
public sealed class DestroySelfHelper : Component
{
    public float DelayTime = 1f;
    /// <summary>
    /// Hands the delay to the pool call instead of counting it in a Tick. It hangs on OnStart, not
    /// on enabling.
    /// </summary>
    protected override void OnStart() => BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject, DelayTime);
}
