/*
 * Runs the widget animations on a headless scene and reads their effect off transforms, alphas,
 * materials and UI nodes. The constructor builds a faded panel with an empty holder below it, and
 * Placed adds the component under test to that holder. Some animations act on the panel above,
 * others on the holder itself or on what lies below it, which decides where a test looks for the
 * result. A test configures a component, starts it, moves time on with Seconds and then checks.
 * PlayOnStart is mostly turned off so that time counts from the explicit start call.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Actions;
using Phalanx.Game.Ui.Animations;
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public class WidgetAnimationTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host, panel and group
    /// start fresh and no alpha or scale carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost headless = new();
    private readonly SceneObject panel;
    private readonly SceneObject holder;
    private readonly CanvasGroup group;

    public WidgetAnimationTests()
    {
        // A faded panel with an empty child that carries the animations, as designers place them.
        panel = headless.Host.CreateObject("panel");
        group = panel.AddComponent<CanvasGroup>();
        holder = headless.Host.CreateObject("anim", panel.Transform);
    }

    /// <summary>
    /// The settings run right after AddComponent and before the host steps again, so a flag such as
    /// PlayOnStart is in place before a step can act on it.
    /// </summary>
    private T Placed<T>(Action<T> settings) where T : Component, new()
    {
        var c = holder.AddComponent<T>();
        settings(c);
        return c;
    }

    /// <summary>
    /// Time moves in steps of 0.01 s, so a value can be about one step off the exact one. The tests
    /// therefore wait a little longer than a duration, or compare within a range.
    /// </summary>
    private void Seconds(float s) => headless.StepSeconds(s, 0.01f);

    [Fact]
    public void A_fade_drives_the_parent_shows_its_start_value_at_once_and_waits_its_delay()
    {
        int begun = 0, done = 0;
        var fade = Placed<Anim_NFade>(f =>
        {
            f.PlayOnStart = false;
            f.Delay = 2f;
            f.OnAnimBegin = () => begun++;
            f.OnAnimComplete = () => done++;
        });
        Assert.Same(panel.Transform, fade.TargetTransform);

        fade.PlayAnim();
        // The start value is shown and OnAnimBegin raised inside PlayAnim itself, before any step:
        // the 2 s delay holds back only the movement.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, begun);
        Seconds(1.9f);
        Assert.Equal(0f, group.Alpha, 3);
        // 1.9 + 0.6 = 2.5 s after the call is 0.5 s past the delay, half of the one-second fade.
        // The next 0.6 s carries it past its end at 3 s.
        Seconds(0.6f);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Seconds(0.6f);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(Anim_NBase.EAnimExclusiveType.EAET_SameType, 1, 1)]
    [InlineData(Anim_NBase.EAnimExclusiveType.EAET_Self, 0, 1)]
    public void A_second_fade_of_the_same_kind_ends_the_first_only_when_exclusive_by_kind(
        Anim_NBase.EAnimExclusiveType exclusive, int firstDoneAtOnce, int firstDoneAtLast)
    {
        int firstDone = 0;
        var first = Placed<Anim_NFade>(f => { f.PlayOnStart = false; f.AnimExcType = exclusive; f.Duration = 4f; f.OnAnimComplete = () => firstDone++; });
        var second = Placed<Anim_NFade>(f => { f.PlayOnStart = false; f.AnimExcType = exclusive; f.Duration = 2f; });
        first.PlayAnim();
        Seconds(0.5f);
        second.PlayAnim();
        // With SameType the first fade completes inside second.PlayAnim, callback included. With
        // Self both go on side by side and the count is still 0 here.
        Assert.Equal(firstDoneAtOnce, firstDone);
        if (exclusive == Anim_NBase.EAnimExclusiveType.EAET_SameType)
        {
            // The first jumped to its end, then the second started over from its own start value.
            Seconds(0.5f);
            // 0.5 s of the second fade's 2 s gives 0.25. Had it gone on from the end value of the
            // first, the alpha would be 1.
            Assert.Equal(0.25f, group.Alpha, 2);
        }
        // With Self this is 4.5 s after the first began, past its 4 s, so it has completed by
        // itself. With SameType the count must still be 1: a fade that was ended early does not
        // complete again.
        Seconds(4f);
        Assert.Equal(firstDoneAtLast, firstDone);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void A_scale_or_move_on_from_where_the_target_stands_takes_only_the_rest_of_its_duration()
    {
        panel.Transform.LocalScale = new Vector3(0.5f);
        var scale = Placed<Anim_NScale>(s => { s.PlayOnStart = false; s.UseCurrentAsStart = true; });
        scale.PlayAnim();
        Seconds(0.25f);
        // Half of the way is left, so it takes half of the time: 0.5 + 0.25 = 0.75 now, and 1
        // before 0.55 s. Spread over a full second, the same way would give 0.625 here.
        Assert.Equal(0.75f, panel.Transform.LocalScale.X, 2);
        Seconds(0.3f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        panel.Transform.LocalPosition = new Vector3(10, 0, 0);
        var move = Placed<Anim_NMove>(m =>
        {
            // With bMoveOffset both points are offsets from where the panel stands, at x = 10: the
            // move runs from 10 - 5 = 5 to 10 + 5 = 15.
            m.PlayOnStart = false; m.bUseStartPos = true; m.bMoveOffset = true;
            m.StartPos = new Vector3(-5, 0, 0); m.EndPos = new Vector3(5, 0, 0);
        });
        move.PlayAnim();
        Assert.Equal(5f, panel.Transform.LocalPosition.X, 3);
        Seconds(1.1f);
        Assert.Equal(15f, panel.Transform.LocalPosition.X, 3);
        // A replay starts from the remembered position, not from where the last play ended.
        move.PlayAnim();
        // Measured from the 15 where the first play ended, the start would be 10.
        Assert.Equal(5f, panel.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_delayed_play_is_cancelled_by_a_stop_and_a_play_on_start_runs_by_itself()
    {
        var scale = Placed<Anim_NScale>(s => { s.PlayOnStart = false; s.InvokeTime = 1f; s.StartScale = new Vector3(2f); });
        scale.PlayAnim();
        Seconds(0.5f);
        scale.StopAnim();
        Seconds(1f);
        // 1.5 s have gone by, beyond the InvokeTime of 1 s, so a play that outlived the stop would
        // have moved the scale off 1.
        Assert.Equal(1f, panel.Transform.LocalScale.X);

        // PlayOnStart keeps its default here, so one step without any PlayAnim must begin the
        // scale. The range leaves room for what that step already took off the start value of 3.
        Placed<Anim_NScale>(s => s.StartScale = new Vector3(3f));
        headless.Step(0.01f);
        Assert.InRange(panel.Transform.LocalScale.X, 2.9f, 3f);
    }

    [Fact]
    public void A_two_step_scale_goes_through_its_middle_and_back_with_its_own_events()
    {
        var events = new List<string>();
        var pro = Placed<Anim_ScalePro>(p =>
        {
            p.InterScaleFloat = 1.5f; p.EndScaleFloat = 1f; p.Duration2Inter = 0.5f; p.Duration2End = 0.5f;
            p.OnAnimComplete = () => events.Add("done"); p.OnAnimComplete_Reverse = () => events.Add("reverse");
        });
        pro.DoAnim();
        // This animation scales the object it sits on, not the parent, so the holder is checked
        // and the panel is left alone.
        Assert.Equal(0f, holder.Transform.LocalScale.X);
        Seconds(0.51f);
        // The check comes just past the peak at 0.5 s; one decimal absorbs the little the scale
        // has already dropped on its way to 1.
        Assert.Equal(1.5f, holder.Transform.LocalScale.X, 1);
        Seconds(0.5f);
        Assert.Equal(new[] { "done" }, events);
        pro.RevertAnim();
        Seconds(1.1f);
        Assert.Equal(0f, holder.Transform.LocalScale.X, 3);
        // The way back raises only its own event: a second "done" would show up in the list.
        Assert.Equal(new[] { "done", "reverse" }, events);
    }

    [Theory]
    [InlineData("10", 20f, 0, "20")]
    [InlineData("20", 10f, 1, "10.0")]
    [InlineData("7", 7f, 0, "7")]
    public void A_counting_number_steps_every_45th_of_a_second_and_ends_exactly_on_its_target(string from, float to, int decimals, string shown)
    {
        var text = new UiText { Text = from };
        var count = Placed<Anim_TextNumber>(n => { n.text = text; n.DecimalsCount = decimals; });
        count.PlayNumberAnim(to);
        // Slightly longer than one 45th of a second, so that rounding cannot leave the step just
        // short of the first tick. One tick must not reach the target yet.
        headless.Step(1f / 45f + 1e-4f);
        if (from != shown) Assert.NotEqual(shown, text.Text);
        Seconds(2f);
        Assert.Equal(shown, text.Text);
        // A count with some way to go clears bPlay on arrival, while one that begins on its
        // target, as 7 to 7 does, leaves it set.
        Assert.Equal(from == shown, count.bPlay);
    }

    /// <summary>
    /// The animations find graphics through scene objects, while text and fill amount live on the
    /// UI node, so a test needs both joined. Colour and material are read from the returned
    /// Graphic.
    /// </summary>
    private Graphic GraphicOn(SceneObject o, UiNode node)
    {
        var g = o.AddComponent<Graphic>();
        g.Node = node;
        return g;
    }

    [Fact]
    public void A_fill_runs_frame_by_frame_shows_its_object_only_while_filling_and_holds_while_paused()
    {
        var image = new UiImage();
        GraphicOn(panel, image);
        var shown = headless.Host.CreateObject("glow");
        var fill = Placed<Anim_FillAmount>(f => { f.PlayOnStart = false; f.completeRemove = shown; f.StartValue = 0.2f; f.EndValue = 1f; f.Duration = 1f; });
        headless.Step(0.01f);
        // Never begun: the object stays hidden.
        Assert.False(shown.ActiveSelf);

        fill.BeginFillAmount();
        Assert.True(shown.ActiveSelf);
        Assert.Equal(0.2f, image.FillAmount, 3);
        Seconds(0.5f);
        // Half of the way from 0.2 to 1 is 0.2 + 0.8 x 0.5 = 0.6.
        Assert.InRange(image.FillAmount, 0.55f, 0.65f);
        // The pause flag is static and outlives this test. Without the finally block a failed
        // check would leave it set for the tests that follow.
        TweenIdHelper.IsPaused = true;
        try
        {
            var held = image.FillAmount;
            Seconds(2f);
            Assert.Equal(held, image.FillAmount);
        }
        finally { TweenIdHelper.IsPaused = false; }
        // Only unpaused time counts: 0.5 + 0.6 = 1.1 s passes the duration of 1 s, although 2 s
        // more went by during the pause.
        Seconds(0.6f);
        Assert.Equal(1f, image.FillAmount, 3);
        Assert.False(shown.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(1f, 0f, false)]
    public void A_fade_of_everything_below_holds_back_colour_markup_and_a_fade_in_puts_it_back(float start, float end, bool markupBack)
    {
        const string written = "Win <color=#ff0>gold</color>";
        var child = headless.Host.CreateObject("label", panel.Transform);
        var text = new UiText { Text = written };
        var label = GraphicOn(child, text);
        var fade = Placed<Anim_NFadeAll>(f => { f.PlayOnStart = false; f.StartValue = start; f.EndValue = end; f.Duration = 0.5f; });
        fade.PlayAnim();
        Assert.Equal("Win gold", text.Text);
        // The fade reaches the panel's group and the label below it alike, both at the start value
        // before any step.
        Assert.Equal(start, group.Alpha);
        Assert.Equal(start, label.Color.A);
        Seconds(0.6f);
        Assert.Equal(end, label.Color.A, 3);
        Assert.Equal(markupBack ? written : "Win gold", text.Text);

        // A fade-in after a fade-out still knows the markup it held back.
        fade.StartValue = 0f; fade.EndValue = 1f;
        fade.PlayAnim();
        Seconds(0.6f);
        // After the fade-out row the text is already plain when this second play begins, so the
        // markup must come from what the first play kept. Reading it afresh would leave "Win
        // gold".
        Assert.Equal(written, text.Text);
    }

    [Fact]
    public void A_brightness_pulse_follows_its_carrier_from_plain_to_four_times()
    {
        var material = new Material("sprite");
        var sprite = panel.AddComponent<ShapeRenderer>();
        sprite.SharedMaterial = material;
        var bright = Placed<Anim_SpriteBright>(b => { b.PlayOnStart = false; b.Duration = 1f; });
        bright.PlayAnim();
        Seconds(0.5f);
        // Halfway from 1 to 4 is 2.5. The value is read straight off the material because the
        // renderer shares it instead of holding its own.
        Assert.InRange(material.GetFloat(Anim_SpriteBright.BrightProperty), 2.4f, 2.6f);
        Seconds(0.6f);
        Assert.Equal(4f, material.GetFloat(Anim_SpriteBright.BrightProperty), 3);
        Assert.False(bright.isRunning);
    }

    [Fact]
    public void A_highlight_gives_grey_marked_images_the_bright_grey_look_and_reverts_them_to_plain_grey()
    {
        var greyMarked = new Material("marked");
        greyMarked.SetFloat(Anim_HighLight.BrightGreyProperty, 1f);
        var own = new Material("own");
        var marked = GraphicOn(holder, new UiImage());
        marked.Material = greyMarked;
        var plainObject = headless.Host.CreateObject("plain", holder.Transform);
        var plain = GraphicOn(plainObject, new UiImage());
        plain.Material = own;
        var textObject = headless.Host.CreateObject("text", holder.Transform);
        var text = GraphicOn(textObject, new UiText());

        var light = Placed<Anim_HighLight>(_ => { });
        // The choice goes by the BrightGreyProperty of each graphic's material: 1 picks the
        // bright-grey look, while a material without the mark, or none at all, gets the normal
        // highlight.
        light.DoAnim();
        Assert.Same(light.m_ImageBrightGrey, marked.Material);
        Assert.Same(light.m_ImageMaterial, plain.Material);
        Assert.Same(light.m_ImageMaterial, text.Material);

        // The bright-grey look keeps the grey mark, so the revert gives plain grey, not the remembered look.
        light.RevertAnim();
        Assert.Same(light.m_ImageGrey, marked.Material);
        Assert.Same(own, plain.Material);
        Assert.Null(text.Material);
    }

    [Fact]
    public void A_grey_out_keeps_what_it_remembered_when_done_twice_and_restores_it()
    {
        var own = new Material("own");
        var grey = new Material("grey");
        var image = GraphicOn(holder, new UiImage());
        image.Material = own;
        var gray = Placed<Anim_NGray>(g => g.m_ImageMaterial = grey);
        Assert.Same(holder.Transform, gray.TargetTransform);
        gray.DoAnim();
        // The second call finds the image already grey. If it remembered the material again, it
        // would store the grey one and the revert could not bring back the image's own.
        gray.DoAnim();
        Assert.Same(grey, image.Material);
        gray.RevertAnim();
        Assert.Same(own, image.Material);
    }

    [Fact]
    public void A_grey_out_with_texts_changes_once_and_a_text_it_never_changed_reverts_to_white()
    {
        var grey = new Material("grey");
        var image = GraphicOn(holder, new UiImage());
        var label = GraphicOn(headless.Host.CreateObject("label", holder.Transform), new UiText());
        label.Color = new Color(1f, 0f, 0f, 1f);
        var gray = Placed<Anim_NGrayWithText>(g => g.m_ImageMaterial = grey);
        gray.DoAnim();
        gray.DoAnim();
        Assert.Same(grey, image.Material);
        // Texts are greyed through their colour, images through their material.
        Assert.Equal(gray.m_FontColor, label.Color);

        var late = GraphicOn(headless.Host.CreateObject("late", holder.Transform), new UiText());
        late.Color = new Color(0f, 1f, 0f, 1f);
        gray.RevertAnim();
        Assert.Null(image.Material);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), label.Color);
        // This label was added after the change, so no colour was remembered for it and white
        // replaces its green.
        Assert.Equal(Color.White, late.Color);
        // A revert without a change does nothing.
        label.Color = new Color(0f, 0f, 1f, 1f);
        gray.RevertAnim();
        Assert.Equal(new Color(0f, 0f, 1f, 1f), label.Color);
    }

    [Theory]
    [InlineData(Anim_Path.PathType.Linear, false, 1)]
    [InlineData(Anim_Path.PathType.CatmullRom, false, 1)]
    [InlineData(Anim_Path.PathType.Linear, true, 0)]
    public void A_path_starts_on_its_first_point_ends_on_its_last_and_a_looping_one_never_completes(Anim_Path.PathType type, bool loop, int completions)
    {
        int done = 0;
        var path = Placed<Anim_Path>(p =>
        {
            p.PlayOnStart = false; p.Pathtype = type; p.LoopThisAnim = loop; p.Duration = 1f;
            p.Paths = [new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0)];
        });
        path.SetOnComplete(() => done++);
        path.Play();
        Assert.Equal(Vector3.Zero, holder.Transform.LocalPosition);
        Seconds(0.5f);
        // The two legs are 10 long each, so half of the duration ends at the corner (10, 0, 0),
        // for the straight and the curved path alike.
        Assert.Equal(10f, holder.Transform.LocalPosition.X, 1);
        Assert.Equal(0f, holder.Transform.LocalPosition.Y, 1);
        Seconds(0.45f);
        if (!loop)
        {
            Seconds(0.1f);
            Assert.Equal(new Vector3(10, 10, 0), holder.Transform.LocalPosition);
        }
        // The looping path has now run 2.95 s, well past its 1 s duration, and still must not have
        // called back. For the others the extra time shows that completion comes only once.
        Seconds(2f);
        Assert.Equal(completions, done);
    }
}
