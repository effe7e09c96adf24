/*
 * Runs a timed circular zone that works in one of two ways, chosen by Attribute. For HP, each
 * interval adds a share of maximum HP to the allies inside, or takes it from the enemies. For
 * another attribute, membership is checked every tick: a unit gets the shift once on entering and
 * loses it on leaving or when the zone ends. OnStart fixes the share, and Tick drives both ways
 * until LifeTime, then retires the object.
 */
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A skill zone: heals or hurts, or shifts one attribute of, the units inside for its life.</summary>
public class SpecialArea : Component
{
    public int BelongSkillID;
    public float LifeTime = 5f;
    public float Interval;
    public float Range = 10f;
    public bool BuffOrDebuff = true;
    public EAttrType Attribute = EAttrType.HP;
    public float FormulaParm1 = 18f;
    public float FormulaParm2 = 15f;
    public int TeamID;
    public BattleActor? Belong;
    public List<BattleUnit> mIncludedUnits = new();
    // The units found this interval; it trades places with the ones inside before it, so the zone makes no lists.
    private List<BattleUnit> mFoundUnits = new();
    public float mCurLifeTime;
    public float mCurIntervalTime;
    public float mRatio;

    private float Sign => BuffOrDebuff ? 1f : -1f;

    /// <summary>Room for <paramref name="units"/> units inside at once, so the zone's first intervals in a crowd do not
    /// grow its lists.</summary>
    public void Reserve(int units)
    {
        mIncludedUnits.EnsureCapacity(units);
        mFoundUnits.EnsureCapacity(units);
    }

    protected override void OnStart()
    {
        mIncludedUnits.Clear();
        mCurLifeTime = 0f;
        mCurIntervalTime = 0f;
        // Truncates to a tenth of a percent: 18 and 15 give 20.41854, times 10 is 204.1854, cut to
        // 204, so the ratio is 0.204.
        mRatio = MathF.Truncate((FormulaParm1 * 0.30103f + FormulaParm2) * 10f) / 1000f;
    }

    private List<BattleUnit> Concerned()
    {
        var found = mFoundUnits;
        // Clears only the spare list, so mIncludedUnits still holds the previous members for
        // DoEffect to compare.
        found.Clear();
        var bm = BattleManager.GetSingleton();
        if (bm == null) return found;
        if (BuffOrDebuff) bm.GetAllyInRange(Transform.Position, TeamID, Range, found);
        else bm.GetEnemiesInRange(Transform.Position, TeamID, Range, found);
        return found;
    }

    protected override void Tick()
    {
        mCurLifeTime += CommonDefine.DeltaTime;
        if (mCurLifeTime < LifeTime)
        {
            DoHP();
            DoEffect();
            return;
        }
        // Shifts still held must be undone before the list is cleared, as it is the only record of
        // who has one.
        if (Attribute != EAttrType.HP)
            foreach (var u in mIncludedUnits)
                if (u is BattleActor a && a.Exists) TakeBack(a);
        mIncludedUnits.Clear();
        BattleManager.Retire(SceneObject);
    }

    /// <summary>
    /// Give and TakeBack must stay mirror images, or a shift would outlast the zone.
    /// </summary>
    private void Give(BattleActor a) => a.BuffAttrs[Attribute] += Sign * a.BaseAttrs[Attribute] * mRatio;
    private void TakeBack(BattleActor a) => a.BuffAttrs[Attribute] -= Sign * a.BaseAttrs[Attribute] * mRatio;

    public void DoHP()
    {
        if (Attribute != EAttrType.HP) return;
        mCurIntervalTime += CommonDefine.DeltaTime;
        // An Interval of 0 applies the HP change on every tick.
        if (mCurIntervalTime < Interval) return;
        mCurIntervalTime = 0f;
        foreach (var u in Concerned())
        {
            if (u is not BattleActor a) continue;
            a.EnterBattle();
            a.BuffAttrs[EAttrType.HP] += Sign * a.BaseAttrs[EAttrType.HP_MAX] * mRatio;
        }
    }

    public void DoEffect()
    {
        if (Attribute == EAttrType.HP) return;
        var now = Concerned();
        foreach (var u in mIncludedUnits)
            if (!now.Contains(u) && u is BattleActor a && a.Exists) TakeBack(a);
        foreach (var u in now)
            if (!mIncludedUnits.Contains(u) && u is BattleActor a) Give(a);
        (mIncludedUnits, mFoundUnits) = (now, mIncludedUnits);
    }
}
