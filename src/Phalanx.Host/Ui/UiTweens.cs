using System.Numerics;
using Phalanx.Host.Tweening;

namespace Phalanx.Host.Ui;

public enum UiEase { Linear, QuadIn, QuadOut, QuadInOut, CubicIn, CubicOut, CubicInOut, SineIn, SineOut, SineInOut, BackOut, BounceOut }

/// <summary>The UI's ease names over the engine's shared curves, with the progress held to 0..1.</summary>
public static class UiEasing
{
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

/// <summary>A running UI tween: chain its settings after starting it.</summary>
public sealed class UiTweener
{
    private readonly Tweener<float> core;
    private Action? complete;
    private Action? updated;
    private readonly Action<float> apply;

    internal UiTweener(object? target, float duration, Action<float> apply)
    {
        this.apply = apply;
        core = new Tweener<float>(() => 0f, apply, 1f, duration, static (a, b, t) => a + (b - a) * t);
        core.SetTarget(target).SetEase(Ease.QuadOut);
        core.OnUpdate(() => updated?.Invoke()).OnComplete(() => complete?.Invoke());
    }

    internal Tween Core => core;

    public bool IsDone => core.IsComplete || core.IsKilled;
    public object? TargetObject => core.Target;

    public UiTweener SetEase(UiEase ease) { core.SetEase(UiEasing.ToEase(ease)); return this; }
    public UiTweener SetDelay(float seconds) { core.SetDelay(seconds); return this; }
    public UiTweener OnComplete(Action callback) { complete = callback; return this; }
    public UiTweener OnUpdate(Action callback) { updated = callback; return this; }

    /// <summary>Extra passes after the first (−1: for ever); with yoyo every other pass runs backwards.</summary>
    public UiTweener SetRepeat(int times, bool yoyo = false)
    {
        core.SetLoops(times < 0 ? -1 : times + 1, yoyo ? LoopType.Yoyo : LoopType.Restart);
        return this;
    }

    /// <summary>Stops it; with <paramref name="complete"/> it jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete && core.Loops < 0)
        {
            // An endless tween has no end of its own: it stops at the end of a forward pass.
            core.Kill();
            apply(1f);
            this.complete?.Invoke();
            return;
        }
        core.Kill(complete);
    }
}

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
