/*
 * Looks up the renderer in StartWithTarget and sets its enabled flag in Execute; a target without
 * one is left as it is.
 */
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Shows or hides the target's first renderer.</summary>
public class Visible : ActionInstant
{
    protected Renderer? _renderer;
    protected readonly bool _visible;

    public Visible(bool visible) => _visible = visible;

    public static Visible Create(bool visible) => new(visible);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _renderer = target?.GetComponent<Renderer>();
    }

    protected override void Execute()
    {
        // The renderer was found earlier and may have been destroyed since.
        if (_renderer != null && !_renderer.IsDestroyed) _renderer.Enabled = _visible;
    }
}
