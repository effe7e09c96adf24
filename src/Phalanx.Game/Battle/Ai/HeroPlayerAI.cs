namespace Phalanx.Game.Battle.Ai;

/// <summary>The hero of a computer legion.</summary>
public sealed class HeroPlayerAI : HeroAI
{
    public HeroPlayerAI() => navStopDis = 6f;
}
