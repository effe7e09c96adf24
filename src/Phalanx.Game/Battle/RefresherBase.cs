using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Shared wave logic of the two neutral-soldier refreshers.</summary>
public abstract class RefresherBase : Component
{
    public const string NoParentMessage = "策策策划还是美术你们又把场景里的SoldierRefresh关掉了！！！！！！！！！";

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
    public List<int> soldierOrder = new();
    public int mRandmTole;

    protected void IniteData()
    {
        var cd = CommonData.Instance;
        SoldierIDs = cd.SoldierIDs;
        Probabilitys = cd.Probabilitys;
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
        // Each survey lists the free points afresh; they are never more than the points.
        mCanBornPoints.EnsureCapacity(mBornPoints.Length);
    }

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
            if (bp == null || bp.IsDestroyed || bp.SceneObject.IsDestroyed) continue;
            var s = bp.PosState();
            if (s == 3) { mCanBornPoints.Add(bp); continue; }
            if (s == 2) { occupied++; continue; }
            var far = cam != null && Vector3.Distance(bp.Transform.Position, cam.Transform.Position) > cam.FieldOfView * DestroyDis;
            if (far) { Clear(bp); continue; }
            if (s == 0) occupied++;
        }
        return occupied;
    }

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

    protected virtual void OnClearing(BattleActor unit) { }

    protected abstract void Born(BornPoint bp);

    /// <summary>The table row a kind of soldier is born from here, or null.</summary>
    protected abstract TavCharacterRow? RowOf(int kind);

    /// <summary>How many copies of each unit template the markers take when all are filled, shared by the kinds'
    /// weights, and a birth effect for each marker: what the pool builds while the map loads. Into
    /// <paramref name="reserve"/> go the copies it holds back for the kinds the draws favour.</summary>
    public void AddPoolNeeds(List<(string Template, int Copies)> needs, List<(string Template, int Copies)> reserve)
    {
        if (mRandmTole <= 0 || mBornPoints.Length == 0) return;
        var units = UnitsReady;
        foreach (var kind in soldierOrder)
        {
            var w = ProbabilityList.TryGetValue(kind, out var x) ? x : 0;
            if (w <= 0 || RowOf(kind) is not { } row) continue;
            var share = (units * w + mRandmTole - 1) / mRandmTole;
            needs.Add((row.UnitTemplate, share));
            // Each marker draws its kind at random and the legions keep the neutrals they catch, so a kind may stand on
            // the field at twice its share (never more than every marker's worth).
            reserve.Add((row.UnitTemplate, Math.Min(units, 2 * share) - share));
        }
        if (!string.IsNullOrEmpty(CommonData.Instance.mBornVFX)) needs.Add((CommonData.Instance.mBornVFX, mBornPoints.Length));
    }

    /// <summary>How many units of all kinds the pool holds ready for this refresher: one for each marker.</summary>
    public virtual int UnitsReady => mBornPoints.Length;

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
                mCanBornPoints.RemoveAt(j);
            }
        }
        mCanBornPoints.Clear();
    }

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
