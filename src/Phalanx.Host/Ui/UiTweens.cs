using System.Numerics;
using Phalanx.Host.Tweening;

namespace Phalanx.Host.Ui;

/// <summary>
/// Tweens of UI objects on the engine's tween core, stepped by the UI root on unscaled UI time.
/// </summary>
public static class UiTweens
{
    private static TweenManager Runner => UiRoot.Inst.Tweens;

    public static int Count => Runner.Count;

    public static UiTweener To(object target, float fromValue, float toValue, float duration, Action<float> setter) =>
        Start(target, duration, t => setter(fromValue + (toValue - fromValue) * t));

    public static UiTweener To(object target, Vector2 fromValue, Vector2 toValue, float duration, Action<Vector2> setter) =>
        Start(target, duration, t => setter(Vector2.Lerp(fromValue, toValue, t)));

    /// <summary>Calls back after a delay of UI time.</summary>
    public static UiTweener DelayedCall(float seconds, Action callback, object? target = null) =>
        Start(target ?? callback, 0, _ => { }).SetDelay(seconds).OnComplete(callback);

    public static bool IsTweening(object target) => Runner.IsTweeningTarget(target);

    public static void Kill(object target, bool complete = false) => Runner.KillTarget(target, complete);

    internal static void Clear() => Runner.KillAll();

    private static UiTweener Start(object target, float duration, Action<float> apply)
    {
        var tw = new UiTweener(target, MathF.Max(0, duration), apply);
        Runner.Play(tw.Core);
        return tw;
    }

    internal static void Update(float dt) => Runner.Step(dt, dt);
}
