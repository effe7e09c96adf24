/*
 * Adds one colour tween per graphic found to the sequence that Anim_NBase builds for a play.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Tints every graphic on the target itself from one colour to another.</summary>
public class Anim_NColor : Anim_NBase
{
    public Color StartValue = Color.White;
    public Color EndValue = Color.White;

    /// <summary>
    /// Widens the search to the objects below the target when a subclass returns true.
    /// </summary>
    protected virtual bool All => false;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<Graphic>(target, All))
        {
            var graphic = g;
            // Set while the sequence is built, so the start colour does not wait for Delay.
            graphic.Color = StartValue;
            Add(seq, Host.Tweens.To(() => graphic.Color, c => graphic.Color = c, EndValue, duration), ease);
        }
    }
}
