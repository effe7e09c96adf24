/*
 * Movement states of a legion; an unset field reads as NONO.
 */
namespace Phalanx.Game.Battle;

public enum LegionMoveState { NONO = 0, MOVE = 1, STOP = 2 }
