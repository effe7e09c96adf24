/*
 * Gives the legion's states their triggers through FSMTriggerRegistry, plus an optional debug
 * drawing hook.
 */
namespace Phalanx.Game.Battle.Ai;

public abstract class FSMState : FsmStateCore<FSM, FSMTrigger, FSMStateID, FSMTriggerID>
{
    public virtual void OnDebugger(FSM fsm) { }
    protected override FSMTrigger? CreateTrigger(FSMTriggerID id) => FSMTriggerRegistry.Create(id);
}
