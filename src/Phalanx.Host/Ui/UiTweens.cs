using System.Numerics;

namespace Phalanx.Host.Ui;

public enum UiEase { Linear, QuadIn, QuadOut, QuadInOut, CubicIn, CubicOut, CubicInOut, SineIn, SineOut, SineInOut, BackOut, BounceOut }

public static class UiEasing
{
    public static float Evaluate(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.QuadIn: return t * t;
            case UiEase.QuadOut: return 1 - (1 - t) * (1 - t);
            case UiEase.QuadInOut: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case UiEase.CubicIn: return t * t * t;
            case UiEase.CubicOut: return 1 - MathF.Pow(1 - t, 3);
            case UiEase.CubicInOut: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case UiEase.SineIn: return 1 - MathF.Cos(t * MathF.PI / 2);
            case UiEase.SineOut: return MathF.Sin(t * MathF.PI / 2);
            case UiEase.SineInOut: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case UiEase.BackOut:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case UiEase.BounceOut:
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            default: return t;
        }
    }
}

/// <summary>A running UI tween: chain its settings after starting it.</summary>
public sealed class UiTweener
{
    internal object? Target;
    internal float Duration, Elapsed, Delay;
    internal UiEase Ease = UiEase.QuadOut;
    internal Action<float>? Apply;
    internal Action? Complete;
    internal Action? Updated;
    internal int Repeat;
    internal bool Yoyo;
    internal bool Reversed;

    public bool IsDone { get; internal set; }
    public object? TargetObject => Target;

    public UiTweener SetEase(UiEase ease) { Ease = ease; return this; }
    public UiTweener SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public UiTweener OnComplete(Action callback) { Complete = callback; return this; }
    public UiTweener OnUpdate(Action callback) { Updated = callback; return this; }

    /// <summary>Extra passes after the first (−1: for ever); with yoyo every other pass runs backwards.</summary>
    public UiTweener SetRepeat(int times, bool yoyo = false) { Repeat = times; Yoyo = yoyo; return this; }

    /// <summary>Stops it; with <paramref name="complete"/> it jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        IsDone = true;
        if (!complete) return;
        Apply?.Invoke(Reversed ? 0 : 1);
        Complete?.Invoke();
    }
}

/// <summary>
/// Tweens of UI objects, stepped by the UI root on unscaled UI time.
/// </summary>
// TODO(#2): drive these through the engine's shared tween core once it is in main; the calls above stay.
public static class UiTweens
{
    private static List<UiTweener> running => UiRoot.Inst.TweenList;

    public static int Count => running.Count(t => !t.IsDone);

    public static UiTweener To(object target, float fromValue, float toValue, float duration, Action<float> setter) =>
        Start(target, duration, t => setter(fromValue + (toValue - fromValue) * t));

    public static UiTweener To(object target, Vector2 fromValue, Vector2 toValue, float duration, Action<Vector2> setter) =>
        Start(target, duration, t => setter(Vector2.Lerp(fromValue, toValue, t)));

    /// <summary>Calls back after a delay of UI time.</summary>
    public static UiTweener DelayedCall(float seconds, Action callback, object? target = null) =>
        Start(target ?? callback, 0, _ => { }).SetDelay(seconds).OnComplete(callback);

    public static bool IsTweening(object target) => running.Any(t => !t.IsDone && Equals(t.Target, target));

    public static void Kill(object target, bool complete = false)
    {
        foreach (var t in running.ToArray())
            if (!t.IsDone && Equals(t.Target, target)) t.Kill(complete);
    }

    internal static void Clear() => running.Clear();

    private static UiTweener Start(object target, float duration, Action<float> apply)
    {
        var tw = new UiTweener { Target = target, Duration = MathF.Max(0, duration) };
        tw.Apply = v => apply(v);
        running.Add(tw);
        return tw;
    }

    internal static void Update(float dt)
    {
        if (running.Count == 0) return;
        foreach (var tw in running.ToArray())
        {
            if (tw.IsDone) continue;
            float step = dt;
            if (tw.Delay > 0)
            {
                tw.Delay -= step;
                if (tw.Delay > 0) continue;
                step = -tw.Delay;
                tw.Delay = 0;
            }
            tw.Elapsed += step;
            float p = tw.Duration <= 0 ? 1 : Math.Clamp(tw.Elapsed / tw.Duration, 0, 1);
            float eased = UiEasing.Evaluate(tw.Ease, p);
            tw.Apply?.Invoke(tw.Reversed ? 1 - eased : eased);
            tw.Updated?.Invoke();
            if (p < 1) continue;
            if (tw.Repeat != 0)
            {
                if (tw.Repeat > 0) tw.Repeat--;
                tw.Elapsed = 0;
                if (tw.Yoyo) tw.Reversed = !tw.Reversed;
                continue;
            }
            tw.IsDone = true;
            tw.Complete?.Invoke();
        }
        running.RemoveAll(t => t.IsDone);
    }
}
