/*
 * Places neutral soldiers at born points, once near the player as an opening batch and then in
 * waves on a timer. Init must run first: it finds or creates the live instance and sets the timer.
 * OnUpdate then counts frames and calls RefreshSoldier, which sizes a wave. Both ways of spawning
 * call Survey before they read mCanBornPoints.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using System.Numerics;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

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

    /// <summary>
    /// During a tutorial only an existing instance is used, so the result can be null; otherwise
    /// the component is reused or added.
    /// </summary>
    public static SoldierRefresh? Init(Transform? aBornPointPatent)
    {
        var bm = BattleManager.GetSingleton();
        SoldierRefresh? r;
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
        // A full timer makes the first unpaused OnUpdate spawn at once instead of waiting a whole
        // interval.
        r.mCurRefreshTime = r.RefreshTime;
        return r;
    }

    public void OnUpdate()
    {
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
        // More occupied points mean a smaller wave, but never under 3. With 12 left, Coefficient 1
        // and 60 occupied, 0.45 * 12 = 5.4 gives 6.
        var k = Math.Max(3, (int)MathF.Ceiling((1f - 0.009166666f * Math.Min(occupied, 100)) * (left * Coefficient)));
        Spawn(k);
    }

    public void FirstRefreshSoldier()
    {
        var bm = BattleManager.GetSingleton();
        if ((bm != null && bm.TutorialEnable()) || TutorialManager.GetSingleton().IsPauseLogicExpectPlayer) return;
        Survey();
        if (mCanBornPoints.Count == 0) return;
        var m = FirstRefreshSoldierNum;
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
            if (d <= R + 0.5f) continue;
            var roll = RandomStreams.Rules.Range(0, 101);
            // The chance falls with distance beyond CatchR + 0.5. At the default 40, one unit
            // further gives a threshold of 60 and 2.5 units give 0, so distant points are never
            // picked and fewer than m soldiers may appear.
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
        // An unknown kind leaves the point empty.
        if (row == null) return;
        var unit = Place(bp, row);
        if (unit == null) return;
        unit.CharacterID = type;
        unit.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        unit.Q = row.weight;
        unit.SetTeamColor(CommonData.Instance.MColor);
    }
}
