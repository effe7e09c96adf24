namespace Phalanx.Game.Progression;

/// <summary>A notification dot the lobby polls.</summary>
public interface IRedpoint
{
    bool NeedRedpoint();
}
