/*
 * Checks touch and text input by feeding positions and strings to the UI root's Input and
 * recording which nodes react. A touch is hit-tested to the topmost node that can take it, its
 * events travel through that node's parents, and a press and release become a click unless a drag,
 * scroll, long press or release elsewhere gets in the way. Root, At, Tap and Step come from the
 * base class. Touch calls carry a finger id, which must stay the same from begin to end.
 */
using System.Numerics;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

public class InputTests : UiTestBase
{
    // Two buttons overlap at (150,150): "low" added first, "high" on top; "high" sits inside a panel.
    private (UiButton low, UiButton high, UiComponent panel) Overlap()
    {
        var low = Root.AddChild(At(new UiButton { Name = "low" }, 0, 0, 200, 200));
        // Not opaque, so its empty area lets touches through to what lies below. "high" sits at
        // its local origin and so covers 100 to 200 on the stage.
        var panel = Root.AddChild(At(new UiComponent { Name = "panel", Opaque = false }, 100, 100, 300, 300));
        var high = panel.AddChild(At(new UiButton { Name = "high" }, 0, 0, 100, 100));
        return (low, high, panel);
    }

    [Theory]
    [InlineData("none", "high")]
    [InlineData("hide-panel", "low")]
    [InlineData("untouchable-panel", "low")]
    [InlineData("hide-high", "low")]
    [InlineData("clip-and-move-out", "low")]
    [InlineData("opaque-panel-in-front", "panel")]
    public void Topmost_visible_touchable_node_takes_the_hit(string change, string expected)
    {
        var (_, high, panel) = Overlap();
        switch (change)
        {
            // Hiding the panel, or making it untouchable, takes its children out of the hit test
            // too, so "low" is reached although "high" itself is unchanged.
            case "hide-panel": panel.Visible = false; break;
            case "untouchable-panel": panel.Touchable = false; break;
            case "hide-high": high.Visible = false; break;
            case "clip-and-move-out": panel.Clip = true; high.X = -90; panel.X = 140; break;
            // "high" moves to 300 on the stage, so the point falls on the bare panel, which now
            // takes the hit itself because it is opaque.
            case "opaque-panel-in-front": panel.Opaque = true; high.X = 200; break;
        }
        Assert.Equal(expected, Root.Input.HitTest(new Vector2(150, 150))?.Name);
    }

    [Fact]
    public void Empty_screen_hits_nothing_but_the_stage_still_hears_the_touch()
    {
        int stage = 0;
        Root.OnStageTouchBegin.Add(() => stage++);
        Assert.Null(Root.Input.HitTest(new Vector2(10, 10)));
        Tap(new Vector2(10, 10));
        Assert.Equal(1, stage);
    }

    [Fact]
    public void Click_bubbles_from_a_child_to_its_button_and_a_release_elsewhere_is_no_click()
    {
        var (low, high, _) = Overlap();
        // The text is made touchable so that it becomes the hit node in place of the button; the
        // click then has to bubble up to reach "high".
        var title = high.AddChild(At(new UiText { Name = "title", Touchable = true }, 0, 0, 50, 50));
        int highClicks = 0, lowClicks = 0;
        high.OnClick.Add(() => highClicks++);
        low.OnClick.Add(() => lowClicks++);

        Tap(new Vector2(110, 110)); // on the title inside "high"
        Assert.Equal(1, highClicks);

        Root.Input.TouchBegin(0, new Vector2(110, 110));
        // Press and release land on different buttons, so neither one gets a click.
        Root.Input.TouchEnd(0, new Vector2(50, 50)); // released over "low"
        Assert.Equal(1, highClicks);
        Assert.Equal(0, lowClicks);
        Assert.Same(title, Root.Input.HitTest(new Vector2(110, 110)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Click_capture_runs_from_the_root_down_before_the_clicked_button(bool panelStops)
    {
        var (_, high, panel) = Overlap();
        var order = new List<string>();
        Root.OnClickCapture.Add(() => order.Add("root-capture"));
        // Stopping here, on the way down, also keeps the click from the button itself and from the
        // bubbling that would follow.
        panel.OnClickCapture.Add(ctx => { order.Add("panel-capture"); if (panelStops) ctx.StopPropagation(); });
        high.OnClickCapture.Add(() => order.Add("high-capture"));
        high.OnClick.Add(() => order.Add("high-click"));
        panel.OnClick.Add(() => order.Add("panel-click"));

        Tap(new Vector2(110, 110));

        // Capture runs root, panel, button; the click then bubbles back from button to panel.
        string[] expected = panelStops
            ? ["root-capture", "panel-capture"]
            : ["root-capture", "panel-capture", "high-capture", "high-click", "panel-click"];
        Assert.Equal(expected, order);
    }

    [Fact]
    public void Capture_keeps_moves_and_the_end_coming_after_the_finger_leaves()
    {
        var (low, high, _) = Overlap();
        var moves = new List<string>();
        // Without the capture, the later move and end at (600, 1200), outside both buttons, would
        // not be sure to reach "high".
        high.OnTouchBegin.Add(ctx => ctx.CaptureTouch());
        high.OnTouchMove.Add(() => moves.Add("high"));
        low.OnTouchMove.Add(() => moves.Add("low"));
        int ends = 0;
        high.OnTouchEnd.Add(() => ends++);

        Root.Input.TouchBegin(3, new Vector2(150, 150));
        Root.Input.TouchMove(3, new Vector2(600, 1200));
        Root.Input.TouchEnd(3, new Vector2(600, 1200));

        // "low" also lies under the starting point, but it hears no move.
        Assert.Equal(new[] { "high" }, moves);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// A move of 6 units still counts as a tap and one of 40 does not, so the limit lies between
    /// them. In the scroll pane the same two distances decide between click and scroll.
    /// </summary>
    [Theory]
    [InlineData("plain", 0f, true)]
    [InlineData("plain", 6f, true)]
    [InlineData("plain", 40f, false)]
    [InlineData("draggable", 40f, false)]
    [InlineData("in-scroll-pane", 40f, false)]
    [InlineData("in-scroll-pane", 6f, true)]
    public void A_tap_that_became_a_drag_or_a_scroll_is_no_click(string setup, float move, bool clicked)
    {
        var pane = Root.AddChild(At(new UiComponent { Name = "pane" }, 0, 0, 400, 400));
        var btn = pane.AddChild(At(new UiButton { Name = "b" }, 0, 0, 100, 100));
        if (setup == "draggable") btn.Draggable = true;
        if (setup == "in-scroll-pane")
        {
            // The content is 2000 high in a pane of 400, which leaves room to scroll.
            pane.SetupScroll(ScrollDirection.Vertical).ContentHeight = 2000;
        }
        int clicks = 0, dragStarts = 0;
        btn.OnClick.Add(() => clicks++);
        btn.OnDragStart.Add(() => dragStarts++);

        Root.Input.TouchBegin(0, new Vector2(50, 50));
        // The finger moves up in two steps, half the way and then all of it, so a drag or scroll
        // that begins on the first move has a second one to follow.
        Root.Input.TouchMove(0, new Vector2(50, 50 - move / 2));
        Root.Input.TouchMove(0, new Vector2(50, 50 - move));
        Root.Input.TouchEnd(0, new Vector2(50, 50 - move));

        Assert.Equal(clicked ? 1 : 0, clicks);
        Assert.Equal(setup == "draggable" ? 1 : 0, dragStarts);
        // The button and the pane must end up the full 40 units away, so the distance spent on
        // recognising the drag or scroll is not lost. Moving the finger up lowers the button's Y
        // but raises the scroll position.
        if (setup == "draggable") Assert.Equal(-move, btn.Y, 3);
        if (setup == "in-scroll-pane" && !clicked) Assert.Equal(move, pane.ScrollPane!.PosY, 3);
    }

    /// <summary>
    /// The trigger time is 1.5 s and the allowed drift is 50 units. So 1.6 s held still fires, 1.0
    /// s is too short, and a drift of 80 rules it out even after 1.6 s.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f, true)]
    [InlineData(1.0f, 0f, false)]
    [InlineData(1.6f, 80f, false)]
    public void Long_press_fires_after_its_hold_and_then_takes_no_click(float hold, float drift, bool fires)
    {
        var btn = Root.AddChild(At(new UiButton { Name = "skill" }, 0, 0, 300, 300));
        var lp = new LongPressGesture(btn) { Trigger = 1.5f, HoldRangeRadius = 50 };
        var seen = new List<string>();
        lp.OnBegin.Add(() => seen.Add("begin"));
        lp.OnEnd.Add(() => seen.Add("end"));
        btn.OnClick.Add(() => seen.Add("click"));

        Root.Input.TouchBegin(0, new Vector2(100, 100));
        if (drift > 0) Root.Input.TouchMove(0, new Vector2(100 + drift, 100));
        // Time has to pass while the finger is down, since the hold is measured by stepping and
        // not by touch events.
        Step(hold);
        Root.Input.TouchEnd(0, new Vector2(100 + drift, 100));

        if (fires) Assert.Equal(new[] { "begin", "end" }, seen);
        else Assert.DoesNotContain("begin", seen);
        // A click is left only for the short, still press. A long press that fired uses it up, and
        // a press that drifted gets neither.
        Assert.Equal(!fires && drift == 0, seen.Contains("click"));
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_is_ignored()
    {
        var btn = Root.AddChild(At(new UiButton(), 0, 0, 300, 300));
        int begins = 0;
        btn.OnTouchBegin.Add(() => begins++);
        Root.Input.TouchBegin(0, new Vector2(10, 10));
        // Finger 0 is still down, so this second finger is dropped without an event.
        Root.Input.TouchBegin(1, new Vector2(20, 20));
        Assert.Equal(1, begins);
        // Turning multi-touch on takes effect at once, with finger 0 still down.
        Root.Input.MultiTouchEnabled = true;
        Root.Input.TouchBegin(2, new Vector2(20, 20));
        Assert.Equal(2, begins);
    }

    [Fact]
    public void Typed_text_goes_to_the_focused_input_within_its_limits()
    {
        var input = Root.AddChild(At(new UiTextInput { MaxLength = 5, Restrict = "A-Za-z0-9-" }, 0, 0, 300, 60));
        int changes = 0;
        input.OnChanged.Add(() => changes++);
        // Nothing has focus yet, so this text goes nowhere and must not count as a change.
        Root.Input.TypeText("ignored");
        Tap(new Vector2(10, 10));
        Root.Input.TypeText("ab c!d-ef");
        // Refused characters are dropped before the length is cut: "ab c!d-ef" becomes "abcd-ef"
        // and then "abcd-". Cutting to five first would leave just "abc".
        Assert.Equal("abcd-", input.Text);
        Root.Input.Backspace();
        Assert.Equal("abcd", input.Text);
        // One change for the whole typed string and one for the backspace, not one per character.
        Assert.Equal(2, changes);
        // Tapping an empty place takes the focus away from the input.
        Tap(new Vector2(600, 1000));
        Assert.Null(Root.Input.Focus);
    }
}
