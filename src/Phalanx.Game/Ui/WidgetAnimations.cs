using System.Globalization;
using System.Numerics;
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Tweening;
using Phalanx.Host.Ui;
using TweenAction;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui;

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

/// <summary>Tints every graphic on the target itself from one colour to another.</summary>
public class Anim_NColor : Anim_NBase
{
    public Color StartValue = Color.White;
    public Color EndValue = Color.White;

    protected virtual bool All => false;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<Graphic>(target, All))
        {
            var graphic = g;
            graphic.Color = StartValue;
            Add(seq, Host.Tweens.To(() => graphic.Color, c => graphic.Color = c, EndValue, duration), ease);
        }
    }
}

/// <summary>The colour change on the target and everything below it.</summary>
public sealed class Anim_NColorAll : Anim_NColor
{
    protected override bool All => true;
}

/// <summary>Fades the target itself: a group alpha, or the alpha of its graphics (their colour kept).</summary>
public sealed class Anim_NFade : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<CanvasGroup>(target, false))
        {
            var group = g;
            group.Alpha = StartValue;
            Add(seq, Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, EndValue, duration), ease);
        }
        foreach (var g in Find<Graphic>(target, false))
        {
            var graphic = g;
            graphic.Color = WithAlpha(graphic.Color, StartValue);
            Add(seq, Host.Tweens.To(() => graphic.Color.A, a => graphic.Color = WithAlpha(graphic.Color, a), EndValue, duration), ease);
        }
    }
}

/// <summary>Moves the target from a start to an end position, in world or local space, absolute or as offsets.</summary>
public sealed class Anim_NMove : Anim_NBase
{
    public bool bUseWorldPos;
    public bool bUseStartPos;
    public bool bMoveOffset;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public Vector3 InitPos;
    public bool posInited;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Move;

    /// <summary>Forgets the remembered initial position; the next play takes it again.</summary>
    public void ResetStartPos() => posInited = false;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        if (!posInited)
        {
            InitPos = target.LocalPosition;
            posInited = true;
        }
        // The end point always follows EndPos: moving to the origin whenever no start position is used
        // would throw away the designer's end point.
        if (bUseWorldPos)
        {
            if (bUseStartPos) target.Position = bMoveOffset ? target.Position + StartPos : StartPos;
            var end = bMoveOffset ? target.Position + EndPos : EndPos;
            Add(seq, Host.Tweens.Move(target, end, duration), ease);
        }
        else
        {
            if (bUseStartPos) target.LocalPosition = bMoveOffset ? InitPos + StartPos : StartPos;
            var end = bMoveOffset ? InitPos + EndPos : EndPos;
            Add(seq, Host.Tweens.LocalMove(target, end, duration), ease);
        }
    }
}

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

/// <summary>Scales the target from a start to an end scale, or on from its present scale.</summary>
public sealed class Anim_NScale : Anim_NBase
{
    public Vector3 StartScale;
    public Vector3 EndScale = Vector3.One;
    public bool UseCurrentAsStart;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Scale;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        if (UseCurrentAsStart) duration = Anim_NRotate.Remaining(target.LocalScale.X, StartScale.X, EndScale.X, duration);
        else target.LocalScale = StartScale;
        Add(seq, Host.Tweens.Scale(target, EndScale, duration), ease);
    }
}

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

    public float InterScaleFloat { get => InterScale.X; set => InterScale = new Vector3(value); }
    public float EndScaleFloat { get => EndScale.X; set => EndScale = new Vector3(value); }

    protected override void OnWake() => TargetTransform ??= Transform;

    protected override void OnStart()
    {
        if (!PlayOnStart) return;
        if (InvokeTime > 0) Host.Tweens.DelayedCall(InvokeTime, DoAnim);
        else DoAnim();
    }

    public void DoAnim() => Play(StartScale, InterScale, EndScale, () => OnAnimComplete?.Invoke());

    public void RevertAnim() => Play(EndScale, InterScale, StartScale, () => OnAnimComplete_Reverse?.Invoke());

    private void Play(Vector3 from, Vector3 between, Vector3 to, Action done)
    {
        var target = TargetTransform ?? Transform;
        TweenIdHelper.KillTweener(target, TweenIdHelper.ETweenType.ETT_Scale, true);
        var seq = TweenIdHelper.GetSequence(target, TweenIdHelper.ETweenType.ETT_Scale);
        target.LocalScale = from;
        seq.Append(Host.Tweens.Scale(target, between, Duration2Inter).SetDelay(Delay));
        var last = Host.Tweens.Scale(target, to, Duration2End);
        last.Completed += done;
        seq.Append(last);
    }
}

/// <summary>Counts a text's number to a new value in steps of 1/45 s over <see cref="Duration"/>.</summary>
public sealed class Anim_TextNumber : Component
{
    public UiText? text;
    public int DecimalsCount;
    public float Duration = 1f;

    public float deltaTime = 1f / 45f;
    public double curNumber;
    public double newNumber;
    public double intervalNumber;
    public float curTime;
    public bool bPlay;

    public void PlayNumberAnim(float aNewNumber)
    {
        // A text that is not a number counts from 0 rather than failing the play.
        curNumber = text != null && double.TryParse(text.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var now) ? now : 0;
        newNumber = aNewNumber;
        intervalNumber = (newNumber - curNumber) / Duration * deltaTime;
        curTime = 0;
        bPlay = true;
    }

    protected override void Tick()
    {
        if (!bPlay) return;
        curTime += Host.Clock.DeltaTime;
        if (curTime < deltaTime) return;
        curTime = 0;
        curNumber += intervalNumber;
        if (intervalNumber > 0 && curNumber > newNumber || intervalNumber < 0 && curNumber < newNumber)
        {
            curNumber = newNumber;
            bPlay = false;
        }
        if (text != null)
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0:f" + DecimalsCount.ToString(CultureInfo.InvariantCulture) + "}", curNumber);
    }
}

/// <summary>Puts the pressed or the normal picture on the target's image after its delay.</summary>
public sealed class Anim_NSwapImage : Component
{
    public float PressDelay;
    public float NoramlDelay;
    public string NormalSprite = "";
    public string PressSprite = "";
    public HostTransform? TargetTransform;

    protected override void OnWake() => TargetTransform ??= Transform;

    public void DoAnim() => Later(PressDelay, PressImage);
    public void RevertAnim() => Later(NoramlDelay, NormalImage);

    public void PressImage() => Put(PressSprite);
    public void NormalImage() => Put(NormalSprite);

    private void Later(float delay, Action call)
    {
        if (delay > 0) Host.Tweens.DelayedCall(delay, call);
        else call();
    }

    private void Put(string sprite)
    {
        if ((TargetTransform ?? Transform).SceneObject.GetComponent<Graphic>()?.Node is UiImage image) image.Url = sprite;
    }
}

/// <summary>Two hooks that the editor wires to a widget's fade in and fade out.</summary>
public sealed class Anim_Widget : Component
{
    public Action? OnFadeIn;
    public Action? OnFadeOut;

    public void FadeIn() => OnFadeIn?.Invoke();
    public void FadeOut() => OnFadeOut?.Invoke();
}
