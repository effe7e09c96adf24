using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.Battle.Ai;

/// <summary>A machine that can be moved to another state by id.</summary>
public interface IFsmMachine<in TStateId>
{
    void ChangeState(TStateId next);
}

/// <summary>A condition that, when met, moves its machine along the mapped edge.</summary>
public interface IFsmTrigger<in TFsm, out TTriggerId>
{
    TTriggerId Id { get; }
    bool HandleTrigger(TFsm fsm);
}

/// <summary>A state as its machine sees it: an id to be found by, and the enter and exit hooks.</summary>
public interface IFsmState<in TFsm, out TStateId>
{
    TStateId Id { get; }
    void OnEnter(TFsm fsm);
    void OnExit(TFsm fsm);
}

/// <summary>
/// The state half shared by the legion and the soldier machines: an edge table from trigger to next state and
/// the triggers checked in the order the edges were added.
/// </summary>
public abstract class FsmStateCore<TFsm, TTrigger, TStateId, TTriggerId> : IFsmState<TFsm, TStateId>
    where TFsm : IFsmMachine<TStateId>
    where TTrigger : class, IFsmTrigger<TFsm, TTriggerId>
    where TStateId : struct, Enum
    where TTriggerId : struct, Enum
{
    public TStateId StateID;
    public List<TTrigger?> mTriggerList = new();
    public Dictionary<TTriggerId, TStateId> mMap = new();

    protected FsmStateCore() => Init();

    TStateId IFsmState<TFsm, TStateId>.Id => StateID;

    public abstract void Init();
    public virtual void OnEnter(TFsm fsm) { }
    public virtual void OnUpdate(TFsm fsm) { }
    public virtual void OnExit(TFsm fsm) { }

    /// <summary>The trigger object for an id, or null when no trigger class exists for it.</summary>
    protected abstract TTrigger? CreateTrigger(TTriggerId id);

    public void AddMap(TTriggerId triggerID, TStateId stateID)
    {
        if (!mMap.TryAdd(triggerID, stateID))
        {
            HostLog.Error($"{GetType().Name}: trigger {triggerID} is mapped twice");
            return;
        }
        AddTriggerObject(triggerID);
    }

    public void AddTriggerObject(TTriggerId triggerID)
    {
        var t = CreateTrigger(triggerID);
        if (t == null) HostLog.Error("====>>>>>>>>" + triggerID);
        mTriggerList.Add(t);
    }

    public void Reason(TFsm fsm)
    {
        foreach (var t in mTriggerList)
        {
            // A slot without a trigger class never fires.
            if (t == null || !t.HandleTrigger(fsm)) continue;
            fsm.ChangeState(mMap[t.Id]);
            return;
        }
    }
}

/// <summary>
/// The machine half shared by the legion and the soldier machines: the states, the default one entered first,
/// and the exit-then-enter switch between them.
/// </summary>
public abstract class FsmMachineCore<TFsm, TState, TStateId> : IFsmMachine<TStateId>
    where TFsm : FsmMachineCore<TFsm, TState, TStateId>
    where TState : class, IFsmState<TFsm, TStateId>
    where TStateId : struct, Enum
{
    public List<TState>? mStateList;
    public TState? mCurState;
    public TStateId mDefaultStateID;
    public TState? mDefaultState;

    private TFsm Self => (TFsm)this;

    public abstract void ChangeState(TStateId next);

    public void AddState(TState state) => (mStateList ??= new List<TState>()).Add(state);

    public void InitDefaultState()
    {
        var s = Find(mDefaultStateID);
        if (s == null) return;
        mDefaultState = s;
        mCurState = s;
        s.OnEnter(Self);
    }

    /// <summary>Leaves the current state for <paramref name="next"/>; no state to go to keeps the current one.</summary>
    protected void Enter(TState? next)
    {
        if (next == null) return;
        mCurState?.OnExit(Self);
        mCurState = next;
        next.OnEnter(Self);
    }

    protected TState? Find(TStateId id)
    {
        if (mStateList == null) return null;
        foreach (var s in mStateList)
            if (EqualityComparer<TStateId>.Default.Equals(s.Id, id)) return s;
        return null;
    }
}
