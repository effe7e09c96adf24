/*
 * Base of the conditions that states test; a trigger answers from the machine passed in.
 */
namespace Phalanx.Game.Battle.Ai;

public abstract class FSMTrigger : IFsmTrigger<FSM, FSMTriggerID>
{
    public FSMTriggerID TriggerID;
    /// <summary>
    /// Init runs before the derived constructor's body, so an override must not depend on anything
    /// set there.
    /// </summary>
    protected FSMTrigger() => Init();
    FSMTriggerID IFsmTrigger<FSM, FSMTriggerID>.Id => TriggerID;
    public abstract void Init();
    public abstract bool HandleTrigger(FSM fsm);
}
