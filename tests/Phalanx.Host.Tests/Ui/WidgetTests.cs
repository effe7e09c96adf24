/*
 * Checks the behaviour of the UI's building blocks: controllers, transitions, tweens, text
 * variables and markup, the node tree, progress bars, coordinates, loaders and world panels. Tests
 * that depend on time start something and then call Step, which drives Root.Update in frames of
 * 1/30 s, so expected values follow from counting frames. The others set properties and read the
 * result at once. Most expectations are exact, so a change in the order of steps within a frame
 * shows up here.
 */
using System.Numerics;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

public class WidgetTests : UiTestBase
{
    [Fact]
    public void Controller_page_applies_its_property_set_and_shows_page_only_nodes()
    {
        var comp = new UiComponent();
        var title = comp.AddChild(new UiText { Name = "title", Text = "a" });
        var badge = comp.AddChild(new UiImage { Name = "badge" });
        // The pages are numbered in the order given: money 0, ad 1, ok 2.
        var c = comp.AddController("Btn", "money", "ad", "ok");
        c.SetProps(title, 1, new UiProps { Text = "watch", Color = new UiColor(255, 0, 0), X = 40 });
        c.SetProps(title, 2, new UiProps { Text = "ok", Alpha = 0.5f });
        c.ShowOn(badge, 1);
        var changes = new List<int>();
        c.OnChanged.Add(() => changes.Add(c.SelectedIndex));

        // ShowOn takes effect at once: page 0 is current and the badge belongs to page 1.
        Assert.False(badge.Visible);
        c.SelectedIndex = 1;
        Assert.Equal(("watch", 40f, true), (title.Text, title.X, badge.Visible));
        Assert.Equal(new UiColor(255, 0, 0), title.Color);
        c.SelectedPage = "ok";
        Assert.Equal(("ok", 0.5f, false), (title.Text, title.Alpha, badge.Visible));
        // Page "ok" is already index 2, so this sets nothing new and must not notify; the list
        // below therefore holds two entries and not three.
        c.SelectedIndex = 2;
        Assert.Equal(new[] { 1, 2 }, changes);
        // Three pages allow 0 to 2; an index beyond them throws instead of being clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SelectedIndex = 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Transition_played_n_times_calls_its_end_callback_once_after_the_last_pass(int times)
    {
        var comp = Root.AddChild(new UiComponent());
        var label = comp.AddChild(new UiText());
        // The numbers after the property are start, duration, from and to, so one pass lasts a
        // second and the label lies in its middle.
        var t = comp.AddTransition("t0").AddTween(label, TransitionProp.Alpha, 0, 1, 0, 1).AddLabel("half", 0.5f);
        int ends = 0, hooks = 0;
        t.SetHook("half", () => hooks++);
        t.Play(times, 0, () => ends++);

        // Stops three frames before the end of the last pass: 27 frames of 30, or 87 of 90. The
        // next step of six frames crosses the end.
        Step(times - 0.1f);
        Assert.Equal(0, ends);
        Assert.True(t.Playing);
        Step(0.2f);
        Assert.Equal(1, ends);
        Assert.False(t.Playing);
        Assert.Equal(1f, label.Alpha);
        // The hook runs once in each pass, while the end callback waits for the last.
        Assert.Equal(times, hooks);
        // Time after the end must not call back again.
        Step(5);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_transition_started_by_another_steps_from_the_next_frame_and_one_stopped_by_another_not_at_all()
    {
        var comp = Root.AddChild(new UiComponent());
        var (a, b, c) = (comp.AddChild(new UiText()), comp.AddChild(new UiText()), comp.AddChild(new UiText()));
        var first = comp.AddTransition("first").AddTween(a, TransitionProp.X, 0, 0.5f, 0, 10);
        var later = comp.AddTransition("later").AddTween(b, TransitionProp.X, 0, 1, 0, 100);
        var stopped = comp.AddTransition("stopped").AddTween(c, TransitionProp.X, 0, 1, 0, 100);
        // The callback runs inside the update in which the first transition ends, so it changes
        // what is playing while the playing transitions are being stepped.
        first.Play(1, 0, () => { later.Play(1); stopped.Stop(false, false); });
        stopped.Play(1);
        // The first ends in the 15th frame: the one it starts stays at its start, the one it stops where it was.
        Step(0.5f);
        Assert.Equal((10f, 0f), (a.X, b.X));
        // Only 14 steps of 100/30: the first was played earlier and is stepped earlier, so its
        // callback stops this one before its 15th step. Stop(false, false) leaves the value where
        // it was, about 46.7.
        Assert.Equal(14 * 100f / 30, c.X, 3);
        // One more frame is the first step of the transition that was started, which moves it by a
        // thirtieth of its way.
        Step(1f / 30);
        Assert.Equal(100f / 30, b.X, 3);
        Assert.Equal(14 * 100f / 30, c.X, 3);
        Step(1f);
        Assert.Equal(100f, b.X);
        Assert.False(later.Playing);
    }

    [Fact]
    public void Of_two_items_on_one_property_the_one_begun_latest_decides_even_when_added_after_a_play()
    {
        var comp = Root.AddChild(new UiComponent());
        var n = comp.AddChild(new UiText());
        var other = comp.AddChild(new UiText());
        // AddSet takes a time and then a value. The item at 1 s is listed before the one at 0 s,
        // so the list is not in order of time.
        var t = comp.AddTransition("t").AddSet(n, TransitionProp.X, 1f, 100).AddSet(other, TransitionProp.Y, 0, 7);
        t.Play(1);
        Step(2f);
        Assert.Equal((100f, 7f), (n.X, other.Y));

        // Listed after the first but begun before it: it decides only until the first begins.
        t.AddSet(n, TransitionProp.X, 0f, 50);
        t.Play(1);
        // At 0.5 s only the item at 0 s has begun, hence 50; a second later the one at 1 s has
        // taken over, although it is listed first.
        Step(0.5f);
        Assert.Equal(50f, n.X);
        Step(1f);
        Assert.Equal((100f, 7f), (n.X, other.Y));

        // Begun together, the one listed later decides.
        t.AddSet(other, TransitionProp.Y, 0, 9);
        t.Play(1);
        Step(2f);
        Assert.Equal((100f, 9f), (n.X, other.Y));
    }

    [Fact]
    public void Transition_between_labels_with_delay_and_stop_rules()
    {
        // The component is never added to Root, and its transition is stepped by Root.Update all
        // the same.
        var comp = new UiComponent();
        var n = comp.AddChild(new UiText());
        var t = comp.AddTransition("t").AddTween(n, TransitionProp.X, 0, 2, 0, 200).AddLabel("a", 0.5f).AddLabel("b", 1.5f);
        int ends = 0;
        // Plays only the part from "a" to "b" after a delay of 0.5 s. X moves 100 a second, so the
        // part runs from 50 to 150 and takes one second.
        t.Play(1, 0.5f, "a", "b", () => ends++);
        // Still within the delay: X keeps its own value and is not yet set to the 50 at which the
        // part begins.
        Step(0.4f);
        Assert.Equal(0f, n.X);
        // 0.6 s have passed, 0.1 s of it after the delay, so X is near 60.
        Step(0.2f);
        Assert.InRange(n.X, 50f, 70f);
        Step(1.0f);
        Assert.Equal((150f, 1), (n.X, ends));

        // A count of -1 repeats without end: ten seconds are five passes, and it is still playing.
        t.Play(-1, 0, () => ends++);
        Step(10);
        Assert.True(t.Playing);
        // Jumps to the end value of 200 and calls the end callback, which an endless play would
        // not reach by itself.
        t.Stop(setToComplete: true, processCallback: true);
        Assert.Equal((200f, 2), (n.X, ends));
        // Stopping what no longer plays does not call back a second time.
        t.Stop(true, true);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void Tweens_run_on_ui_time_and_kill_by_target()
    {
        var n = Root.AddChild(new UiImage());
        bool done = false;
        n.TweenMove(new Vector2(100, 50), 1f).SetEase(UiEase.Linear).OnComplete(() => done = true);
        Step(0.5f);
        // Linear easing puts X at 50 halfway; the range leaves room for about a frame either way.
        Assert.InRange(n.X, 45f, 55f);
        Step(0.6f);
        Assert.True(done);
        Assert.Equal(new Vector2(100, 50), n.Position);

        n.TweenFade(0, 1f);
        // No time passes after the fade begins, so the alpha of 0 comes from completing the tween
        // at once.
        UiTweens.Kill(n, complete: true);
        Assert.Equal(0f, n.Alpha);
        Assert.False(UiTweens.IsTweening(n));
    }

    [Theory]
    [InlineData("{time=00:00} left", false, "00:00 left")]
    [InlineData("{time=00:00} left", true, "01:05 left")]
    [InlineData("no vars {x", true, "no vars {x")]
    public void Text_variables_apply_when_flushed(string template, bool set, string shown)
    {
        var t = new UiText { TemplateVars = true, Text = template };
        if (set) t.SetVar("time", "01:05");
        // Before the flush the default after "=" is shown, even when SetVar has already given
        // another value. The unclosed brace is no variable and stays as written.
        Assert.Equal(template.Replace("{time=00:00}", "00:00"), t.DisplayText);
        t.FlushVars();
        Assert.Equal(shown, t.DisplayText);
    }

    [Fact]
    public void Colour_markup_splits_into_runs_of_both_tag_styles()
    {
        // The tags nest across both styles: closing the green one returns to red for "d", and only
        // closing the red one returns to white. A colour that cannot be read leaves its tag in the
        // text.
        var runs = TextMarkup.Parse("a[color=#FF0000]b<color=#00FF00>c</color>d[/color]e[color=bad]", UiColor.White);
        Assert.Equal(new[] { "a", "b", "c", "d", "e[color=bad]" }, runs.Select(r => r.Text));
        Assert.Equal(new[] { UiColor.White, new UiColor(255, 0, 0), new UiColor(0, 255, 0), new UiColor(255, 0, 0), UiColor.White }, runs.Select(r => r.Color));
        Assert.Equal("abcde[color=bad]", TextMarkup.Strip("a[color=#FF0000]b<color=#00FF00>c</color>d[/color]e[color=bad]"));
    }

    [Theory]
    [InlineData("[color=#FF0000]x[/color]", "x", "FF0000")]
    [InlineData("<color=00FF00>x</color>", "x", "00FF00")]
    // Eight digits give a colour; the text keeps the alpha it is drawn with.
    [InlineData("[color=#0000FF80]x", "x", "0000FF")]
    // Seven digits make a tag that changes nothing.
    [InlineData("[color=#1234567]x[/color]", "x", "FFFFFF")]
    // Mixed brackets, nine digits and a stray closing tag are no tags, or are dropped, as they stand.
    [InlineData("[color=#FF0000>x", "[color=#FF0000>x", "FFFFFF")]
    [InlineData("[color=#FF00000FF]x", "[color=#FF00000FF]x", "FFFFFF")]
    [InlineData("</color>[x<", "[x<", "FFFFFF")]
    public void Colour_markup_reads_each_tag_form_and_leaves_what_is_no_tag(string text, string shown, string hex)
    {
        Assert.True(UiColor.TryParse(hex, out var expected));
        // The base alpha of 200 differs from that of every colour in the cases, so it shows
        // whether a tag has replaced it.
        var runs = TextMarkup.Parse(text, UiColor.White with { A = 200 });
        // Joined first, because the cases fix the text shown and not the number of runs it is
        // split into.
        Assert.Equal(shown, string.Concat(runs.Select(r => r.Text)));
        Assert.All(runs, r => Assert.Equal(expected with { A = 200 }, r.Color));
        // The kept reading is the same reading, and asked for again it is the very same runs.
        var kept = TextMarkup.Cached(text, UiColor.White with { A = 200 });
        Assert.Equal(runs, kept);
        Assert.Same(kept, TextMarkup.Cached(text, UiColor.White with { A = 200 }));
    }

    [Fact]
    public void Children_by_name_and_dotted_path_and_remove_without_dispose()
    {
        var a = Root.AddChild(new UiComponent { Name = "A" });
        var b = a.AddChild(new UiComponent { Name = "B" });
        var c = b.AddChild(new UiButton { Name = "C" });
        Assert.Same(c, Root.GetChildByPath("A.B.C"));
        Assert.Null(Root.GetChildByPath("A.X.C"));
        // The path goes on below an existing node that has no such child; that gives null, just as
        // a gap in the middle does.
        Assert.Null(Root.GetChildByPath("A.B.C.D"));
        Assert.Null(Root.GetChildByPath(""));

        var bottom = Root.AddChildAt(new UiImage { Name = "bottom" }, 0);
        Assert.Equal(0, Root.GetChildIndex(bottom));
        // Adding a child that is already there moves it to the end, the topmost index, instead of
        // listing it twice.
        Root.AddChild(bottom);
        Assert.Equal(Root.NumChildren - 1, Root.GetChildIndex(bottom));

        Root.RemoveChild(a);
        Assert.False(a.IsDisposed);
        // Being on stage depends on the whole chain of parents: c itself was not removed, only its
        // ancestor a.
        Assert.False(c.OnStage);
        Root.AddChild(a);
        Assert.True(c.OnStage);
        // The node a contains c, so putting a below c would close a loop in the tree; this is
        // refused.
        Assert.Throws<InvalidOperationException>(() => c.AsComponent().AddChild(a));
    }

    // The bar keeps the parts it found by name; each change of its children or of a name must send it looking again.
    [Theory]
    [InlineData("add-later")]
    [InlineData("replace")]
    [InlineData("rename-in")]
    [InlineData("rename-out")]
    [InlineData("remove")]
    [InlineData("image")]
    public void Progress_bar_moves_the_parts_it_has_now(string change)
    {
        var pb = At(new UiProgressBar(), 0, 0, 100, 10);
        // In "add-later" the first graph is not named "bar", so the progress bar has none to move
        // until the switch adds one.
        var old = pb.AddChild(At(new UiGraph { Name = change == "add-later" ? "other" : "bar" }, 0, 0, 100, 10));
        var oldTitle = pb.AddChild(new UiText { Name = "title" });
        // Makes the progress bar look up its parts before they change; without this there would be
        // no earlier finding to go stale. It also leaves a width of 10 and the text "10%" as marks
        // on the old parts.
        pb.Value = 10;
        UiNode? now = old;
        UiText? title = oldTitle;
        switch (change)
        {
            case "add-later": now = pb.AddChild(At(new UiGraph { Name = "bar" }, 0, 0, 100, 10)); break;
            case "replace":
                pb.RemoveChild(old);
                now = pb.AddChild(At(new UiGraph { Name = "bar" }, 0, 0, 100, 10));
                break;
            case "rename-in":
                // The old part gives up the name first, so that only one child is called "bar".
                // The new one is added under another name, which leaves the renaming as the last
                // change to be noticed.
                old.Name = "old";
                now = pb.AddChildAt(At(new UiGraph { Name = "new" }, 0, 0, 100, 10), 0);
                now.Name = "bar";
                break;
            case "rename-out": old.Name = "old"; oldTitle.Name = "old-title"; now = null; title = null; break;
            case "remove": pb.RemoveChild(old); pb.RemoveChild(oldTitle); now = null; title = null; break;
            case "image":
                pb.RemoveChild(old);
                now = pb.AddChild(At(new UiImage { Name = "bar" }, 0, 0, 100, 10));
                break;
        }
        pb.Value = 40;
        // An image is filled to 0.4 and keeps its width of 100, while other nodes are resized to
        // 40.
        if (now is UiImage image) Assert.Equal((FillMethod.Horizontal, 0.4f, 100f), (image.FillMethod, image.FillAmount, image.Width));
        else if (now != null) Assert.Equal(40, now.Width, 3);
        // A part that is no longer the bar keeps the 10 from the first value, or its full 100 if
        // it never was the bar.
        if (now != old) Assert.Equal(change == "add-later" ? 100 : 10, old.Width, 3);
        if (title != null) Assert.Equal("40%", title.Text);
        if (title != oldTitle) Assert.Equal("10%", oldTitle.Text);
    }

    [Fact]
    public void Pivot_anchor_centres_and_coordinates_convert_both_ways()
    {
        var popup = Root.AddChild(new UiComponent());
        popup.SetSize(400, 200);
        // With the last argument true, the position set below is that of the pivot and not of the
        // top left corner.
        popup.SetPivot(0.5f, 0.5f, true);
        popup.SetPosition(Root.Width * 0.5f, Root.Height * 0.5f);
        var child = popup.AddChild(At(new UiImage(), 10, 20, 5, 5));
        var g = child.LocalToGlobal(Vector2.Zero);
        // The popup's corner lies half its size up and left of the root's middle at (360, 720),
        // and the child adds its own offset: (170, 640).
        Assert.Equal(new Vector2(360 - 200 + 10, 720 - 100 + 20), g);
        Assert.Equal(Vector2.Zero, child.GlobalToLocal(g));
        popup.SetScale(2, 2);
        // Scaling works about the pivot: the corner moves out to (-40, 520) and the child's offset
        // doubles, which gives (-20, 560).
        Assert.Equal(new Vector2(360 - 400 + 20, 720 - 200 + 40), child.LocalToGlobal(Vector2.Zero));
    }

    [Fact]
    public void Image_fill_is_clamped_and_effect_loader_calls_back_once_when_loaded()
    {
        var img = new UiImage { FillMethod = FillMethod.Horizontal, FillAmount = 1.7f };
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1;
        Assert.Equal(0f, img.FillAmount);

        var fx = Root.AddChild(new UiEffectLoader());
        int loaded = 0;
        fx.SetLoadFinished(() => loaded++);
        fx.Url = "Effect/UI_Effect/UI_GetBonus";
        // Setting the Url only starts the load; it is finished by updates of the root.
        Assert.False(fx.IsLoaded);
        Root.Update(0.01f);
        Root.Update(0.01f);
        Assert.True(fx.IsLoaded);
        // Setting the address it already has must not lead to a second callback.
        fx.Url = "Effect/UI_Effect/UI_GetBonus";
        Root.Update(0.01f);
        Assert.Equal(1, loaded);
    }

    [Fact]
    public void Content_scale_fits_the_design_size_to_the_screen()
    {
        var root = UiRoot.Reset(1080, 1920);
        root.SetContentScaleFactor(720, 1440);
        // The ratios are 1080/720 = 1.5 and 1920/1440 = 1.33. The smaller one is used so that the
        // whole design size fits; the root is then 1440 high and 810 wide, wider than the design.
        Assert.Equal(1920f / 1440f, root.ContentScale, 4);
        Assert.Equal(1440f, root.Height, 2);
        Assert.Equal(1080f / (1920f / 1440f), root.Width, 2);
        Assert.Equal(new Vector2(540, 960), root.RootToScreen(root.ScreenToRoot(new Vector2(540, 960))));
    }

    [Fact]
    public void A_component_is_world_content_while_any_world_panel_still_holds_it()
    {
        var shared = new UiComponent();
        var own = new UiComponent();
        UiWorldPanel a = new(shared), b = new(shared), c = new(own);
        foreach (var p in new[] { a, b, c }) Root.AddWorldPanel(p);
        // Adding a panel again must not list it twice, or removing it once would leave it behind.
        Root.AddWorldPanel(a);
        Assert.Equal(3, Root.WorldPanels.Count);
        Root.RemoveWorldPanel(a);
        // Panel b still holds the shared component, so it stays world content until b is removed
        // too.
        Assert.True(Root.IsWorldContent(shared));
        Root.RemoveWorldPanel(b);
        Assert.False(Root.IsWorldContent(shared));
        Assert.True(Root.IsWorldContent(own));
        Assert.False(Root.IsWorldContent(new UiText()));
    }
}

internal static class NodeTestExtensions
{
    /// <summary>
    /// Throws InvalidCastException for null or a node that is no component, which cannot be
    /// mistaken for the InvalidOperationException expected where it is used.
    /// </summary>
    public static UiComponent AsComponent(this UiNode n) => n as UiComponent ?? throw new InvalidCastException();
}
