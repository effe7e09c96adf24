using Phalanx.Game.Foundation.Pools;

namespace Phalanx.Game.Battle.Ai;

/// <summary>A remembered hit on the legion: who, and for how much longer.</summary>
public sealed class AISubAtkData : ICatchObj
{
    public BattleLegion? Legion;
    public float Time;
    public void OnInit() { Legion = null; Time = 0f; }
    public void OnCatched() { Legion = null; Time = 0f; }
}
