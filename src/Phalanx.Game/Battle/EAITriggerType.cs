/*
 * Numbers the AI trigger kinds; an unset value reads as NONE.
 */
namespace Phalanx.Game.Battle;

public enum EAITriggerType { NONE = 0, ATK = 1, PURSUIT = 2, ESCAPE = 3 }
