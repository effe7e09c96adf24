/*
 * Fades canvas groups, graphics and renderer materials under the target in one parallel sequence.
 * While adding the tweens, AddAnim also collects texts that carry colour markup. Anim_NBase calls
 * AddAnim before OnAnim_Begin, so the list is filled when the plain versions are put in.
 * OnAnim_Complete writes the marked-up versions back, but only after a full fade-in.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Tweening;
using Phalanx.Host.Ui;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Fades the target and everything below it; colour markup of rich texts is held back while it fades.</summary>
public sealed class Anim_NFadeAll : Anim_NBase
{
    public float StartValue;
    public float EndValue = 1f;
    /// <summary>
    /// Leaves the present alphas as the starting point; StartValue then only helps decide how
    /// markup is handled.
    /// </summary>
    public bool StartByCurrentAlpha;

    /// <summary>[text, as written, without colour markup] of every rich text met so far.</summary>
    private List<(UiText Text, string Written, string Plain)> richTexts = new();

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Color;

    /// <summary>
    /// True for 0 to 1, false for 0 to 0.8 or 1 to 1.
    /// </summary>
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
            if (graphic.Node is UiText text) Remember(text);
            if (!StartByCurrentAlpha) graphic.Color = WithAlpha(graphic.Color, StartValue);
            Add(seq, Host.Tweens.To(() => graphic.Color.A, a => graphic.Color = WithAlpha(graphic.Color, a), EndValue, duration), ease);
        }
        foreach (var r in Find<Renderer>(target, true))
        {
            foreach (var m in r.SharedMaterials)
            {
                // The tween writes to the listed material itself; one listed by two renderers gets
                // a tween for each listing.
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
        // Texts that lose nothing by the stripping are not stored, so begin and complete never
        // rewrite them.
        if (plain != text.Text) richTexts.Add((text, text.Text, plain));
    }

    protected override void OnAnim_Begin()
    {
        // Markup goes for a full fade-in or any fade-out. A partial fade-in such as 0 to 0.5
        // leaves the texts as they are.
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
