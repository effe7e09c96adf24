using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using LegionKind = Phalanx.Game.Battle.Legion;

namespace Phalanx.Game.Battle;

/// <summary>An actor's buffs by table id, its running burns, and the fold of buff health into its HP.</summary>
public sealed class BuffManager
{
    public readonly BattleActor mSrcActor;
    public readonly Dictionary<int, Buff> mBuffDic = new();
    // The buffs in the order they were first added, so the per-frame walks look nothing up.
    private readonly List<Buff> buffsInOrder = new();
    // Those of them a hit or a shot can set off, in the same order: a crowd's blasts land thousands of hits in a
    // frame, each triggering its victim's defences, and most buffs only answer the clock.
    private readonly List<Buff> setOffByBlows = new();
    // Those of them not yet laid to rest, in the same order. A spent buff keeps its place for its next renewal but has
    // nothing to do until then; in a crowd about half the buffs are spent.
    private readonly List<Buff> awake = new();
    public readonly List<DotBuff> mActivesBuff = new();
    public readonly List<DotBuff> mPools = new();

    /// <summary>Buffs and burns that units left at their deaths, by table id, to be started afresh on whichever unit
    /// gets the id next: a pooled copy's first life takes these instead of making its own, and a legion-wide buff
    /// reaches dozens of units at once.</summary>
    private sealed class Spares
    {
        public readonly Dictionary<int, Stack<Buff>> Buffs = new();
        public readonly Dictionary<int, Stack<DotBuff>> Dots = new();
        // The place the buff bar hears a buff landed from, boxed once for the run: see BoxedPlace.
        public readonly object Place = Vector3.Zero;
    }

    private static readonly Phalanx.Host.Scene.HostState<Spares> spares = new();

    /// <summary>Room for <paramref name="count"/> buffs at once in every list a life files them in, made ahead for a
    /// parked copy.</summary>
    public void Prepare(int count)
    {
        mBuffDic.EnsureCapacity(count);
        buffsInOrder.EnsureCapacity(count);
        setOffByBlows.EnsureCapacity(count);
        awake.EnsureCapacity(count);
        mActivesBuff.EnsureCapacity(count);
        mPools.EnsureCapacity(count);
    }

    /// <summary>Makes spare buffs of <paramref name="id"/> until <paramref name="count"/> wait for units, for a buff that
    /// reaches a whole legion at once.</summary>
    public static void PrepareSpares(int id, int count, BattleActor anyOwner)
    {
        var row = TavManager.GetSingleton().BuffTable?.GetDataByID(id);
        if (row == null) return;
        var byId = spares.Value.Buffs;
        if (!byId.TryGetValue(id, out var stack)) byId[id] = stack = new Stack<Buff>(count);
        stack.EnsureCapacity(count);
        while (stack.Count < count)
        {
            var buff = new Buff(id, anyOwner, 0f, row);
            buff.ReserveStacks(SpareStacks);
            // Its id as the events that announce it carry it.
            _ = buff.BoxedID;
            stack.Push(buff);
        }
    }

    // A full legion's absorbing stacks its buffs on every unit; a standard battle's busiest unit holds four at once.
    private const int SpareStacks = 8;

    /// <summary>Leaves <paramref name="count"/> burns of <paramref name="id"/> waiting for units: made ahead when fewer
    /// wait, as a fire weapon's blast sets a crowd burning at once, and let go when more wait. A battle's start asks for
    /// its own count, so the burns the last battle's late units brought do not pile up over a session of battles.</summary>
    public static void PrepareBurns(int id, int count)
    {
        var row = TavManager.GetSingleton().BuffTable?.GetDataByID(id);
        if (row == null) return;
        var byId = spares.Value.Dots;
        if (!byId.TryGetValue(id, out var stack)) byId[id] = stack = new Stack<DotBuff>(count);
        stack.EnsureCapacity(count);
        while (stack.Count < count) stack.Push(new DotBuff(row));
        while (stack.Count > count) stack.Pop();
    }

    /// <summary>How many buffs of <paramref name="id"/> wait for units.</summary>
    internal static int WaitingBuffs(int id) => spares.Value.Buffs.TryGetValue(id, out var stack) ? stack.Count : 0;

    /// <summary>How many burns of <paramref name="id"/> wait for units.</summary>
    internal static int WaitingBurns(int id) => spares.Value.Dots.TryGetValue(id, out var stack) ? stack.Count : 0;

    /// <summary>Makes <paramref name="more"/> burns of <paramref name="id"/> ahead beside those waiting.</summary>
    public static void AddBurns(int id, int more) => PrepareBurns(id, WaitingBurns(id) + more);

    private static void Park<T>(Dictionary<int, Stack<T>> byId, int id, T item)
    {
        if (!byId.TryGetValue(id, out var stack)) byId[id] = stack = new Stack<T>();
        stack.Push(item);
    }

    private static bool Unpark<T>(Dictionary<int, Stack<T>> byId, int id, out T item)
    {
        if (byId.TryGetValue(id, out var stack) && stack.TryPop(out item!)) return true;
        item = default!;
        return false;
    }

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
            var spent = buff.IsSleep;
            if (buff.IsSuperpose && buff.tavData.EffectType == 2)
            {
                if (buff.IsValid) buff.Superpose(); else buff.Reset(0f);
            }
            else
            {
                buff.Reset(buff.IsValid ? MathF.Max(aParam, buff.DurParam) : aParam);
            }
            if (spent) Wake(buff);
        }
        else
        {
            var row = Row(aTableID);
            if (row == null) return null;
            if (Unpark(spares.Value.Buffs, aTableID, out buff))
            {
                buff.mSrcActor = mSrcActor;
                buff.Init(aTableID, aParam, row);
            }
            else buff = new Buff(aTableID, mSrcActor, aParam, row);
            mBuffDic[aTableID] = buff;
            buff.Place = buffsInOrder.Count;
            buffsInOrder.Add(buff);
            awake.Add(buff);
            if (Buff.AnswersBlows(row)) setOffByBlows.Add(buff);
        }
        if (IsPlayerSide) RaiseAdded(buff, aPos);
        return buff;
    }

    /// <summary>Puts a renewed buff back among the awake ones, at its place in the order.</summary>
    private void Wake(Buff buff)
    {
        int at = awake.Count;
        while (at > 0 && awake[at - 1].Place > buff.Place) at--;
        awake.Insert(at, buff);
    }

    // The HUD hears of the player's buffs through one argument array per unit and the ids boxed once per buff: the
    // legion's buffs come dozens at a time.
    private readonly object?[] addedArgs = new object?[3];
    private static readonly object NoPlace = Vector3.Zero;

    private void RaiseAdded(Buff buff, Vector3 at)
    {
        addedArgs[0] = mBuffDic;
        addedArgs[1] = at == Vector3.Zero ? NoPlace : BoxedPlace(at);
        addedArgs[2] = buff.BoxedID;
        GameEvents.RefreshAddBuff.Raise(addedArgs);
    }

    // A pickup lands its buff on a whole legion from one place, and every pickup from another. The buff bar reads the
    // place at once, as it reads the argument array that is reused for every buff, so one box serves every place: its
    // value is written over instead of a place being boxed at each pickup.
    private static object BoxedPlace(Vector3 at)
    {
        var box = spares.Value.Place;
        System.Runtime.CompilerServices.Unsafe.Unbox<Vector3>(box) = at;
        return box;
    }

    public DotBuff? AddDotBuff(int aTableID, BattleAttribute? aAttrb, BattleActor? aCreater)
    {
        DotBuff? dot = null;
        for (int i = 0; i < mPools.Count; i++)
        {
            if (mPools[i].BuffID != aTableID) continue;
            dot = mPools[i];
            mPools.RemoveAt(i);
            dot.Init(aTableID, mSrcActor, aAttrb, aCreater, dot.tavData);
            break;
        }
        if (dot == null && Unpark(spares.Value.Dots, aTableID, out var parked))
        {
            dot = parked;
            dot.Init(aTableID, mSrcActor, aAttrb, aCreater, dot.tavData);
        }
        if (dot == null)
        {
            var row = Row(aTableID);
            if (row == null) return null;
            dot = new DotBuff(aTableID, mSrcActor, aAttrb, aCreater, row);
        }
        mActivesBuff.Add(dot);
        return dot;
    }

    public bool DelBuff(int aTableID)
    {
        if (!mBuffDic.TryGetValue(aTableID, out var buff)) return false;
        buff.IsValid = false;
        if (IsPlayerSide) GameEvents.RefreshDelBuff.Raise(aTableID);
        return true;
    }

    public void TriggerBuff(BuffTriggerType aType)
    {
        var list = aType == BuffTriggerType.TIME ? buffsInOrder : setOffByBlows;
        for (int i = 0; i < list.Count; i++) list[i].BuffEffect(aType);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: the unit's tick reads the frame's logic time once for all
    /// its buffs and skills.</summary>
    public void Update(float dt)
    {
        // A spent buff's step would only count its time, which nothing reads until a renewal starts it from zero.
        var buffs = awake;
        int kept = 0;
        for (int i = 0; i < buffs.Count; i++)
        {
            var b = buffs[i];
            b.Update(dt);
            if (!b.IsValid && !b.IsSleep) b.RecallEffect();
            if (!b.IsSleep) buffs[kept++] = b;
        }
        if (kept < buffs.Count) buffs.RemoveRange(kept, buffs.Count - kept);
        for (int i = mActivesBuff.Count - 1; i >= 0; i--)
        {
            var d = mActivesBuff[i];
            d.Update(dt);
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
        a.BaseAttrs[EAttrType.HP] += a.BuffAttrs[EAttrType.HP];
        a.BuffAttrs[EAttrType.HP] = 0f;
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
        var parked = spares.Value;
        foreach (var (id, b) in mBuffDic) Park(parked.Buffs, id, b);
        mBuffDic.Clear();
        buffsInOrder.Clear();
        setOffByBlows.Clear();
        awake.Clear();
        foreach (var d in mActivesBuff) d.Restore();
        foreach (var d in mActivesBuff) Park(parked.Dots, d.BuffID, d);
        foreach (var d in mPools) Park(parked.Dots, d.BuffID, d);
        mActivesBuff.Clear();
        mPools.Clear();
    }

    /// <summary>Starts the unit's next life with no buffs.</summary>
    public void Reset() => Destory();

    /// <summary>The buffs in the order their ids were first added.</summary>
    public IEnumerable<Buff> Buffs
    {
        get { foreach (var b in buffsInOrder) yield return b; }
    }
}
