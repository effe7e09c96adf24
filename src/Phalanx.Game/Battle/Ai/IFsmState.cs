namespace Phalanx.Game.Battle.Ai;

/// <summary>A state as its machine sees it: an id to be found by, and the enter and exit hooks.</summary>
public interface IFsmState<in TFsm, out TStateId>
{
    TStateId Id { get; }
    void OnEnter(TFsm fsm);
    void OnExit(TFsm fsm);
}
