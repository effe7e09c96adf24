namespace Phalanx.Game.Battle;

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
