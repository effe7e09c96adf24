/*
 * Fills a UiImage over time from Tick instead of a tween: BeginFillAmount resets the run, and
 * later ticks advance it. The inherited play path adds no tweens here.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Scene;
using Phalanx.Host.Tweening;
using Phalanx.Host.Ui;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Fills an image from a start to an end amount, frame by frame, showing an object while it fills.</summary>
public sealed class Anim_FillAmount : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;
    public SceneObject? completeRemove;

    private UiImage? image;
    private float timer;
    private float length;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_FillAmount;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease) { }

    public void BeginFillAmount()
    {
        completeRemove?.SetActive(true);
        if (TargetTransform != null) image = TargetTransform.SceneObject.GetComponent<Graphic>()?.Node as UiImage;
        if (image != null) image.FillAmount = StartValue;
        timer = 0;
        // Copied, so changing Duration later leaves the fill under way alone.
        length = Duration;
    }

    protected override void Tick()
    {
        if (TweenIdHelper.IsPaused) return;
        if (timer >= length)
        {
            completeRemove?.SetActive(false);
            return;
        }
        timer += Host.Clock.DeltaTime;
        // Only reached with timer below length, so the division is never by zero. With length 2, a
        // step from 1.9 to 2.1 gives 1.05, capped to 1, which lands on EndValue.
        if (image != null) image.FillAmount = StartValue + (EndValue - StartValue) * Math.Min(1f, timer / length);
    }
}
