/*
 * Numbers the kinds of damage; an unset value reads as Normal.
 */
namespace Phalanx.Game.Battle;

public enum EDamageTP { Normal = 0, Bomb = 1, Fire = 2, Poison = 3 }
