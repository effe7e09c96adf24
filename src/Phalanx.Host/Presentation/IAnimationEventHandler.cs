namespace Phalanx.Host.Presentation;

/// <summary>Receives the named events of the clips an animator on the same object plays.</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string functionName);
}
