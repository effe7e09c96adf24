/*
 * Numbers what sets off a skill; an unset value reads as POSITIVE.
 */
namespace Phalanx.Game.Battle;

public enum ESkillTriggerType
{
    POSITIVE = 0, TIME_INTERVAL = 1, ATK_INTERVAL = 2, ATK_PROBABILITY = 3, TIME_INTERVAL_WHEN_ATK = 4, PASSIVE = 5,
}
