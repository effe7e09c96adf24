/*
 * Keeps a battle supplied with waves of neutral big soldiers, one wave each time the refresh timer
 * runs out. Init finds or builds the live instance, gives it its markers and restarts the timer,
 * so it has to run before OnUpdate. OnUpdate advances the timer, drives the HUD countdown and
 * starts a wave through RefreshSoldier, which surveys the markers first. Born then turns one
 * marker into a big soldier by way of the ordinary kind's upgrade row.
 */
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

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
        // In the tutorial nothing is created: without an instance already live, Init returns null.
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
        r.mCurRefreshTime = 0f;
        return r;
    }

    public void OnUpdate()
    {
        mCurRefreshTime += CommonDefine.DeltaTime;
        // Rounded up, so with a RefreshTime of 30 the countdown first shows 5 once 25 seconds have
        // passed. Max keeps a long frame from showing a negative number.
        var t = (int)MathF.Ceiling(RefreshTime - mCurRefreshTime);
        if (t <= 5) ScenePanel.Instance?.ShowSuperSoldierTime(Math.Max(t, 0));
        if (mCurRefreshTime < RefreshTime) return;
        // The timer restarts even when no marker is free, so the next attempt waits a full
        // RefreshTime.
        mCurRefreshTime = 0f;
        RefreshSoldier();
    }

    public void RefreshSoldier()
    {
        Survey();
        if (mCanBornPoints.Count == 0) return;
        // Range leaves out its upper bound, hence the + 1: the defaults give 2, 3 or 4.
        Spawn(RandomStreams.Rules.Range(MinRefreshNum, MaxRefreshNum + 1));
    }

    /// <summary>Big soldiers stay on the field once a legion takes them, and a wave comes every
    /// <see cref="RefresherBase.RefreshTime"/> seconds: the pool holds the waves of a battle's first two minutes
    /// rather than one unit per marker.</summary>
    public override int UnitsReady =>
        Math.Max(base.UnitsReady, MaxRefreshNum * (int)MathF.Ceiling(ReadySeconds / MathF.Max(RefreshTime, 1f)));

    /// <summary>
    /// With a RefreshTime of 30 and waves of up to 4, UnitsReady is at least 4 * 4 = 16.
    /// </summary>
    private const float ReadySeconds = 120f;

    protected override void OnClearing(BattleActor unit) => GameEvents.EatBigSoldier.Raise(unit);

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
        // CharacterID is the big soldier's id, while Initialize below receives the ordinary kind
        // t.
        unit.CharacterID = up.SuperSoldierID;
        unit.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, t);
        unit.Q = row.weight;
        unit.SetTeamColor(CommonData.Instance.MColor);
        GameEvents.AddBigSoldier.Raise(unit);
    }
}
