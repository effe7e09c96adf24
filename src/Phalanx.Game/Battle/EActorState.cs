/*
 * Numbers the actor states; a burn's DoEffect skips a DEAD actor.
 */
namespace Phalanx.Game.Battle;

public enum EActorState { IDLE = 0, MOVE = 1, LOCK = 2, ATTACK = 3, DEAD = 4, SKILL = 5, TORNADO = 6, DISACTIVE = 7 }
