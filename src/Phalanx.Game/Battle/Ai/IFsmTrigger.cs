namespace Phalanx.Game.Battle.Ai;

/// <summary>A condition that, when met, moves its machine along the mapped edge.</summary>
public interface IFsmTrigger<in TFsm, out TTriggerId>
{
    TTriggerId Id { get; }
    bool HandleTrigger(TFsm fsm);
}
