/*
 * Adds alpha tweens for the target's canvas groups and graphics to the sequence Anim_NBase builds.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Fades the target itself: a group alpha, or the alpha of its graphics (their colour kept).</summary>
public sealed class Anim_NFade : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;

    /// <summary>
    /// Same kind as Anim_NColor, so with EAET_SameType a fade and a tint on one target replace each
    /// other.
    /// </summary>
    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<CanvasGroup>(target, false))
        {
            var group = g;
            group.Alpha = StartValue;
            Add(seq, Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, EndValue, duration), ease);
        }
        foreach (var g in Find<Graphic>(target, false))
        {
            var graphic = g;
            graphic.Color = WithAlpha(graphic.Color, StartValue);
            // The setter takes the colour afresh at each step and replaces only its alpha, so a
            // red, green or blue changed meanwhile is kept.
            Add(seq, Host.Tweens.To(() => graphic.Color.A, a => graphic.Color = WithAlpha(graphic.Color, a), EndValue, duration), ease);
        }
    }
}
