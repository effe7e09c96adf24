/*
 * Tells a buff what set it off: clock, attack or defence.
 */
namespace Phalanx.Game.Battle;

public enum BuffTriggerType { TIME = 0, ATK = 1, DEF = 2 }
