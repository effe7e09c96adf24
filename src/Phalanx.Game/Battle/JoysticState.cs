/*
 * Joystick phases, numbered from zero in the order start, movement, finish.
 */
namespace Phalanx.Game.Battle;

public enum JoysticState { Begin = 0, Move = 1, End = 2 }
