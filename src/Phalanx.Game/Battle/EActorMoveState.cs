/*
 * Numbers an actor's move states; an unset value reads as STAND.
 */
namespace Phalanx.Game.Battle;

public enum EActorMoveState { STAND = 0, MOVEF = 1, MOVEB = 2, MOVEL = 3, MOVER = 4 }
