/*
 * Identifies the legion machine's states; GetCurStateID gives None before one is entered.
 */
namespace Phalanx.Game.Battle.Ai;

public enum FSMStateID
{
    None = 0, Pursuit = 1, Attack = 2, Escape = 3, Wander = 4, Collection = 5,
    TutorialAttack = 6, TutorialPursuit = 7, TutorialIdle = 8,
}
