/*
 * Creates the trigger for each ID used in the soldier state graph, or null for an unknown ID.
 * Soldiers share the states, so triggers must keep no per-soldier data.
 */
namespace Phalanx.Game.Battle.Ai;

public abstract class SoliderFSMState : FsmStateCore<SoliderFSM, SoliderFSMTrigger, SoliderFSMStateID, SoliderFSMTriggerID>
{
    protected override SoliderFSMTrigger? CreateTrigger(SoliderFSMTriggerID id) => id switch
    {
        SoliderFSMTriggerID.SdrAttack => new SdrAttackTrigger(),
        SoliderFSMTriggerID.SdrPursuit => new SdrPursuitTrigger(),
        SoliderFSMTriggerID.SdrFollow => new SdrFollowTrigger(),
        _ => null,
    };
}
