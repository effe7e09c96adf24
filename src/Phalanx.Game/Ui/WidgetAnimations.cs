/*
 * Animates widgets and scene objects: tweens of colour, alpha, position, rotation and scale,
 * material and picture swaps, counting numbers and movement along paths. Classes built on
 * Anim_NBase share one route: PlayAnim waits for InvokeTime, then DoAnim stops the earlier play,
 * takes a sequence for the target and TweenType, has AddAnim fill it, and reports begin and
 * completion. Classes built on Anim_MaterialSwap delay a change or a revert and remember what they
 * replaced, so a revert belongs after a change. The other components stand alone, starting their
 * own tweens or stepping in Tick.
 */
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
    /// <summary>
    /// What a new play stops first: EAET_Self the sequence this component started last,
    /// EAET_SameType whatever runs on the target under the same TweenType, including plays of other
    /// components. Colour and fade animations share a type, so a fade can replace a tint.
    /// </summary>
    public enum EAnimExclusiveType { EAET_Self = 0, EAET_SameType = 1 }

    public EAnimExclusiveType AnimExcType = EAnimExclusiveType.EAET_Self;
    /// <summary>The object animated; unset at wake-up it becomes the parent of the component's own object.</summary>
    public HostTransform? TargetTransform;
    /// <summary>
    /// Wait before DoAnim runs, while the target keeps its present look. Delay, by contrast, is set
    /// on the sequence once the start values are written, so the target waits in its start look.
    /// </summary>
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

    /// <summary>
    /// The running wait for InvokeTime, or null; kept so that a new play, a stop or destruction can
    /// cancel it.
    /// </summary>
    private Tween? pendingPlay;

    /// <summary>
    /// Together with the target this picks the sequence in DoAnim and what EAET_SameType stops, so
    /// subclasses returning the same value can replace each other on one target.
    /// </summary>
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
        // A wait still running would otherwise call DoAnim on a destroyed component.
        pendingPlay?.Kill();
        pendingPlay = null;
    }

    public void PlayAnim()
    {
        // Repeated calls restart the wait instead of stacking: with InvokeTime 2, calls at 0 and 1
        // give a single play, at 3.
        pendingPlay?.Kill();
        pendingPlay = null;
        // The callback clears the field before playing, so a later PlayAnim or StopAnim does not
        // kill a call that has already fired.
        if (InvokeTime > 0) pendingPlay = Host.Tweens.DelayedCall(InvokeTime, () => { pendingPlay = null; DoAnim(); });
        else DoAnim();
    }

    /// <summary>
    /// Cancels both stages, a play still waiting for InvokeTime and a sequence already running;
    /// StopLastAnim alone leaves the waiting play in place.
    /// </summary>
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

    /// <summary>
    /// Plays without waiting for InvokeTime. The order matters: the old play is stopped before the
    /// start values are written, so finishing it cannot overwrite them, and AddAnim comes before
    /// OnAnim_Begin, so overrides there can use what AddAnim collected.
    /// </summary>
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
        // Begin is reported as soon as the sequence is set up, not when Delay has run out.
        OnAnim_Begin();
    }

    /// <summary>
    /// Overrides of these two hooks call the base, or the public callbacks would stay silent.
    /// </summary>
    protected virtual void OnAnim_Begin() => OnAnimBegin?.Invoke();
    protected virtual void OnAnim_Complete() => OnAnimComplete?.Invoke();

    /// <summary>Applies the start values at once and adds the tweens of one play, all in parallel.</summary>
    protected abstract void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease);

    /// <summary>
    /// Inserting at time 0 makes the tweens run side by side; appending would play them one after
    /// another.
    /// </summary>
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

    /// <summary>
    /// Anim_NColorAll turns this on and so reuses AddAnim for the whole subtree.
    /// </summary>
    protected virtual bool All => false;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<Graphic>(target, All))
        {
            var graphic = g;
            // Written at once, so the start colour already shows while Delay runs.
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
            // The setter takes the graphic's present colour and replaces the alpha alone, so a
            // tint changed by other code during the fade is kept.
            Add(seq, Host.Tweens.To(() => graphic.Color.A, a => graphic.Color = WithAlpha(graphic.Color, a), EndValue, duration), ease);
        }
    }
}

/// <summary>Moves the target from a start to an end position, in world or local space, absolute or as offsets.</summary>
public sealed class Anim_NMove : Anim_NBase
{
    public bool bUseWorldPos;
    public bool bUseStartPos;
    /// <summary>
    /// Turns StartPos and EndPos into offsets. With InitPos.X 10, StartPos.X -5 and EndPos.X 20, a
    /// local play that uses the start runs from 5 to 30; as absolute values they run from -5 to 20.
    /// </summary>
    public bool bMoveOffset;
    public Vector3 StartPos;
    public Vector3 EndPos;
    /// <summary>
    /// Local position at the first play and the base of local offsets. Keeping it across plays
    /// makes repeated offset moves begin from the same spot instead of drifting.
    /// </summary>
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
            // World offsets count from where the target is now, after the start was applied: from
            // 10, offsets 2 and 5 lead from 12 to 17.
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
        // Going on from the present angle shortens the play to match. X alone measures the
        // progress: start 0, end 90, now 30 and duration 3 leave (90 - 30) / 90 * 3 = 2.
        if (UseCurrentAsStart) duration = Remaining(target.LocalEulerAngles.X, StartValue.X, EndValue.X, duration);
        else target.LocalEulerAngles = StartValue;
        // An orientation holds no count of turns, so an end of 360 degrees equals 0 and gives no
        // full spin.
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
        // X stands for the whole scale when measuring progress: start 0, end 1, now 0.25 and
        // duration 2 leave 1.5.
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
    /// <summary>
    /// Time of the first leg in both directions: RevertAnim spends it going from EndScale to
    /// InterScale, and Duration2End on the way to StartScale.
    /// </summary>
    public float Duration2Inter = 1f;
    public float Duration2End = 1f;
    public float Delay;
    /// <summary>
    /// Applies when the component starts by itself; direct calls of DoAnim and RevertAnim skip it,
    /// whereas Delay holds for them too.
    /// </summary>
    public float InvokeTime;
    public bool PlayOnStart;
    public HostTransform? TargetTransform;
    public Action? OnAnimComplete;
    public Action? OnAnimComplete_Reverse;

    /// <summary>
    /// Uniform access: reading gives X, writing sets X, Y and Z alike.
    /// </summary>
    public float InterScaleFloat { get => InterScale.X; set => InterScale = new Vector3(value); }
    public float EndScaleFloat { get => EndScale.X; set => EndScale = new Vector3(value); }

    protected override void OnWake() => TargetTransform ??= Transform;

    protected override void OnStart()
    {
        if (!PlayOnStart) return;
        if (InvokeTime > 0) Host.Tweens.DelayedCall(InvokeTime, DoAnim);
        else DoAnim();
    }

    /// <summary>
    /// The lambda reads OnAnimComplete when the play ends, so a handler set during the play still
    /// runs.
    /// </summary>
    public void DoAnim() => Play(StartScale, InterScale, EndScale, () => OnAnimComplete?.Invoke());

    public void RevertAnim() => Play(EndScale, InterScale, StartScale, () => OnAnimComplete_Reverse?.Invoke());

    private void Play(Vector3 from, Vector3 between, Vector3 to, Action done)
    {
        var target = TargetTransform ?? Transform;
        // Stops other scale plays on the target, those of Anim_NScale included, before the new
        // start is written; finishing them later could overwrite it.
        TweenIdHelper.KillTweener(target, TweenIdHelper.ETweenType.ETT_Scale, true);
        var seq = TweenIdHelper.GetSequence(target, TweenIdHelper.ETweenType.ETT_Scale);
        target.LocalScale = from;
        // Delay sits on the first leg and LocalScale is already set, so the target rests at its
        // starting scale until the delay is over.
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

    /// <summary>
    /// Least time between two steps; shorter frames add up in curTime until it is reached.
    /// </summary>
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
        // Change per step, negative when counting down: from 0 to 90 over 1 s it is 90 / 45 = 2.
        // If the numbers differ, a Duration of 0 makes it infinite and the first step lands on the
        // new number.
        intervalNumber = (newNumber - curNumber) / Duration * deltaTime;
        curTime = 0;
        bPlay = true;
    }

    protected override void Tick()
    {
        if (!bPlay) return;
        curTime += Host.Clock.DeltaTime;
        if (curTime < deltaTime) return;
        // The remainder is dropped and a frame makes one step at most, so the count can outlast
        // Duration: at 60 frames a second a step takes two frames, and Duration 1 becomes about
        // 1.5 s.
        curTime = 0;
        curNumber += intervalNumber;
        // The sign of the step gives the direction, and the test is for passing the number, not
        // meeting it: at 90 with step 2, the next step reaches 92, is set back to 90 and ends the
        // play.
        if (intervalNumber > 0 && curNumber > newNumber || intervalNumber < 0 && curNumber < newNumber)
        {
            curNumber = newNumber;
            bPlay = false;
        }
        // The invariant culture matches the parse in PlayNumberAnim, so the shown number can be
        // read back as the start of the next play.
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

    /// <summary>
    /// DoAnim and RevertAnim honour the delays; PressImage and NormalImage change the picture at
    /// once.
    /// </summary>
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
        // Takes effect where the target's graphic is backed by a UiImage; with another node or no
        // graphic nothing happens.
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

/// <summary>Fades the target and everything below it; colour markup of rich texts is held back while it fades.</summary>
public sealed class Anim_NFadeAll : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;
    /// <summary>
    /// Starts from the present alpha, still over the full duration. StartValue then writes no alpha
    /// but still decides, through FadesInFully and OnAnim_Begin, how rich texts are treated.
    /// </summary>
    public bool StartByCurrentAlpha;

    /// <summary>[text, as written, without colour markup] of every rich text met so far.</summary>
    private List<(UiText Text, string Written, string Plain)> richTexts = new();

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    private bool FadesInFully => EndValue == 1f && StartValue < 1f;

    protected override void OnWake()
    {
        base.OnWake();
        richTexts = new();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        richTexts.Clear();
    }

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        foreach (var g in Find<CanvasGroup>(target, true))
        {
            var group = g;
            if (!StartByCurrentAlpha) group.Alpha = StartValue;
            Add(seq, Host.Tweens.To(() => group.Alpha, a => group.Alpha = a, EndValue, duration), ease);
        }
        foreach (var g in Find<Graphic>(target, true))
        {
            var graphic = g;
            // DoAnim calls AddAnim before OnAnim_Begin, so the swap there also covers texts added
            // below the target since the last play.
            if (graphic.Node is UiText text) Remember(text);
            if (!StartByCurrentAlpha) graphic.Color = WithAlpha(graphic.Color, StartValue);
            Add(seq, Host.Tweens.To(() => graphic.Color.A, a => graphic.Color = WithAlpha(graphic.Color, a), EndValue, duration), ease);
        }
        foreach (var r in Find<Renderer>(target, true))
        {
            // Alpha is written to the material objects themselves, so whatever else is drawn with
            // the same material fades along.
            foreach (var m in r.SharedMaterials)
            {
                var material = m;
                if (!StartByCurrentAlpha) material.Color = WithAlpha(material.Color, StartValue);
                Add(seq, Host.Tweens.To(() => material.Color.A, a => material.Color = WithAlpha(material.Color, a), EndValue, duration), ease);
            }
        }
    }

    private void Remember(UiText text)
    {
        if (!text.MarkupEnabled) return;
        // Kept across plays: a fade-out leaves the markup off, and a later fade-in must still bring it back.
        foreach (var r in richTexts) if (ReferenceEquals(r.Text, text)) return;
        var plain = CanvasUITools.RemoveRichTextColorTags(text.Text);
        // Texts whose markup holds no colour tags come out unchanged and are not listed, so the
        // swaps leave them alone.
        if (plain != text.Text) richTexts.Add((text, text.Text, plain));
    }

    protected override void OnAnim_Begin()
    {
        // Fades such as 0 to 1 or 1 to 0 show the plain text; a rise that stops short, such as 0
        // to 0.5, leaves the text as it is.
        if (FadesInFully || StartValue > EndValue)
            foreach (var r in richTexts) r.Text.Text = r.Plain;
        base.OnAnim_Begin();
    }

    protected override void OnAnim_Complete()
    {
        if (FadesInFully)
            foreach (var r in richTexts) r.Text.Text = r.Written;
        base.OnAnim_Complete();
    }
}

/// <summary>Fills an image from a start to an end amount, frame by frame, showing an object while it fills.</summary>
public sealed class Anim_FillAmount : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;
    public SceneObject? completeRemove;

    private UiImage? image;
    /// <summary>
    /// The fill is idle once timer has reached length. Both begin at 0, so nothing fills before
    /// BeginFillAmount sets them.
    /// </summary>
    private float timer;
    private float length;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_FillAmount;

    /// <summary>
    /// Adds no tween, because the fill runs in Tick after BeginFillAmount. PlayAnim and DoAnim
    /// still make a sequence and call OnAnimBegin, but fill nothing.
    /// </summary>
    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease) { }

    public void BeginFillAmount()
    {
        completeRemove?.SetActive(true);
        // Looked up for each fill, as TargetTransform may have changed. A target without a UiImage
        // gives null; the timer and completeRemove then work without a picture.
        if (TargetTransform != null) image = TargetTransform.SceneObject.GetComponent<Graphic>()?.Node as UiImage;
        if (image != null) image.FillAmount = StartValue;
        timer = 0;
        length = Duration;
    }

    protected override void Tick()
    {
        // A pause holds the timer too, so the fill later goes on from the same amount.
        if (TweenIdHelper.IsPaused) return;
        if (timer >= length)
        {
            // Repeated in each unpaused idle tick, also before the first fill, so other code
            // cannot keep this object shown between fills.
            completeRemove?.SetActive(false);
            return;
        }
        timer += Host.Clock.DeltaTime;
        // The cap at 1 absorbs the overrun of the last frame, and length is above 0 here because
        // the timer was below it. From 0 to 1, timer 0.5 and length 2 give 0.25.
        if (image != null) image.FillAmount = StartValue + (EndValue - StartValue) * Math.Min(1f, timer / length);
    }
}

/// <summary>Pulses the brightness of the target's sprite, carried by the own object's local z.</summary>
public sealed class Anim_SpriteBright : Anim_NBase
{
    public const string BrightProperty = "_Bright";

    public float StartValue;
    public float EndValue = 1f;
    /// <summary>
    /// Carries the tweened number in its local Z, which a play overwrites, so that Z cannot also
    /// serve as a position.
    /// </summary>
    public HostTransform? agentObject;
    public Renderer? targetSprite;
    public bool isRunning;

    /// <summary>
    /// Shared with Anim_FillAmount, so under EAET_SameType a play of one can stop the other's
    /// sequence on the same target.
    /// </summary>
    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_FillAmount;

    protected override void OnWake()
    {
        base.OnWake();
        agentObject = Transform;
    }

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        targetSprite = target.SceneObject.GetComponent<Renderer>();
        if (agentObject == null) return;
        var carrier = agentObject;
        carrier.LocalPosition = carrier.LocalPosition with { Z = StartValue };
        Add(seq, Host.Tweens.To(() => carrier.LocalPosition.Z, z => carrier.LocalPosition = carrier.LocalPosition with { Z = z }, EndValue, duration), ease);
    }

    protected override void OnAnim_Begin()
    {
        base.OnAnim_Begin();
        // DoAnim has stopped the old play by now, so a completion reported by that stop cannot
        // clear the flag of the new one.
        isRunning = true;
    }

    protected override void OnAnim_Complete()
    {
        base.OnAnim_Complete();
        // A last write before the flag drops, so the end value reaches the material even if Tick
        // ran before the tween's final update.
        Apply();
        isRunning = false;
    }

    protected override void Tick()
    {
        if (isRunning) Apply();
    }

    private void Apply()
    {
        var z = agentObject == null ? 0f : Math.Clamp(agentObject.LocalPosition.Z, 0f, 1f);
        // Maps Z from 0..1 to a brightness of 1..4, so 0.5 gives 2.5, and Z outside that range is
        // held to its ends. Without a carrier the brightness is 1.
        targetSprite?.SharedMaterial?.SetFloat(BrightProperty, agentObject == null ? 1f : 1f + 3f * z);
    }
}

/// <summary>Base of the material swaps: a delayed change and revert on the target.</summary>
public abstract class Anim_MaterialSwap : Component
{
    public float ChangeDelay;
    public float RevertDelay;
    public HostTransform? TargetTransform;

    protected override void OnWake() => TargetTransform ??= Transform;

    /// <summary>
    /// Delayed entry points; ChangeMaterial and RevertMaterial, which subclasses supply, act at
    /// once.
    /// </summary>
    public void DoAnim() => Later(ChangeDelay, ChangeMaterial);
    public void RevertAnim() => Later(RevertDelay, RevertMaterial);

    public abstract void ChangeMaterial();
    public abstract void RevertMaterial();

    /// <summary>
    /// Falls back to the own object for calls made before waking has set a target.
    /// </summary>
    protected HostTransform Target => TargetTransform ?? Transform;

    private void Later(float delay, Action call)
    {
        if (delay > 0) Host.Tweens.DelayedCall(delay, call);
        else call();
    }

    protected static bool IsImage(Graphic g) => g.Node is UiImage or UiLoader;
}

/// <summary>Lights up every image and text below the target; grey-marked ones get the bright grey look.</summary>
public sealed class Anim_HighLight : Anim_MaterialSwap
{
    public const string BrightGreyProperty = "_BGrey";

    public bool UseDefaultMat;
    /// <summary>
    /// Images listed here keep their material during the highlight; texts listed here change all
    /// the same.
    /// </summary>
    public List<Graphic> otherGOS = new();
    public List<Graphic> listDefaultMat = new();

    public Material m_ImageMaterial = new("Resource/Materials/UI/ImageMat");
    public Material m_ImageBrightGrey = GreyMarked(new("Resource/Materials/UI/ImageMatGrey"));
    public Material m_ImageGrey = new("Resource/Materials/UI/CanvasUI_Gray");
    public readonly Dictionary<Graphic, Material?> m_DicMaterials = new();

    /// <summary>
    /// The float doubles as a mark that IsGreyMarked reads back, so a highlighted grey image can
    /// still be told from a normal one on revert.
    /// </summary>
    private static Material GreyMarked(Material m)
    {
        m.SetFloat(BrightGreyProperty, 1f);
        return m;
    }

    private static bool IsGreyMarked(Material? m) => m != null && m.HasFloat(BrightGreyProperty) && m.GetFloat(BrightGreyProperty) == 1f;

    private IEnumerable<Graphic> ImagesThenTexts()
    {
        // The list is complete before the lazy filters run, so changing materials in the loop does
        // not disturb it. Graphics that are neither images nor texts drop out.
        var all = AllGraphics(Target);
        return all.Where(IsImage).Concat(all.Where(g => g.Node is UiText));
    }

    private static List<Graphic> AllGraphics(HostTransform target)
    {
        var list = new List<Graphic>();
        target.SceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    public override void ChangeMaterial()
    {
        m_DicMaterials.Clear();
        foreach (var g in ImagesThenTexts())
        {
            // Recorded before the skip below, so the revert knows the excluded images as well.
            m_DicMaterials[g] = g.Material;
            if (IsImage(g) && otherGOS.Contains(g))
            {
                Phalanx.Host.Diagnostics.HostLog.Info("image hachcode=" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g).ToString(CultureInfo.InvariantCulture));
                continue;
            }
            g.Material = IsGreyMarked(g.Material) ? m_ImageBrightGrey : m_ImageMaterial;
        }
    }

    public override void RevertMaterial()
    {
        foreach (var g in ImagesThenTexts())
        {
            // The order decides: null where the default is asked for, then plain grey for marked
            // graphics even if another material was remembered, then the remembered one. A graphic
            // not recorded, such as one added since, gets null if it is a text and is left alone
            // if it is an image.
            if (UseDefaultMat || listDefaultMat.Contains(g)) g.Material = null;
            else if (IsGreyMarked(g.Material)) g.Material = m_ImageGrey;
            else if (m_DicMaterials.TryGetValue(g, out var was)) g.Material = was;
            else if (!IsImage(g)) g.Material = null;
        }
        m_DicMaterials.Clear();
    }
}

/// <summary>Greys the target itself (its image, raw image or sprite) with one material and back.</summary>
public sealed class Anim_NGray : Anim_MaterialSwap
{
    public Material? m_ImageMaterial;
    public readonly Dictionary<object, Material?> m_DicMaterials = new();

    protected override void OnWake() => UpdateTarget();

    private void UpdateTarget()
    {
        if (TargetTransform != null) return;
        // A component on an object with nothing to draw greys its parent instead, unlike the base
        // rule; a target already set is kept.
        var own = SceneObject.GetComponent<Graphic>() != null || SceneObject.GetComponent<Renderer>() != null;
        TargetTransform = own ? Transform : Transform.Parent ?? Transform;
    }

    private (Graphic? Graphic, Renderer? Sprite) Parts()
    {
        var o = Target.SceneObject;
        return (o.GetComponent<Graphic>(), o.GetComponent<Renderer>());
    }

    public override void ChangeMaterial()
    {
        UpdateTarget();
        var (graphic, sprite) = Parts();
        // Returning before the dictionary is cleared keeps the real material; recording now would
        // store the grey one as the one to go back to.
        if (m_ImageMaterial != null && (ReferenceEquals(graphic?.Material, m_ImageMaterial) || ReferenceEquals(sprite?.SharedMaterial, m_ImageMaterial))) return;
        m_DicMaterials.Clear();
        if (graphic != null) { m_DicMaterials[graphic] = graphic.Material; graphic.Material = m_ImageMaterial; }
        if (sprite != null) { m_DicMaterials[sprite] = sprite.SharedMaterial; sprite.SharedMaterial = m_ImageMaterial; }
    }

    public override void RevertMaterial()
    {
        UpdateTarget();
        var (graphic, sprite) = Parts();
        // With nothing recorded the lookup gives null, so a revert without a change before it sets
        // the material to null.
        if (graphic != null) graphic.Material = m_DicMaterials.GetValueOrDefault(graphic);
        if (sprite != null) sprite.SharedMaterial = m_DicMaterials.GetValueOrDefault(sprite);
        m_DicMaterials.Clear();
    }
}

/// <summary>Greys images below the target with a material and its texts with a grey colour, once, and back.</summary>
public sealed class Anim_NGrayWithText : Anim_MaterialSwap
{
    public Color m_FontColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Material? m_ImageMaterial;
    public bool m_Changging;
    public readonly Dictionary<Graphic, Material?> m_DicMaterials = new();
    public readonly Dictionary<Graphic, Color> m_DicColors = new();

    private List<Graphic> All()
    {
        var list = new List<Graphic>();
        Target.SceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    public override void ChangeMaterial()
    {
        // A second pass would record the grey material and font colour as the ones to restore.
        if (m_Changging) return;
        m_Changging = true;
        m_DicMaterials.Clear();
        m_DicColors.Clear();
        foreach (var g in All())
        {
            if (IsImage(g)) { m_DicMaterials[g] = g.Material; g.Material = m_ImageMaterial; }
            else if (g.Node is UiText) { m_DicColors[g] = g.Color; g.Color = m_FontColor; }
        }
    }

    public override void RevertMaterial()
    {
        if (!m_Changging) return;
        m_Changging = false;
        // The subtree is searched anew, so graphics added since the change are visited too: images
        // among them get a null material, texts turn white.
        foreach (var g in All())
        {
            if (IsImage(g)) g.Material = m_DicMaterials.GetValueOrDefault(g);
            else if (g.Node is UiText) g.Color = m_DicColors.TryGetValue(g, out var c) ? c : Color.White;
        }
        m_DicMaterials.Clear();
        m_DicColors.Clear();
    }
}

/// <summary>Moves the target along a path of points: straight lines, a smooth curve through them, or Bézier segments.</summary>
public sealed class Anim_Path : Component
{
    public enum PathType { Linear = 0, CatmullRom = 1, CubicBezier = 2 }

    public HostTransform? target;
    public bool PlayOnStart = true;
    public bool LoopThisAnim;
    public LoopType AnimLoopType = LoopType.Restart;
    public bool UseWorldPos;
    public float Duration = 1f;
    public PathType Pathtype = PathType.CatmullRom;
    /// <summary>
    /// Repeats the first point at the end. To close with whole Bézier segments, Paths then needs a
    /// multiple of 3 points: six become seven, which make two segments.
    /// </summary>
    public bool ClosePath;
    public Vector3[] Paths = [];

    private Action? completeCallBack;

    protected override void OnWake() => target ??= Transform;

    protected override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void SetOnComplete(Action? callback) => completeCallBack = callback;

    public void Play()
    {
        var t = target ?? Transform;
        // Stops tweens registered on this transform without finishing them, even when there is no
        // path to play afterwards.
        Host.Tweens.KillTarget(t, false);
        if (Paths.Length == 0) return;
        var points = ClosePath ? [.. Paths, Paths[0]] : Paths;
        Place(t, points[0]);
        float progress = 0;
        // One number runs from 0 to 1 and Sample turns it into a point, so the same tween serves
        // the three path types.
        var tween = Host.Tweens.To(() => progress, p => { progress = p; Place(t, Sample(points, Pathtype, p)); }, 1f, Duration);
        tween.SetTarget(t);
        // The field is read at completion, so SetOnComplete also works during a play.
        tween.Completed += () => completeCallBack?.Invoke();
        if (LoopThisAnim) tween.SetLoops(-1, AnimLoopType);
    }

    private void Place(HostTransform t, Vector3 p)
    {
        if (UseWorldPos) t.Position = p;
        else t.LocalPosition = p;
    }

    /// <summary>The point at <paramref name="u"/> (0..1) of the path, each segment taking an equal share.</summary>
    internal static Vector3 Sample(Vector3[] p, PathType type, float u)
    {
        // One point has no segment, and Segment would return index -1 for a count of 0. The array
        // must not be empty, which Play checks first.
        if (p.Length == 1) return p[0];
        u = Math.Clamp(u, 0f, 1f);
        if (type == PathType.CubicBezier && p.Length >= 4)
        {
            // Anchor, two handles, anchor, ...; points after the last whole segment are not used.
            int segments = (p.Length - 1) / 3;
            // With seven points there are two segments; u 0.75 gives index 1 and fraction 0.5,
            // halfway along points 3 to 6.
            var (i, f) = Segment(u, segments);
            var (a, b, c, d) = (p[i * 3], p[i * 3 + 1], p[i * 3 + 2], p[i * 3 + 3]);
            float r = 1 - f;
            return r * r * r * a + 3 * r * r * f * b + 3 * r * f * f * c + f * f * f * d;
        }
        var (s, t) = Segment(u, p.Length - 1);
        // A Bézier path of fewer than four points ends up here and is drawn as straight lines.
        if (type == PathType.Linear || type == PathType.CubicBezier) return Vector3.Lerp(p[s], p[s + 1], t);
        // At either end the missing neighbour is replaced by the end point itself; this holds for
        // closed paths too, where the curve does not look across the join.
        var p0 = p[Math.Max(0, s - 1)];
        var p3 = p[Math.Min(p.Length - 1, s + 2)];
        var (p1, p2) = (p[s], p[s + 1]);
        float t2 = t * t, t3 = t2 * t;
        // Catmull-Rom form: t 0 gives p1 and t 1 gives p2, so the curve passes through the points.
        // For the values 0, 10, 20, t 0.5 on the first segment gives 4.375.
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    private static (int Index, float Fraction) Segment(float u, int segments)
    {
        float x = u * segments;
        // The cap keeps u 1 inside the last segment: with 3 segments x is 3, the index 2 and the
        // fraction 1. For u 0.5, x is 1.5, giving index 1 and fraction 0.5.
        int i = Math.Min(segments - 1, (int)x);
        return (i, x - i);
    }
}
