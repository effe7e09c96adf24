/*
 * Fades by blending from the opacity found at start to a target opacity. StartWithTarget looks up
 * the components and records the start value, then each Update writes the blend. When both
 * components exist, only the canvas group changes; with neither, the action just runs out its
 * time.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Fades the target's canvas group, or its graphic's alpha when it has no group.</summary>
public class FadeTo : ActionInterval
{
    protected float _targetOpacity, _startOpacity;
    protected Graphic? _graphic;
    protected CanvasGroup? _canvasGroup;

    public FadeTo(float duration, float targetOpacity)
    {
        Duration = duration;
        _targetOpacity = targetOpacity;
    }

    public static FadeTo Create(float duration, float targetOpacity) => new(duration, targetOpacity);

    /// <summary>
    /// Starts from the current opacity, not from 0, so an opaque target shows no change.
    /// </summary>
    public static FadeTo FadeIn(float duration) => new(duration, 1f);

    public static FadeTo FadeOut(float duration) => new(duration, 0f);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _canvasGroup = target?.GetComponent<CanvasGroup>();
        _graphic = target?.GetComponent<Graphic>();
        if (_canvasGroup != null) _startOpacity = _canvasGroup.Alpha;
        else if (_graphic != null) _startOpacity = _graphic.Color.A;
    }

    public override void Update(float progress)
    {
        // From 1 to 0 at progress 0.25 this gives 0.75; eased progress is not clamped.
        var a = _startOpacity + (_targetOpacity - _startOpacity) * progress;
        if (_canvasGroup != null) _canvasGroup.Alpha = a;
        else if (_graphic != null) _graphic.Color = _graphic.Color with { A = a };
    }
}
