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
    private readonly HashSet<TTriggerId> mapped = new();
    // The edges in the order they were added, each trigger beside the state it leads to: every unit's machine asks
    // its state's triggers every frame, and the walk should look nothing up. An id without a trigger class has no
    // edge, since it could never fire.
    private Edge[] edges = [];

    private readonly record struct Edge(TTrigger Trigger, TStateId Next);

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
        if (!mapped.Add(triggerID))
        {
            HostLog.Error($"{GetType().Name}: trigger {triggerID} is mapped twice");
            return;
        }
        var t = CreateTrigger(triggerID);
        if (t == null)
        {
            HostLog.Error("====>>>>>>>>" + triggerID);
            return;
        }
        edges = [.. edges, new Edge(t, stateID)];
    }

    public void Reason(TFsm fsm)
    {
        var e = edges;
        for (int i = 0; i < e.Length; i++)
        {
            if (!e[i].Trigger.HandleTrigger(fsm)) continue;
            fsm.ChangeState(e[i].Next);
            return;
        }
    }
}
