/*
 * Turns a trigger id into a new trigger object for FSMState.CreateTrigger. The link is this
 * explicit table, not a lookup by name, so a new id needs its own entry.
 */
namespace Phalanx.Game.Battle.Ai;

/// <summary>Trigger objects by id, following the naming rule id name + "Trigger".</summary>
public static class FSMTriggerRegistry
{
    /// <summary>
    /// Holds factories rather than instances, so each request gets its own trigger and states do
    /// not share one.
    /// </summary>
    private static readonly Dictionary<FSMTriggerID, Func<FSMTrigger>> Makers = new()
    {
        [FSMTriggerID.Escape] = () => new EscapeTrigger(),
        [FSMTriggerID.EscapeAtk] = () => new EscapeAtkTrigger(),
        [FSMTriggerID.EscapeExit] = () => new EscapeExitTrigger(),
        [FSMTriggerID.Pursuit] = () => new PursuitTrigger(),
        [FSMTriggerID.PursuitExit] = () => new PursuitExitTrigger(),
        [FSMTriggerID.Attack] = () => new AttackTrigger(),
        [FSMTriggerID.AttackExit] = () => new AttackExitTrigger(),
        [FSMTriggerID.Collection] = () => new CollectionTrigger(),
        [FSMTriggerID.CollectionExit] = () => new CollectionExitTrigger(),
        [FSMTriggerID.Revenge] = () => new RevengeTrigger(),
        [FSMTriggerID.TutorialPursuit] = () => new TutorialPursuitTrigger(),
        [FSMTriggerID.TutorialAttack] = () => new TutorialAttackTrigger(),
    };

    /// <summary>
    /// An id without an entry, such as Wander, gives null rather than an exception, so a forgotten
    /// entry shows up only as a missing trigger.
    /// </summary>
    public static FSMTrigger? Create(FSMTriggerID id) => Makers.TryGetValue(id, out var make) ? make() : null;
}
