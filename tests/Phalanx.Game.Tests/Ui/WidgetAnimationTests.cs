using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Host.Canvas;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public class WidgetAnimationTests : IDisposable
{
    private readonly HeadlessHost headless = new();
    private readonly SceneObject panel;
    private readonly SceneObject holder;
    private readonly CanvasGroup group;

    public WidgetAnimationTests()
    {
        SingletonSlots.ResetAll();
        // A faded panel with an empty child that carries the animations, as designers place them.
        panel = headless.Host.CreateObject("panel");
        group = panel.AddComponent<CanvasGroup>();
        holder = headless.Host.CreateObject("anim", panel.Transform);
    }

    public void Dispose() => SingletonSlots.ResetAll();

    private T Placed<T>(Action<T> settings) where T : Component, new()
    {
        var c = holder.AddComponent<T>();
        settings(c);
        return c;
    }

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
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, begun);
        Seconds(1.9f);
        Assert.Equal(0f, group.Alpha, 3);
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
        Assert.Equal(firstDoneAtOnce, firstDone);
        if (exclusive == Anim_NBase.EAnimExclusiveType.EAET_SameType)
        {
            // The first jumped to its end, then the second started over from its own start value.
            Seconds(0.5f);
            Assert.Equal(0.25f, group.Alpha, 2);
        }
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
        Assert.Equal(0.75f, panel.Transform.LocalScale.X, 2);
        Seconds(0.3f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 3);

        panel.Transform.LocalPosition = new Vector3(10, 0, 0);
        var move = Placed<Anim_NMove>(m =>
        {
            m.PlayOnStart = false; m.bUseStartPos = true; m.bMoveOffset = true;
            m.StartPos = new Vector3(-5, 0, 0); m.EndPos = new Vector3(5, 0, 0);
        });
        move.PlayAnim();
        Assert.Equal(5f, panel.Transform.LocalPosition.X, 3);
        Seconds(1.1f);
        Assert.Equal(15f, panel.Transform.LocalPosition.X, 3);
        // A replay starts from the remembered position, not from where the last play ended.
        move.PlayAnim();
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
        Assert.Equal(1f, panel.Transform.LocalScale.X);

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
        Assert.Equal(0f, holder.Transform.LocalScale.X);
        Seconds(0.51f);
        Assert.Equal(1.5f, holder.Transform.LocalScale.X, 1);
        Seconds(0.5f);
        Assert.Equal(new[] { "done" }, events);
        pro.RevertAnim();
        Seconds(1.1f);
        Assert.Equal(0f, holder.Transform.LocalScale.X, 3);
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
        headless.Step(1f / 45f + 1e-4f);
        if (from != shown) Assert.NotEqual(shown, text.Text);
        Seconds(2f);
        Assert.Equal(shown, text.Text);
        Assert.Equal(from == shown, count.bPlay);
    }
}
