/*
 * Numbers the battle attributes as indices; MAX bounds them and is no attribute itself.
 */
namespace Phalanx.Game.Battle;

public enum EAttrType
{
    HP_MAX = 0, HP = 1, HP_RECOVER_VALUE = 2, ATK = 3, ATK_SPEED = 4, CRIT_DAMAGE = 5, CRIT_RATE = 6,
    CRIT_LIMIT = 7, MOVEMENT = 8, AVOID_INJURY = 9, INVINCIBLE = 10, ATK_RANGE = 11, RECURITSPEED = 12, MAX = 13,
}
