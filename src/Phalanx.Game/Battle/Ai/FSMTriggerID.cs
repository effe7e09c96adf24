/*
 * Keys the triggers in FSMTriggerRegistry; Wander, the default value, has no maker there.
 */
namespace Phalanx.Game.Battle.Ai;

public enum FSMTriggerID
{
    Wander = 0, Escape = 1, EscapeAtk = 2, EscapeExit = 3, Pursuit = 4, PursuitExit = 5, Attack = 6,
    AttackExit = 7, Collection = 8, CollectionExit = 9, Revenge = 10, TutorialPursuit = 11, TutorialAttack = 12,
}
