using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>The runner on a tutorial map's "TUTORIALMGR": its root steps, run in order when the battle starts.</summary>
public class Tutorial_RefreshMgr : Component, TutorialStep
{
    public List<Tutorial_Trigger> TutorialSteps = new();
    internal List<string>? TutorialStepNames;

    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    public virtual void TutorialStart() => OnExcute(Array.Empty<object>());

    public void OnExcute(object[] args)
    {
        for (int i = 0; i < TutorialSteps.Count; i++) TutorialSteps[i].OnExcute(args);
    }
}
