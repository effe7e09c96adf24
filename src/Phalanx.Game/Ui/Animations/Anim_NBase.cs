using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>
/// A designer-placed tween animation: builds one named sequence from its settings each play, so plays of
/// the same kind on the same object can replace each other. Settings are edited with the object.
/// </summary>
public abstract class Anim_NBase : Component
{
    public enum EAnimExclusiveType { EAET_Self = 0, EAET_SameType = 1 }

    public EAnimExclusiveType AnimExcType = EAnimExclusiveType.EAET_Self;
    /// <summary>The object animated; unset at wake-up it becomes the parent of the component's own object.</summary>
    public HostTransform? TargetTransform;
    public float InvokeTime;
    public float Delay;
    public float Duration = 1f;
    public Ease EaseType = Ease.Linear;
    public bool PlayOnStart = true;
    public bool LoopThisAnim;
    public int LoopCount = 1;
    public LoopType AnimLoopType = LoopType.Restart;
    public bool FinishLastAnim = true;
    public Action? OnAnimBegin;
    public Action? OnAnimComplete;
    public TweenSequence? AnimSequence;

    private Tween? pendingPlay;

    public abstract TweenIdHelper.ETweenType TweenType { get; }

    public float GetDuration() => Duration;
    public void SetDuration(float value) => Duration = value;

    protected override void OnWake()
    {
        // A component placed on its own (parentless) object has nothing else to drive.
        TargetTransform ??= Transform.Parent ?? Transform;
    }

    protected override void OnStart()
    {
        if (PlayOnStart) PlayAnim();
    }

    protected override void OnDestroyed()
    {
        pendingPlay?.Kill();
        pendingPlay = null;
    }

    public void PlayAnim()
    {
        pendingPlay?.Kill();
        pendingPlay = null;
        if (InvokeTime > 0) pendingPlay = Host.Tweens.DelayedCall(InvokeTime, () => { pendingPlay = null; DoAnim(); });
        else DoAnim();
    }

    public void StopAnim()
    {
        pendingPlay?.Kill();
        pendingPlay = null;
        StopLastAnim();
    }

    public void StopLastAnim()
    {
        var target = TargetTransform ?? Transform;
        switch (AnimExcType)
        {
            case EAnimExclusiveType.EAET_Self:
                AnimSequence?.Kill(FinishLastAnim);
                break;
            case EAnimExclusiveType.EAET_SameType:
                TweenIdHelper.KillTweener(target, TweenType, FinishLastAnim);
                break;
        }
    }

    public virtual void DoAnim()
    {
        StopLastAnim();
        var target = TargetTransform ?? Transform;
        var seq = TweenIdHelper.GetSequence(target, TweenType);
        AnimSequence = seq;
        AddAnim(seq, target, Duration, EaseType);
        seq.SetDelay(Delay);
        seq.Completed += OnAnim_Complete;
        if (LoopThisAnim) seq.SetLoops(LoopCount, AnimLoopType);
        OnAnim_Begin();
    }

    protected virtual void OnAnim_Begin() => OnAnimBegin?.Invoke();
    protected virtual void OnAnim_Complete() => OnAnimComplete?.Invoke();

    /// <summary>Applies the start values at once and adds the tweens of one play, all in parallel.</summary>
    protected abstract void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease);

    protected static void Add(TweenSequence seq, Tween tween, Ease ease) => seq.Insert(0, tween.SetEase(ease));

    protected static Color WithAlpha(Color c, float a) => c with { A = a };

    /// <summary>Graphics and group alphas on the target, or on it and all below it.</summary>
    protected static List<T> Find<T>(HostTransform target, bool all) where T : class
    {
        var list = new List<T>();
        if (all) target.SceneObject.GetComponentsInChildren(list, true);
        else target.SceneObject.GetComponents(list);
        return list;
    }
}
