using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.Battle.Ai;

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
