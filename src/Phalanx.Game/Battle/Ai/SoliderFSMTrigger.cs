/*
 * Base of the soldier triggers, which judge the machine passed to them.
 */
namespace Phalanx.Game.Battle.Ai;

public abstract class SoliderFSMTrigger : IFsmTrigger<SoliderFSM, SoliderFSMTriggerID>
{
    public SoliderFSMTriggerID TriggerID;
    /// <summary>
    /// Init runs before a derived constructor's body, so overrides can't rely on anything set
    /// there.
    /// </summary>
    protected SoliderFSMTrigger() => Init();
    SoliderFSMTriggerID IFsmTrigger<SoliderFSM, SoliderFSMTriggerID>.Id => TriggerID;
    public abstract void Init();
    public abstract bool HandleTrigger(SoliderFSM fsm);
}
