/*
 * Changes an actor's attributes for a time or a count, and burns it with damage drawn from another
 * unit. BuffManager holds one Buff per table id and a list of running DotBuffs; adding one only
 * files it, and its effect comes with a later Update or TriggerBuff. Effects are summed into the
 * actor's BuffAttrs, apart from BaseAttrs, so that they can be subtracted again when a buff ends.
 * Health is the exception: it gathers in BuffAttrs during the frame, and RefreshHPBuff then moves
 * it into BaseAttrs for good. Update must therefore step buffs first, burns next and fold health
 * last.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Pools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;
using LegionKind = Phalanx.Game.Battle.Legion;

namespace Phalanx.Game.Battle;

/// <summary>One stack of a stacking buff.</summary>
public sealed class SuperposeBuff : ICatchObj
{
    public float Timer;
    public bool IsEffect;
    public bool IsRecalEffect;

    /// <summary>
    /// A reused stack must start from zero time with nothing applied, or it would run out early and
    /// BuffEffect would skip it.
    /// </summary>
    public void OnInit() { Timer = 0f; IsEffect = false; IsRecalEffect = false; }
    public void OnCatched() { Timer = 0f; IsEffect = false; IsRecalEffect = false; }
}

/// <summary>A timed or counted change of one attribute of one actor, from a buff row.</summary>
public sealed class Buff
{
    public int BuffID;
    public float DurParam;
    /// <summary>
    /// True once RecallEffect has run for this life, which keeps the same effect from being
    /// subtracted twice.
    /// </summary>
    public bool IsSleep;
    public BattleActor mSrcActor;
    public float mCurTime;
    /// <summary>
    /// Counts the effects set off since the last start, and RecallEffect multiplies by it. It stays
    /// 0 for a stacking buff, whose stacks carry their own IsEffect marks.
    /// </summary>
    public int mCurNum;
    public float mCircleTimer;
    public TavBuffRow tavData;
    public readonly NewObjPool<SuperposeBuff> mPool = new();
    public readonly List<SuperposeBuff> mSuperBuffers = new();

    public Buff(int aID, BattleActor aSrcActor, float aParam, TavBuffRow row)
    {
        mSrcActor = aSrcActor;
        tavData = row;
        Init(aID, aParam, row);
    }

    /// <summary>Starts the buff as new: no stacks, nothing applied, its time from zero.</summary>
    internal void Init(int aID, float aParam, TavBuffRow row)
    {
        BuffID = aID;
        // The row has to be in place before Stacks is read below, since Stacks looks at tavData.
        tavData = row;
        DurParam = aParam;
        mCurTime = 0f;
        mCurNum = 0;
        IsValid = true;
        IsSleep = false;
        foreach (var s in mSuperBuffers) mPool.Restore(s);
        mSuperBuffers.Clear();
        // A stacking buff needs its first stack at once: CheckBuffLife ends the buff as soon as it
        // finds the list empty.
        if (Stacks) mSuperBuffers.Add(mPool.GetObj());
        // DurParam is the extra share of the row's time: a CircleTime of 10 with a DurParam of 0.5
        // lasts 15 seconds.
        mCircleTimer = row.CircleTime * (DurParam + 1f);
    }

    public bool IsValid { get; set; }
    public float CurTimer => mCurTime;
    public TavBuffRow BuffData => tavData;
    public bool IsSuperpose => tavData.superpose == 1;

    /// <summary>Stacking is defined for continuous buffs only; any other kind renews like a plain buff.</summary>
    private bool Stacks => IsSuperpose && tavData.EffectType == 2;

    public int GetBuffSuperpose() => Stacks ? mSuperBuffers.Count : -1;

    public void Update()
    {
        // Stacks keep their own timers, so the shared time stays at 0 for a stacking buff.
        if (!Stacks) mCurTime += CommonDefine.DeltaTime;
        // Life is checked before the effect, so a buff that has just run out gets no further tick
        // in the same frame.
        CheckBuffLife();
        BuffEffect(BuffTriggerType.TIME);
    }

    public void CheckBuffLife()
    {
        if (!IsValid) return;
        switch (tavData.EffectType)
        {
            case 2 when Stacks:
                // Walks backwards because RemoveAt shifts the later stacks down. Each stack ends
                // by itself: with a CircleTime of 5, stacks added at 0 and 2 seconds end near 5
                // and 7, and DurParam plays no part.
                for (int i = mSuperBuffers.Count - 1; i >= 0; i--)
                {
                    var s = mSuperBuffers[i];
                    s.Timer += CommonDefine.DeltaTime;
                    if (s.Timer < tavData.CircleTime) continue;
                    // A stack that was never applied has added nothing, so there is nothing to
                    // subtract for it.
                    if (s.IsEffect) RecallSuperposeEffect();
                    mSuperBuffers.RemoveAt(i);
                    mPool.Restore(s);
                }
                if (mSuperBuffers.Count == 0) IsValid = false;
                break;
            case 2:
            case 3:
                if (mCurTime > mCircleTimer) IsValid = false;
                break;
            case 4:
                // The count rises in BuffEffect, so the buff ends at the first Update after its
                // last counted attack.
                if (mCurNum >= tavData.AttackNum) IsValid = false;
                break;
            case 5:
                if (mCurNum >= tavData.HurtNum) IsValid = false;
                break;
            case 6:
                if (mCurNum > 0) IsValid = false;
                break;
        }
    }

    /// <summary>
    /// Kinds 1 and 6 answer whichever trigger comes first, 2 and 3 only the clock, 4 only attacks
    /// and 5 only hits. Kind 1 has no case in CheckBuffLife, so it lasts until it is deleted or
    /// dropped.
    /// </summary>
    public void BuffEffect(BuffTriggerType aType)
    {
        if (!IsValid) return;
        switch (tavData.EffectType)
        {
            case 1:
            case 6:
                Once();
                break;
            case 2:
                if (aType != BuffTriggerType.TIME) break;
                if (Stacks)
                {
                    foreach (var s in mSuperBuffers)
                    {
                        if (s.IsEffect) continue;
                        DoSuperposeEffect();
                        s.IsEffect = true;
                    }
                }
                else Once();
                break;
            case 3:
                // The first tick falls due at the first Update, as mCurNum is 0. With a SpanTime
                // of 2 the next ones fall due at 2 and 4 seconds. One call gives one tick at most,
                // so a long frame is caught up over the following updates.
                if (aType == BuffTriggerType.TIME && mCurTime >= tavData.SpanTime * mCurNum)
                {
                    mCurNum++;
                    DoEffect();
                }
                break;
            case 4:
                if (aType == BuffTriggerType.ATK && mCurNum < tavData.AttackNum) { mCurNum++; DoEffect(); }
                break;
            case 5:
                if (aType == BuffTriggerType.DEF && mCurNum < tavData.HurtNum) { mCurNum++; DoEffect(); }
                break;
        }
    }

    private void Once()
    {
        if (mCurNum != 0) return;
        mCurNum = 1;
        DoEffect();
    }

    private float Amount()
    {
        // The basis is the unbuffed attribute, so buffs do not compound. Health takes its share of
        // HP_MAX rather than of current HP: with HP_MAX 1000, a Value of 0.05 and an OPType of 1
        // the amount is 50, and an OP of -1 makes it a loss. With any other OPType, Value is the
        // amount itself.
        var t = (EAttrType)tavData.Attribute;
        var basis = t == EAttrType.HP ? mSrcActor.BaseAttrs[EAttrType.HP_MAX] : mSrcActor.BaseAttrs[t];
        return tavData.OPType == 1 ? basis * tavData.Value : tavData.Value;
    }

    /// <summary>
    /// The row's attribute is used as an index, so DoEffect and both recalls check it first.
    /// </summary>
    private bool AttributeValid => tavData.Attribute >= 0 && tavData.Attribute < (int)EAttrType.MAX;

    public void DoEffect()
    {
        if (mSrcActor.mState == EActorState.DEAD || !AttributeValid) return;
        // Any change of health, a gain as well as a loss, puts the actor into battle.
        if ((EAttrType)tavData.Attribute == EAttrType.HP) mSrcActor.EnterBattle();
        mSrcActor.BuffAttrs[tavData.Attribute] += Amount() * tavData.OP;
    }

    public void DoSuperposeEffect() => DoEffect();

    public void RecallEffect()
    {
        if (IsSleep) return;
        IsSleep = true;
        // Health is not given back: RefreshHPBuff has already moved it into BaseAttrs.
        if (!AttributeValid || (EAttrType)tavData.Attribute == EAttrType.HP) return;
        // Takes back all counted effects together: three ticks of 10 with an OP of 1 subtract 30.
        // The amount is not stored but worked out again from BaseAttrs as they stand now.
        mSrcActor.BuffAttrs[tavData.Attribute] -= Amount() * tavData.OP * mCurNum;
    }

    public void RecallSuperposeEffect()
    {
        if (!AttributeValid || (EAttrType)tavData.Attribute == EAttrType.HP) return;
        mSrcActor.BuffAttrs[tavData.Attribute] -= Amount() * tavData.OP;
    }

    public void Reset(float aParam)
    {
        // Must come before the fields are cleared, because it needs the old mCurNum and IsSleep. A
        // buff already asleep is left alone here.
        RecallEffect();
        IsValid = true;
        IsSleep = false;
        mCurTime = 0f;
        mCurNum = 0;
        DurParam = aParam;
        mCircleTimer = (aParam + 1f) * tavData.CircleTime;
        if (Stacks)
        {
            // RecallEffect multiplies by mCurNum, which is 0 for a stacking buff, so applied
            // stacks are subtracted here one by one before they go back to the pool.
            foreach (var s in mSuperBuffers)
            {
                if (s.IsEffect) RecallSuperposeEffect();
                mPool.Restore(s);
            }
            mSuperBuffers.Clear();
            mSuperBuffers.Add(mPool.GetObj());
        }
    }

    /// <summary>
    /// The new stack waits unapplied until the next clock trigger.
    /// </summary>
    public void Superpose() => mSuperBuffers.Add(mPool.GetObj());
}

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
    public BattleAttribute? WorkAttrb;
    public float mWorkParam;
    public SceneObject? buffVFX;
    /// <summary>
    /// Pool token read when the effect was taken; OwnsVfx compares it with the current one.
    /// </summary>
    private long vfxToken;

    public DotBuff(int aID, BattleActor aSrcActor, BattleAttribute? aAttrb, BattleActor? aCreater, TavBuffRow row)
    {
        mSrcActor = aSrcActor;
        tavData = row;
        Init(aID, aSrcActor, aAttrb, aCreater, row);
    }

    public void Init(int aID, BattleActor aSrcActor, BattleAttribute? aAttrb, BattleActor? aCreaterActor, TavBuffRow row)
    {
        BuffID = aID;
        mSrcActor = aSrcActor;
        mCreater = aCreaterActor;
        // Attributes passed in win over the creator's own. With neither, the field is null and a
        // burn that reads an attribute does 0 damage.
        WorkAttrb = aAttrb ?? aCreaterActor?.BaseAttrs;
        mCurTime = 0f;
        mCurNum = 0;
        tavData = row;
        IsValid = true;
        mCircleTimer = row.CircleTime;
        // All burn state is set before this return, as rows without an effect leave here.
        if (row.BuffVfx != 1) return;
        var bm = BattleManager.GetSingleton();
        // An effect the burn still owns is used again, so a second one is not taken from the pool.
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

    public void Update()
    {
        mCurTime += CommonDefine.DeltaTime;
        CheckBuffLife();
        BuffEffect(BuffTriggerType.TIME);
    }

    public void CheckBuffLife()
    {
        // A burn lasts exactly the row's CircleTime, with no DurParam. A row of another EffectType
        // neither ticks nor runs out.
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
        // A DotAttribute of 99 takes the row's CustomParam instead of an attribute of the source.
        if (tavData.DotAttribute == 99) a = tavData.CustomParam;
        else if (WorkAttrb != null && tavData.DotAttribute >= 0 && tavData.DotAttribute < (int)EAttrType.MAX) a = WorkAttrb[tavData.DotAttribute];
        else a = 0f;
        // The attribute is read at each tick: 200 with a Value of 0.1 and an OP of -1 gives -20.
        // An OPType other than 1 gives 0.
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
        // Forgotten even when not owned, so a second call does nothing and the next Init takes a
        // new effect.
        buffVFX = null;
    }
}

/// <summary>An actor's buffs by table id, its running burns, and the fold of buff health into its HP.</summary>
public sealed class BuffManager
{
    public readonly BattleActor mSrcActor;
    public readonly Dictionary<int, Buff> mBuffDic = new();
    /// <summary>
    /// Holds the keys of mBuffDic, each once, in the order first added. The walks look up each id
    /// without a check, so both must change together.
    /// </summary>
    private readonly List<int> order = new();
    public readonly List<DotBuff> mActivesBuff = new();
    /// <summary>
    /// Finished burns, waiting for AddDotBuff to start them again under the same id.
    /// </summary>
    public readonly List<DotBuff> mPools = new();
    // Buffs of the unit's earlier lives, by table id, to be started afresh when the id comes again.
    private readonly Dictionary<int, Buff> spare = new();

    public BuffManager(BattleActor aSrcActor) => mSrcActor = aSrcActor;

    private bool IsPlayerSide => mSrcActor.Legion != null && mSrcActor.Legion.LegionTP == LegionKind.PLAYER;

    private static TavBuffRow? Row(int id)
    {
        var row = TavManager.GetSingleton().BuffTable?.GetDataByID(id);
        if (row == null) DebugTools.LogR($"Buff {id} is not in the buff table");
        return row;
    }

    /// <summary>Adds or renews a buff; null when the id has no row.</summary>
    public Buff? AddBuff(int aTableID, float aParam, Vector3 aPos)
    {
        if (mBuffDic.TryGetValue(aTableID, out var buff))
        {
            if (buff.IsSuperpose && buff.tavData.EffectType == 2)
            {
                // A running stacking buff gains a stack and ignores aParam; a spent one starts
                // over with a single stack.
                if (buff.IsValid) buff.Superpose(); else buff.Reset(0f);
            }
            else
            {
                // A weaker renewal never shortens a running buff: 0.2 on top of 0.5 keeps 0.5,
                // with the time restarted. A spent buff takes the new value as it is.
                buff.Reset(buff.IsValid ? MathF.Max(aParam, buff.DurParam) : aParam);
            }
        }
        else
        {
            var row = Row(aTableID);
            if (row == null) return null;
            // Remove hands the buff over and takes it out of spare, so it is never both waiting
            // and in use.
            if (spare.Remove(aTableID, out buff)) buff.Init(aTableID, aParam, row);
            else buff = new Buff(aTableID, mSrcActor, aParam, row);
            mBuffDic[aTableID] = buff;
            order.Add(aTableID);
        }
        // Raised for renewals too, and only after the dictionary holds the buff.
        if (IsPlayerSide) GameEvents.RefreshAddBuff.Raise(mBuffDic, aPos, aTableID);
        return buff;
    }

    public DotBuff? AddDotBuff(int aTableID, BattleAttribute? aAttrb, BattleActor? aCreater)
    {
        DotBuff? dot = null;
        for (int i = 0; i < mPools.Count; i++)
        {
            if (mPools[i].BuffID != aTableID) continue;
            dot = mPools[i];
            mPools.RemoveAt(i);
            // The burn keeps its own row, so reuse needs no table lookup.
            dot.Init(aTableID, mSrcActor, aAttrb, aCreater, dot.tavData);
            break;
        }
        if (dot == null)
        {
            var row = Row(aTableID);
            if (row == null) return null;
            dot = new DotBuff(aTableID, mSrcActor, aAttrb, aCreater, row);
        }
        // Burns of the same id are not merged: each call adds another that runs beside the rest.
        mActivesBuff.Add(dot);
        return dot;
    }

    public bool DelBuff(int aTableID)
    {
        if (!mBuffDic.TryGetValue(aTableID, out var buff)) return false;
        // Only marks the buff. It keeps its place in mBuffDic, and the next Update calls
        // RecallEffect on it.
        buff.IsValid = false;
        if (IsPlayerSide) GameEvents.RefreshDelBuff.Raise(aTableID);
        return true;
    }

    public void TriggerBuff(BuffTriggerType aType)
    {
        // No buff may be added during this walk, since a List that changes under foreach throws.
        foreach (var id in order) mBuffDic[id].BuffEffect(aType);
    }

    public void Update()
    {
        foreach (var id in order)
        {
            var b = mBuffDic[id];
            b.Update();
            // Spent buffs stay listed and come by here every frame; IsSleep limits the recall to
            // one.
            if (!b.IsValid && !b.IsSleep) b.RecallEffect();
        }
        for (int i = mActivesBuff.Count - 1; i >= 0; i--)
        {
            var d = mActivesBuff[i];
            d.Update();
            if (d.IsValid) continue;
            d.Restore();
            mActivesBuff.RemoveAt(i);
            mPools.Add(d);
        }
        RefreshHPBuff();
    }

    public void RefreshHPBuff()
    {
        var a = mSrcActor;
        // With HP 950, a maximum of 1000 and a gathered 80, HP becomes 1030 and is cut to 1000.
        // The gathered amount is then zeroed, or it would be added again next frame.
        a.BaseAttrs[EAttrType.HP] += a.BuffAttrs[EAttrType.HP];
        a.BuffAttrs[EAttrType.HP] = 0f;
        // The maximum includes buffs on HP_MAX, so HP is cut down when such a buff ends.
        var max = a.BaseAttrs[EAttrType.HP_MAX] + a.BuffAttrs[EAttrType.HP_MAX];
        if (a.BaseAttrs[EAttrType.HP] > max) a.BaseAttrs[EAttrType.HP] = max;
        if (a.BaseAttrs[EAttrType.HP] < 0f)
        {
            a.BaseAttrs[EAttrType.HP] = 0f;
            a.SetState(EActorState.DEAD);
        }
    }

    /// <summary>Drops every buff and burn (a burn's effect goes back to the pool); the objects are kept for reuse.</summary>
    public void Destory()
    {
        // No RecallEffect runs here, so BuffAttrs keep whatever the buffs had added.
        foreach (var (id, b) in mBuffDic) spare[id] = b;
        mBuffDic.Clear();
        order.Clear();
        foreach (var d in mActivesBuff)
        {
            d.Restore();
            mPools.Add(d);
        }
        mActivesBuff.Clear();
    }

    /// <summary>Starts the unit's next life with no buffs.</summary>
    public void Reset() => Destory();

    /// <summary>The buffs in the order their ids were first added.</summary>
    public IEnumerable<Buff> Buffs
    {
        get { foreach (var id in order) yield return mBuffDic[id]; }
    }
}
