/*
 * Numbers the kinds of unit; an unset value reads as UNKNOWN.
 */
namespace Phalanx.Game.Battle;

public enum EUnitType { UNKNOWN = 0, PLAYER = 1, AI_HERO = 2, SOLDIER = 3, MECHWORKS = 4 }
