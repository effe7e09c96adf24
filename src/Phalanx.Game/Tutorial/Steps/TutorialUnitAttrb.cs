/*
 * Turns the unit values authored on a step into the base attributes given to a spawned hero or
 * soldier.
 */
using Phalanx.Game.Battle;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>Unit values authored on a step.</summary>
public sealed class TutorialUnitAttrb
{
    public float HP, HP_RECOVER_VALUE, ATK, ATK_SPEED, CRIT_DAMAGE, CRIT_RATE, CRIT_LIMIT, MOVEMENT, AVOID_INJURY, ATK_RANGE;

    public BattleAttribute GetAtrribute()
    {
        var a = new BattleAttribute();
        // HP fills both the maximum and the current health, so an authored 500 starts the unit at
        // 500 of 500.
        a[EAttrType.HP_MAX] = HP;
        a[EAttrType.HP] = HP;
        a[EAttrType.HP_RECOVER_VALUE] = HP_RECOVER_VALUE;
        a[EAttrType.ATK] = ATK;
        a[EAttrType.ATK_SPEED] = ATK_SPEED;
        a[EAttrType.CRIT_DAMAGE] = CRIT_DAMAGE;
        a[EAttrType.CRIT_RATE] = CRIT_RATE;
        a[EAttrType.CRIT_LIMIT] = CRIT_LIMIT;
        a[EAttrType.MOVEMENT] = MOVEMENT;
        a[EAttrType.AVOID_INJURY] = AVOID_INJURY;
        a[EAttrType.ATK_RANGE] = ATK_RANGE;
        // These two are fixed here and cannot be authored on the step.
        a[EAttrType.INVINCIBLE] = 0f;
        a[EAttrType.RECURITSPEED] = 1f;
        return a;
    }
}
