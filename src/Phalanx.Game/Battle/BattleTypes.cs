namespace Phalanx.Game.Battle;

public enum EUnitType { UNKNOWN = 0, PLAYER = 1, AI_HERO = 2, SOLDIER = 3, MECHWORKS = 4 }

public enum EActorState { IDLE = 0, MOVE = 1, LOCK = 2, ATTACK = 3, DEAD = 4, SKILL = 5, TORNADO = 6, DISACTIVE = 7 }

public enum EActorMoveState { STAND = 0, MOVEF = 1, MOVEB = 2, MOVEL = 3, MOVER = 4 }

public enum EAttrType
{
    HP_MAX = 0, HP = 1, HP_RECOVER_VALUE = 2, ATK = 3, ATK_SPEED = 4, CRIT_DAMAGE = 5, CRIT_RATE = 6,
    CRIT_LIMIT = 7, MOVEMENT = 8, AVOID_INJURY = 9, INVINCIBLE = 10, ATK_RANGE = 11, RECURITSPEED = 12, MAX = 13,
}

public enum EDamageTP { Normal = 0, Bomb = 1, Fire = 2, Poison = 3 }

public enum ESkillTriggerType
{
    POSITIVE = 0, TIME_INTERVAL = 1, ATK_INTERVAL = 2, ATK_PROBABILITY = 3, TIME_INTERVAL_WHEN_ATK = 4, PASSIVE = 5,
}

public enum ESkillBehavior
{
    SHOOT_BULLET = 0, ADD_BUFF = 1, SUMMON_SOLIDER = 2, SUMMON_MECHWORKS = 3, SUMMON_AREA = 4, ANIMATION = 5,
    RANGE_DAMAGE = 6, PLAY_AUDIO = 7, SUMMON_OBJECT = 8, CHANGE_WEAPON = 9, SUMMON_MANAGEDOBJECT = 10,
}

public enum EAITriggerType { NONE = 0, ATK = 1, PURSUIT = 2, ESCAPE = 3 }

public enum BuffTriggerType { TIME = 0, ATK = 1, DEF = 2 }

/// <summary>A unit's attribute values, indexed by <see cref="EAttrType"/>.</summary>
public sealed class BattleAttribute
{
    public float[] Attr = new float[(int)EAttrType.MAX];

    public float this[EAttrType t]
    {
        get => Attr[(int)t];
        set => Attr[(int)t] = value;
    }

    public float this[int t]
    {
        get => Attr[t];
        set => Attr[t] = value;
    }

    public BattleAttribute Clone() => new() { Attr = (float[])Attr.Clone() };

    public void Clear() => Array.Clear(Attr);
}

/// <summary>One hit. Held by reference: a shooter reuses its record, so bullets in flight see its latest values.</summary>
public sealed class DamageData
{
    public float DamageValue;
    /// <summary>True: <see cref="DamageValue"/> is an amount; false: a fraction of the victim's maximum HP.</summary>
    public bool ValueOrPercentage;
    public bool IsCrited;
    public BattleUnit? Source;
    public bool IsFromSkill;
}

/// <summary>Hit effects for one damage kind.</summary>
public sealed class HitVFXData
{
    public EDamageTP TP;
    public List<string> VFXS = new();
}

/// <summary>Called once at a unit's death with [the dead unit].</summary>
public delegate void DeadCallback(object[] args);

/// <summary>Scene components that react to the animation events of a unit's clips.</summary>
public interface AnimationTrigger
{
    void OnFire();
    void OnFireEnd();
}
