using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Damage over time whose amount comes from another unit's attributes (the burn of flame weapons).</summary>
public sealed class DotBuff
{
    public int BuffID;
    public bool IsValid;
    public BattleActor? mCreater;
    public BattleActor mSrcActor;
    public float mCurTime;
    public int mCurNum;
    public float mCircleTimer;
    public TavBuffRow tavData;
    // The attacker's value the burn takes its damage from, read when the burn starts: the attacker's record is set
    // up again in place when it is reborn, and a burn already running keeps the damage it started with.
    public float mWorkParam;
    public SceneObject? buffVFX;
    private long vfxToken;

    public DotBuff(int aID, BattleActor aSrcActor, BattleAttribute? aAttrb, BattleActor? aCreater, TavBuffRow row)
    {
        mSrcActor = aSrcActor;
        tavData = row;
        Init(aID, aSrcActor, aAttrb, aCreater, row);
    }

    /// <summary>A burn made ahead, not yet on any unit: <see cref="Init"/> starts it.</summary>
    internal DotBuff(TavBuffRow row)
    {
        BuffID = row.ID;
        tavData = row;
        mSrcActor = null!;
    }

    public void Init(int aID, BattleActor aSrcActor, BattleAttribute? aAttrb, BattleActor? aCreaterActor, TavBuffRow row)
    {
        BuffID = aID;
        mSrcActor = aSrcActor;
        mCreater = aCreaterActor;
        var from = aAttrb ?? aCreaterActor?.BaseAttrs;
        mWorkParam = from != null && row.DotAttribute >= 0 && row.DotAttribute < (int)EAttrType.MAX ? from[row.DotAttribute] : 0f;
        mCurTime = 0f;
        mCurNum = 0;
        tavData = row;
        IsValid = true;
        mCircleTimer = row.CircleTime;
        if (row.BuffVfx != 1) return;
        var bm = BattleManager.GetSingleton();
        if (!OwnsVfx(bm))
        {
            buffVFX = null;
            if (!string.IsNullOrEmpty(row.VfxName) && row.VfxName != "0") buffVFX = bm?.CreatePooledObject(row.VfxName);
            if (buffVFX != null) vfxToken = bm!.PoolTokenOf(buffVFX);
        }
        if (buffVFX != null)
        {
            buffVFX.SetActive(true);
            buffVFX.Transform.SetParent(aSrcActor.Transform, keepWorld: false);
            buffVFX.Transform.LocalPosition = Vector3.Zero;
            buffVFX.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void Update(float dt)
    {
        mCurTime += dt;
        CheckBuffLife();
        BuffEffect(BuffTriggerType.TIME);
    }

    public void CheckBuffLife()
    {
        if (tavData.EffectType == 3 && mCurTime > mCircleTimer) IsValid = false;
    }

    public void BuffEffect(BuffTriggerType aType)
    {
        if (!IsValid || aType != BuffTriggerType.TIME || tavData.EffectType != 3) return;
        if (mCurTime >= tavData.SpanTime * mCurNum)
        {
            mCurNum++;
            DoEffect();
        }
    }

    public void DoEffect()
    {
        if (mSrcActor.mState == EActorState.DEAD) return;
        if (tavData.Attribute < 0 || tavData.Attribute >= (int)EAttrType.MAX) return;
        if ((EAttrType)tavData.Attribute == EAttrType.HP) mSrcActor.EnterBattle();
        float a;
        if (tavData.DotAttribute == 99) a = tavData.CustomParam;
        else a = mWorkParam;
        a = tavData.OPType == 1 ? a * tavData.Value : 0f;
        mSrcActor.BuffAttrs[tavData.Attribute] += a * tavData.OP;
    }

    /// <summary>The effect is still the one this burn took: an effect that went back to the pool on its own
    /// and now serves someone else is not this burn's to move or return.</summary>
    private bool OwnsVfx(BattleManager? bm) =>
        buffVFX != null && !buffVFX.IsDestroyed && bm != null && !bm.IsParked(buffVFX) && bm.PoolTokenOf(buffVFX) == vfxToken;

    public void Restore()
    {
        var bm = BattleManager.GetSingleton();
        if (OwnsVfx(bm)) bm!.DestroyPooledObject(buffVFX);
        buffVFX = null;
    }
}
