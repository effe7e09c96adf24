namespace Phalanx.Game.Battle.Ai;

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
