/*
 * Runs two scale tweens one after the other, forwards in DoAnim and backwards in RevertAnim. Both
 * go through Play, which first ends the scale sequence already on the target.
 */
using System.Numerics;
using Phalanx.Host.Scene;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Scales in two steps (start → between → end) and back again, with its own completion events.</summary>
public sealed class Anim_ScalePro : Component
{
    public Vector3 StartScale;
    public Vector3 InterScale = Vector3.One;
    public Vector3 EndScale = Vector3.One;
    public float Duration2Inter = 1f;
    public float Duration2End = 1f;
    public float Delay;
    public float InvokeTime;
    public bool PlayOnStart;
    public HostTransform? TargetTransform;
    public Action? OnAnimComplete;
    public Action? OnAnimComplete_Reverse;

    /// <summary>
    /// Sets all three axes alike but reads back X only.
    /// </summary>
    public float InterScaleFloat { get => InterScale.X; set => InterScale = new Vector3(value); }
    public float EndScaleFloat { get => EndScale.X; set => EndScale = new Vector3(value); }

    protected override void OnWake() => TargetTransform ??= Transform;

    protected override void OnStart()
    {
        if (!PlayOnStart) return;
        // InvokeTime delays only this automatic start; a direct DoAnim begins at once, apart from
        // Delay.
        if (InvokeTime > 0) Host.Tweens.DelayedCall(InvokeTime, DoAnim);
        else DoAnim();
    }

    public void DoAnim() => Play(StartScale, InterScale, EndScale, () => OnAnimComplete?.Invoke());

    /// <summary>
    /// The durations belong to the order of the steps: going back, the step from end to between
    /// takes Duration2Inter.
    /// </summary>
    public void RevertAnim() => Play(EndScale, InterScale, StartScale, () => OnAnimComplete_Reverse?.Invoke());

    private void Play(Vector3 from, Vector3 between, Vector3 to, Action done)
    {
        var target = TargetTransform ?? Transform;
        TweenIdHelper.KillTweener(target, TweenIdHelper.ETweenType.ETT_Scale, true);
        var seq = TweenIdHelper.GetSequence(target, TweenIdHelper.ETweenType.ETT_Scale);
        // Set after the kill, so that ending the old sequence cannot overwrite the start scale.
        target.LocalScale = from;
        // Delay holds back the first step only, with the start scale already showing.
        seq.Append(Host.Tweens.Scale(target, between, Duration2Inter).SetDelay(Delay));
        var last = Host.Tweens.Scale(target, to, Duration2End);
        last.Completed += done;
        seq.Append(last);
    }
}
