/*
 * Maps the UI's ease names to the engine's curves and evaluates them there, so this class holds no
 * curve maths.
 */
using Phalanx.Host.Tweening;

namespace Phalanx.Host.Ui;

/// <summary>The UI's ease names over the engine's shared curves, with the progress held to 0..1.</summary>
public static class UiEasing
{
    /// <summary>
    /// Linear has no arm of its own and takes the last one, as would a new enum member until it is
    /// mapped here.
    /// </summary>
    public static Ease ToEase(UiEase ease) => ease switch
    {
        UiEase.QuadIn => Ease.QuadIn,
        UiEase.QuadOut => Ease.QuadOut,
        UiEase.QuadInOut => Ease.QuadInOut,
        UiEase.CubicIn => Ease.CubicIn,
        UiEase.CubicOut => Ease.CubicOut,
        UiEase.CubicInOut => Ease.CubicInOut,
        UiEase.SineIn => Ease.SinIn,
        UiEase.SineOut => Ease.SinOut,
        UiEase.SineInOut => Ease.SinInOut,
        UiEase.BackOut => Ease.BackOut,
        UiEase.BounceOut => Ease.BounceOut,
        _ => Ease.Linear,
    };

    public static float Evaluate(UiEase ease, float t) => Eases.Evaluate(ToEase(ease), Math.Clamp(t, 0f, 1f));
}
