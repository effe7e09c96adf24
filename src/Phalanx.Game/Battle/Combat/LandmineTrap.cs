/*
 * Lays a set number of pooled mines over time, then returns itself to the pool. SetTarget records
 * the caster's position, facing, team and attack value at the cast, so the caster's later movement
 * does not shift the mines. Tick calls CreateLandmine once per interval and Restore after the last
 * one; mines already laid hold their own settings and outlive the trap.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;

namespace Phalanx.Game.Battle.Combat;

/// <summary>Lays a row of mines ahead of the caster, one every <see cref="AppearItv"/> seconds.</summary>
public class LandmineTrap : TargetAble
{
    public int mNum;
    public float mCurTimer;
    public int mState;
    public LandmineData? mLandmineData;
    public DamageData? mDamageData;
    public Vector3 mSelfPos;
    public Vector3 mSelfForward;
    public string LandmineObj = "Trap_MineCharge";
    public int Num = 3;
    public float AppearItv = 0.5f;
    public float AppearR = 2f;
    public float BombCheckR = 1f;
    public float BombR = 2.5f;
    public float LifeTime = 15f;

    public override void SetTarget(object?[] args)
    {
        var caster = CasterArg(args);
        if (caster == null) return;
        var attr = AttrArg(args) ?? caster.BaseAttrs;
        mDamageData = new DamageData { DamageValue = attr[EAttrType.ATK], ValueOrPercentage = true, IsFromSkill = true, Source = caster };
        mLandmineData = new LandmineData { Team = caster.Team, BombCheckR = BombCheckR, BombR = BombR, LifeTime = LifeTime };
        mSelfPos = caster.Transform.Position;
        mSelfForward = caster.Transform.Forward;
        mNum = 0;
        mCurTimer = 0f;
        mState = 1;
    }

    protected override void Tick()
    {
        if (mState != 1) return;
        mCurTimer += CommonDefine.DeltaTime;
        // A full interval passes before the first mine, so the defaults lay them at about 0.5, 1
        // and 1.5 seconds. mNum counts attempts: one that gets no mine from the pool still uses up
        // a turn.
        if (mCurTimer >= AppearItv)
        {
            CreateLandmine();
            mNum += 1;
            mCurTimer = 0f;
        }
        if (mNum >= Num) Restore();
    }

    public void CreateLandmine()
    {
        // The circle's centre lies AppearR ahead and its radius is AppearR too, so with 2 the
        // drawn point is 0 to 4 from the cast position, before SampleOnNavPos adjusts it.
        var centre = mSelfPos + mSelfForward * AppearR;
        var p = SceneTools.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(AppearR, centre));
        var mine = Bm?.CreatePooledObject<LandmineObj>(LandmineObj);
        if (mine == null || mLandmineData == null) return;
        mine.mDamageData = mDamageData;
        mine.mTeam = mLandmineData.Team;
        mine.BombCheckR = mLandmineData.BombCheckR;
        mine.BombR = mLandmineData.BombR;
        mine.LifeTime = mLandmineData.LifeTime;
        mine.mState = 1;
        mine.mCurTimer = 0f;
        mine.Transform.Position = p;
    }

    public void Restore()
    {
        mState = 0;
        mNum = 0;
        mCurTimer = 0f;
        mDamageData = null;
        mLandmineData = null;
        BackToPool();
    }
}
