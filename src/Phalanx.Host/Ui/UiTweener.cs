using Phalanx.Host.Tweening;

namespace Phalanx.Host.Ui;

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
