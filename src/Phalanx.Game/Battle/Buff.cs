using Phalanx.Game.Config;

namespace Phalanx.Game.Battle;

/// <summary>A timed or counted change of one attribute of one actor, from a buff row.</summary>
public sealed class Buff
{
    public int BuffID;
    /// <summary>Where the buff stands in its unit's order of buffs, set when the unit takes it.</summary>
    internal int Place;
    public float DurParam;
    public bool IsSleep;
    public BattleActor mSrcActor;
    public float mCurTime;
    public int mCurNum;
    public float mCircleTimer;
    public TavBuffRow tavData;
    // A stacking buff's stacks, oldest first, kept in the buff's own list: the buff serves unit after unit, and a
    // full legion's absorbing adds a stack to each of its units at once.
    private struct Stack
    {
        public float Timer;
        public bool IsEffect;
    }

    private readonly List<Stack> mSuperBuffers = new();

    public Buff(int aID, BattleActor aSrcActor, float aParam, TavBuffRow row)
    {
        mSrcActor = aSrcActor;
        tavData = row;
        Init(aID, aParam, row);
    }

    /// <summary>Starts the buff as new: no stacks, nothing applied, its time from zero.</summary>
    /// <summary><see cref="BuffID"/> boxed, for the events that carry it.</summary>
    internal object BoxedID => boxedId is int id && id == BuffID ? boxedId : boxedId = BuffID;

    private object? boxedId;

    internal void Init(int aID, float aParam, TavBuffRow row)
    {
        BuffID = aID;
        tavData = row;
        DurParam = aParam;
        mCurTime = 0f;
        mCurNum = 0;
        IsValid = true;
        IsSleep = false;
        mSuperBuffers.Clear();
        if (Stacks) mSuperBuffers.Add(default);
        mCircleTimer = row.CircleTime * (DurParam + 1f);
    }

    public bool IsValid { get; set; }
    public float CurTimer => mCurTime;
    public TavBuffRow BuffData => tavData;
    public bool IsSuperpose => tavData.superpose == 1;

    /// <summary>Stacking is defined for continuous buffs only; any other kind renews like a plain buff.</summary>
    private bool Stacks => IsSuperpose && tavData.EffectType == 2;

    public int GetBuffSuperpose() => Stacks ? mSuperBuffers.Count : -1;

    /// <summary>One frame of <paramref name="dt"/> seconds of logic time.</summary>
    public void Update(float dt)
    {
        if (!Stacks) mCurTime += dt;
        CheckBuffLife(dt);
        BuffEffect(BuffTriggerType.TIME);
    }

    public void CheckBuffLife(float dt)
    {
        if (!IsValid) return;
        switch (tavData.EffectType)
        {
            case 2 when Stacks:
                for (int i = mSuperBuffers.Count - 1; i >= 0; i--)
                {
                    var s = mSuperBuffers[i];
                    s.Timer += dt;
                    mSuperBuffers[i] = s;
                    if (s.Timer < tavData.CircleTime) continue;
                    if (s.IsEffect) RecallSuperposeEffect();
                    mSuperBuffers.RemoveAt(i);
                }
                if (mSuperBuffers.Count == 0) IsValid = false;
                break;
            case 2:
            case 3:
                if (mCurTime > mCircleTimer) IsValid = false;
                break;
            case 4:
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

    /// <summary>Whether an attack or a hit can set off a buff of this row; the other kinds act on the clock alone.</summary>
    internal static bool AnswersBlows(TavBuffRow row) => row.EffectType is 1 or 4 or 5 or 6;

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
                    for (int i = 0; i < mSuperBuffers.Count; i++)
                    {
                        if (mSuperBuffers[i].IsEffect) continue;
                        DoSuperposeEffect();
                        mSuperBuffers[i] = mSuperBuffers[i] with { IsEffect = true };
                    }
                }
                else Once();
                break;
            case 3:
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
        var t = (EAttrType)tavData.Attribute;
        var basis = t == EAttrType.HP ? mSrcActor.BaseAttrs[EAttrType.HP_MAX] : mSrcActor.BaseAttrs[t];
        return tavData.OPType == 1 ? basis * tavData.Value : tavData.Value;
    }

    private bool AttributeValid => tavData.Attribute >= 0 && tavData.Attribute < (int)EAttrType.MAX;

    public void DoEffect()
    {
        if (mSrcActor.mState == EActorState.DEAD || !AttributeValid) return;
        if ((EAttrType)tavData.Attribute == EAttrType.HP) mSrcActor.EnterBattle();
        mSrcActor.BuffAttrs[tavData.Attribute] += Amount() * tavData.OP;
    }

    public void DoSuperposeEffect() => DoEffect();

    public void RecallEffect()
    {
        if (IsSleep) return;
        IsSleep = true;
        if (!AttributeValid || (EAttrType)tavData.Attribute == EAttrType.HP) return;
        mSrcActor.BuffAttrs[tavData.Attribute] -= Amount() * tavData.OP * mCurNum;
    }

    public void RecallSuperposeEffect()
    {
        if (!AttributeValid || (EAttrType)tavData.Attribute == EAttrType.HP) return;
        mSrcActor.BuffAttrs[tavData.Attribute] -= Amount() * tavData.OP;
    }

    public void Reset(float aParam)
    {
        RecallEffect();
        IsValid = true;
        IsSleep = false;
        mCurTime = 0f;
        mCurNum = 0;
        DurParam = aParam;
        mCircleTimer = (aParam + 1f) * tavData.CircleTime;
        if (Stacks)
        {
            foreach (var s in mSuperBuffers)
                if (s.IsEffect) RecallSuperposeEffect();
            mSuperBuffers.Clear();
            mSuperBuffers.Add(default);
        }
    }

    public void Superpose() => mSuperBuffers.Add(default);

    /// <summary>Room for <paramref name="count"/> stacks, made ahead for a spare that whole legions take.</summary>
    internal void ReserveStacks(int count)
    {
        if (Stacks) mSuperBuffers.EnsureCapacity(count);
    }
}
