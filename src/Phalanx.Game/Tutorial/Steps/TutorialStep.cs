namespace Phalanx.Game.Tutorial.Steps;

/// <summary>Something a tutorial chain can execute.</summary>
public interface TutorialStep
{
    void OnExcute(object[] args);
}
