namespace Phalanx.Game.Battle.Ai;

/// <summary>A machine that can be moved to another state by id.</summary>
public interface IFsmMachine<in TStateId>
{
    void ChangeState(TStateId next);
}
