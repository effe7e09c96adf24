/*
 * Delivers one delayed area hit that tracks a target first. SetTarget builds the damage and enters
 * state 1, where Tick keeps the object on the target until mDelayTime is up. State 2 lasts one
 * tick and deals the hit, and state 3 lingers for mDelayDestoryTime before Restore clears the
 * fields and returns the object to the pool.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A strike that follows its target for a moment, then hits everything of other teams around it once.</summary>
public class LineRaysTrap : TargetAble
{
    public BattleActor? mTarget;
    public float mDelayTime = 1.2f;
    public float mDelayDestoryTime = 0.6f;
    public float mDamageAreaR = 1.5f;
    public int mTeam = -1;
    public int mState;
    public float mCurTimer;
    public DamageData? mDamageData;

    public override void SetTarget(object?[] args)
    {
        var caster = CasterArg(args);
        mTarget = TargetArg(args);
        mTeam = caster?.Team ?? -1;
        mState = 1;
        mCurTimer = 0f;
        mDamageData = new DamageData { DamageValue = 1f, ValueOrPercentage = false, IsFromSkill = true, Source = caster };
        if (mTarget != null && mTarget.Exists) Transform.Position = mTarget.Transform.Position;
    }

    protected override void Tick()
    {
        switch (mState)
        {
            case 1:
                // Once the target no longer exists the object stays at the last position it
                // copied, and the countdown goes on.
                if (mTarget != null && mTarget.Exists) Transform.Position = mTarget.Transform.Position;
                mCurTimer += CommonDefine.DeltaTime;
                // The hit comes on the next tick, at the position copied here, because state 2
                // does not move the object.
                if (mCurTimer >= mDelayTime) mState = 2;
                break;
            case 2:
                var bm = Bm;
                if (bm != null && mDamageData != null)
                {
                    var hit = bm.RentUnitList();
                    bm.GetEnemiesInRange(Transform.Position, mTeam, mDamageAreaR, hit);
                    foreach (var u in hit) u.Hurt(mDamageData, EDamageTP.Normal, Vector3.Zero);
                    bm.ReturnUnitList(hit);
                }
                // The state advances even when there was no manager or nobody in range, so the hit
                // is never retried.
                mState = 3;
                mCurTimer = 0f;
                break;
            case 3:
                mCurTimer += CommonDefine.DeltaTime;
                if (mCurTimer >= mDelayDestoryTime) Restore();
                break;
        }
    }

    public void Restore()
    {
        mTarget = null;
        mCurTimer = 0f;
        mDamageData = null;
        mTeam = -1;
        mState = 0;
        BackToPool();
    }
}
