using System.Collections;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>One frame after its start, gives the first renderer in its children a random team colour.</summary>
public sealed class SetRandomColorForChar : Component
{
    public PropertyBlock block = new();

    protected override void OnStart() => StartRoutine(Paint());

    private IEnumerator Paint()
    {
        yield return null;
        var renderer = SceneObject.GetComponentInChildren<Renderer>();
        if (renderer == null) yield break;
        var r = RandomStreams.Looks;
        // The renderer's own block is read first, so what else it carries stays.
        renderer.GetPropertyBlock(block);
        block.SetColor(ShapeRenderer.TeamColorProperty, ColorTools.FromHsv(r.Value, r.Value, r.Value));
        renderer.SetPropertyBlock(block);
    }
}
