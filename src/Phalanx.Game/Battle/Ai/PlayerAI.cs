/*
 * Lets the base class handle the damage, then passes it to the followed legion, if any.
 */
namespace Phalanx.Game.Battle.Ai;

/// <summary>The player's hero.</summary>
public sealed class PlayerAI : HeroAI
{
    public override void SubAtk(DamageData aDamage)
    {
        base.SubAtk(aDamage);
        FollowTgt?.SubAttack(aDamage);
    }
}
