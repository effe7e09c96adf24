/*
 * Adds a colour change to the target's graphic over time, alpha included, and keeps tints applied
 * by other code between updates by moving the start colour along with them.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

public class TintBy : ActionInterval
{
    protected Color _colorDelta, _startColor, _previousColor;
    protected Graphic? _graphic;

    public TintBy(float duration, Color delta)
    {
        Duration = duration;
        _colorDelta = delta;
    }

    public static TintBy Create(float duration, Color delta) => new(duration, delta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _graphic = target?.GetComponent<Graphic>();
        if (_graphic != null) _startColor = _previousColor = _graphic.Color;
    }

    public override void Update(float progress)
    {
        if (_graphic == null) return;
        var now = _graphic.Color;
        // Adds the current colour minus the last one seen: red going from 0.5 to 0.6 raises the
        // start red by 0.1.
        _startColor = Add(_startColor, Add(now, _previousColor * -1f));
        _graphic.Color = Add(_startColor, _colorDelta * progress);
        // Read back so that a colour altered by the setter is not taken for an outside change.
        _previousColor = _graphic.Color;
    }

    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
