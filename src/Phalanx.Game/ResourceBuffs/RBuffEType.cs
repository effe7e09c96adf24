
namespace Phalanx.Game.ResourceBuffs;

/// <summary>Effect kinds of the resource buffs.</summary>
public enum RBuffEType
{
    CoinUp = 0,
    BattleUp = 1,
    OffLineUp = 2,
    OffLineTime = 3,
}
