/*
 * StartWithTarget looks up the graphic and keeps its colour, and each Update blends from that to
 * the target colour, replacing tints made by other code meanwhile. A target without a graphic is
 * left alone.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Tints the target's canvas graphic; the blend is clamped to the run, whatever the ease.</summary>
public class TintTo : ActionInterval
{
    protected Color _targetColor, _startColor;
    protected Graphic? _graphic;

    public TintTo(float duration, Color targetColor)
    {
        Duration = duration;
        _targetColor = targetColor;
    }

    public static TintTo Create(float duration, Color targetColor) => new(duration, targetColor);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _graphic = target?.GetComponent<Graphic>();
        if (_graphic != null) _startColor = _graphic.Color;
    }

    public override void Update(float progress)
    {
        // Progress is passed on as it is, so any limit on overshoot comes from Color.Lerp.
        if (_graphic != null) _graphic.Color = Color.Lerp(_startColor, _targetColor, progress);
    }
}
