/*
 * Damages units in a circle at each interval, whatever their team, and maintains a buff on the
 * actors among them. Tick runs DoAttack and then DoBuffEffect when the interval is due.
 * mIncludedUnits remembers who was inside at the last check, so the buff can be removed from those
 * who leave and, at the end of LifeTime, from those who remain.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>An area that hurts every unit inside at intervals and keeps a buff on the actors inside for its life.</summary>
public class Trap : Component
{
    public float Range = 10f;
    public float LifeTime = 5f;
    public float Interval = 1f;
    public int BuffID = -1;
    public DamageData Damage = new();
    public List<BattleUnit> mIncludedUnits = new();
    // The units found this interval; it trades places with the ones inside before it, so the trap makes no lists.
    private List<BattleUnit> mFoundUnits = new();
    public float mCurLifeTime;
    public float mCurIntervalTime;

    protected override void OnStart()
    {
        mIncludedUnits.Clear();
        mCurLifeTime = 0f;
        // Starts the timer full, so the first tick strikes at once; with LifeTime 5 and Interval 1
        // that makes about five strikes.
        mCurIntervalTime = Interval;
    }

    protected override void Tick()
    {
        var dt = CommonDefine.DeltaTime;
        mCurLifeTime += dt;
        if (mCurLifeTime < LifeTime)
        {
            mCurIntervalTime += dt;
            if (mCurIntervalTime < Interval) return;
            mCurIntervalTime = 0f;
            DoAttack();
            DoBuffEffect();
            return;
        }
        foreach (var u in mIncludedUnits)
            if (u is BattleActor a && a.Exists) a.BuffMgr.DelBuff(BuffID);
        mIncludedUnits.Clear();
        BattleManager.Retire(SceneObject);
    }

    public void DoAttack()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var hit = bm.RentUnitList();
        bm.GetRangeUnits(Transform.Position, Range, hit);
        foreach (var u in hit) u.Hurt(Damage, EDamageTP.Normal, Vector3.Zero);
        bm.ReturnUnitList(hit);
    }

    public void DoBuffEffect()
    {
        // With no buff to give, mIncludedUnits stays empty and the clean-up at the end has nothing
        // to do.
        if (BuffID <= 0) return;
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        var now = mFoundUnits;
        bm.GetRangeUnits(Transform.Position, Range, now);
        foreach (var u in mIncludedUnits)
            if (!now.Contains(u) && u is BattleActor a && a.Exists) a.BuffMgr.DelBuff(BuffID);
        (mIncludedUnits, mFoundUnits) = (now, mIncludedUnits);
        // Actors who stayed inside get AddBuff again at each interval, not just the newcomers.
        foreach (var u in now)
            if (u is BattleActor a) a.AddBuff(BuffID, 0f, Vector3.Zero);
    }
}
