using System.Collections;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Plays a random state (2..6) on the animator in its children every one or two seconds, for ever.</summary>
public sealed class PlayerAnimatorTest : Component
{
    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        while (true)
        {
            SceneObject.GetComponentInChildren<Animator>()?.SetInteger("state", RandomStreams.Looks.Range(2, 7));
            yield return new WaitForSeconds(RandomStreams.Looks.Range(1, 3));
        }
    }
}
