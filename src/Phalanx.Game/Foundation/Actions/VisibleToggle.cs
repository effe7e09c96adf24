/*
 * Flips the enabled flag of the renderer found in StartWithTarget.
 */
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

public class VisibleToggle : ActionInstant
{
    protected Renderer? _renderer;

    public static VisibleToggle Create() => new();

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _renderer = target?.GetComponent<Renderer>();
    }

    protected override void Execute()
    {
        // The flag is read at this moment and not at start, so two runs in a row restore the first
        // state.
        if (_renderer != null && !_renderer.IsDestroyed) _renderer.Enabled = !_renderer.Enabled;
    }
}
