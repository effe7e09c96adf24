using System.Numerics;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Turns the target from start to end Euler angles (degrees), the shortest way.</summary>
public sealed class Anim_NRotate : Anim_NBase
{
    public Vector3 StartValue;
    public Vector3 EndValue = Vector3.One;
    public bool UseCurrentAsStart;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Rotate;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        if (UseCurrentAsStart) duration = Remaining(target.LocalEulerAngles.X, StartValue.X, EndValue.X, duration);
        else target.LocalEulerAngles = StartValue;
        var end = HostTransform.FromEuler(EndValue);
        Add(seq, Host.Tweens.To(() => target.Rotation, q => target.Rotation = q, end, duration).SetTarget(target), ease);
    }

    /// <summary>The share of the duration still ahead from the current value (all of it when start equals end).</summary>
    internal static float Remaining(float current, float start, float end, float duration) =>
        end == start ? duration : (end - current) / (end - start) * duration;
}
