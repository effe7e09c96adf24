/*
 * Adds one scale tween to the sequence Anim_NBase builds.
 */
using System.Numerics;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Scales the target from a start to an end scale, or on from its present scale.</summary>
public sealed class Anim_NScale : Anim_NBase
{
    public Vector3 StartScale;
    public Vector3 EndScale = Vector3.One;
    public bool UseCurrentAsStart;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Scale;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        // Shortens the time to the part still ahead, judged by X alone: from 0 to 1 in 2 seconds,
        // a present scale of 0.25 leaves 0.75 * 2 = 1.5 seconds.
        if (UseCurrentAsStart) duration = Anim_NRotate.Remaining(target.LocalScale.X, StartScale.X, EndScale.X, duration);
        else target.LocalScale = StartScale;
        Add(seq, Host.Tweens.Scale(target, EndScale, duration), ease);
    }
}
