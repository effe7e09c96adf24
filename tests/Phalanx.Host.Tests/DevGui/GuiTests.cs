/*
 * Drives the developer GUI with a scripted pointer and keyboard and checks what the widgets return
 * and draw. Widgets are called anew in every pass and give back their value, so each test keeps
 * the state in local variables that its draw callback captures. World puts such a callback into a
 * started menu, and Pass sets the mouse and draws once. A click or drag therefore takes several
 * passes, since the GUI sees it only as a change from one to the next. The rich text tests also
 * call the parser directly.
 */
using System.Numerics;
using Phalanx.Host.DevGui;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.DevGui;

public class GuiTests
{
    /// <summary>A menu whose widgets are set by each test.</summary>
    private sealed class Menu : Component
    {
        public Action<Gui>? Draw;
        protected override void OnDrawMenu() => Draw?.Invoke(Host.Gui);
    }

    private static (HeadlessHost Host, Menu Menu) World(Action<Gui> draw)
    {
        var host = new HeadlessHost();
        var menu = host.Host.CreateObject("menu").AddComponent<Menu>();
        menu.Draw = draw;
        host.Step(); // menus draw only once started
        return (host, menu);
    }

    /// <summary>
    /// The mouse must be set before the draw, because widgets read it while they are being drawn.
    /// </summary>
    private static void Pass(SceneHost host, Vector2 at, bool down)
    {
        host.Gui.Input.SetMouse(at, down);
        host.DrawMenus();
    }

    [Theory]
    // down inside, up inside: a click
    [InlineData(50, 30, 50, 30, 1)]
    // down inside, dragged out before the release: no click
    [InlineData(50, 30, 500, 30, 0)]
    // down outside, up inside: no click
    [InlineData(500, 30, 50, 30, 0)]
    public void Button_answers_only_for_a_press_and_release_on_it(float downX, float downY, float upX, float upY, int clicks)
    {
        int count = 0;
        var (w, _) = World(gui => { if (gui.Button(new GuiRect(10, 10, 100, 40), "Go")) count++; });
        // Pointer in place, press, move while held, release. The last pass changes nothing and
        // shows that a click is not reported twice.
        Pass(w.Host, new Vector2(downX, downY), false);
        Pass(w.Host, new Vector2(downX, downY), true);
        Pass(w.Host, new Vector2(upX, upY), true);
        Pass(w.Host, new Vector2(upX, upY), false);
        Pass(w.Host, new Vector2(upX, upY), false);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_press_belongs_to_one_widget_and_areas_offset_their_contents()
    {
        var hits = new List<string>();
        var (w, _) = World(gui =>
        {
            gui.BeginArea(new GuiRect(100, 200, 300, 300));
            if (gui.Button(new GuiRect(0, 0, 100, 50), "A")) hits.Add("A");
            gui.EndArea();
            if (gui.Button(new GuiRect(100, 200, 100, 50), "B")) hits.Add("B");
        });
        // Inside the area A covers x 100 to 200 and y 200 to 250 on the screen, exactly where B
        // lies. The point hits both, and A wins as the first one drawn.
        w.Host.Click(new Vector2(150, 220));
        Assert.Equal(new[] { "A" }, hits);
        // The text is found in screen coordinates, 4 inside the button on each side: 100 + 4, 200
        // + 4, 100 - 8, 50 - 8.
        Assert.Equal(new GuiRect(104, 204, 92, 42), w.Host.Gui.FindText("A"));
    }

    [Fact]
    public void Toggle_and_slider_change_their_values_through_the_pointer()
    {
        bool on = false;
        float v = 0;
        var (w, _) = World(gui =>
        {
            on = gui.Toggle(new GuiRect(0, 0, 200, 40), on, "Sound");
            v = gui.Slider(new GuiRect(0, 100, 200, 20), v, 50, 500);
        });
        w.Host.Click(new Vector2(100, 20));
        Assert.True(on);
        w.Host.Click(new Vector2(100, 20));
        Assert.False(on);

        Pass(w.Host, new Vector2(100, 110), true);
        // 100 of 200 is half of the track: 50 + 0.5 x (500 - 50) = 275.
        Assert.Equal(275f, v, 3);
        Pass(w.Host, new Vector2(400, 110), true); // dragged past the end: held at the maximum
        Assert.Equal(500f, v, 3);
        Pass(w.Host, new Vector2(400, 110), false);
        Pass(w.Host, new Vector2(0, 110), false); // released: moving no longer changes it
        Assert.Equal(500f, v, 3);
    }

    [Fact]
    public void Text_field_types_only_while_focused_and_reports_enter()
    {
        string text = "";
        bool submitted = false;
        var (w, _) = World(gui =>
        {
            gui.SetNextControlName("cmd");
            text = gui.TextField(new GuiRect(0, 0, 300, 40), text, out var s);
            // Enter is reported only in the pass that receives it, so the flag is gathered with |=
            // or a later pass would clear it.
            submitted |= s;
            gui.Button(new GuiRect(0, 100, 100, 40), "Other");
        });
        var host = w.Host;
        // No field has the focus yet, so the typed text is dropped, not kept for the field that
        // gets it later.
        host.Type("lost");
        Assert.Equal("", text);
        Assert.False(host.Gui.WantsKeyboard);

        host.Click(new Vector2(10, 10));
        Assert.True(host.Gui.HasFocus("cmd"));
        host.Type("fps 2\u0007x", GuiKey.Backspace);
        Assert.Equal("fps 2", text); // control characters dropped, the backspace took the x
        Assert.False(submitted);
        host.Type("", GuiKey.Enter);
        Assert.True(submitted);

        host.Click(new Vector2(50, 120)); // a press elsewhere takes the keyboard away
        Assert.False(host.Gui.WantsKeyboard);
        host.Type("more");
        Assert.Equal("fps 2", text);

        host.Gui.FocusControl("cmd");
        host.DrawMenus();
        Assert.True(host.Gui.HasFocus("cmd"));
    }

    [Fact]
    public void Scroll_view_scrolls_within_its_content_and_clips_hidden_rows()
    {
        var scroll = Vector2.Zero;
        var clicked = new List<int>();
        var (w, _) = World(gui =>
        {
            scroll = gui.BeginScrollView(new GuiRect(0, 0, 200, 300), scroll);
            for (int i = 0; i < 10; i++)
            {
                if (gui.LayoutButton("row" + i, 180, 90)) clicked.Add(i);
                gui.Space(10);
            }
            gui.EndScrollView();
        });
        var host = w.Host;
        host.DrawMenus(); // the first pass measures the content: 10 x 100
        host.Gui.Input.Scroll = 100; // far past the end
        host.Gui.Input.SetMouse(new Vector2(50, 50), false);
        host.DrawMenus();
        host.DrawMenus();
        // Ten rows of 90 with a gap of 10 make 1000, less the view of 300 leaves 700 as the
        // furthest scroll.
        Assert.Equal(700f, scroll.Y);

        // Row 9 now sits at the view's top (900 - 700 = 200 .. 290).
        host.Click(new Vector2(50, 250));
        Assert.Equal(new[] { 9 }, clicked);

        // Dragging the content (from the gap below the last row) back down scrolls towards the top.
        Pass(host, new Vector2(50, 295), false);
        // The press has to start in the gap, 290 to 300 in the view, because a button would take
        // it for itself. Moving 500 down gives 700 - 500 = 200, even though the pointer leaves the
        // view.
        Pass(host, new Vector2(50, 295), true);
        Pass(host, new Vector2(50, 295 + 500), true);
        Pass(host, new Vector2(50, 795), false);
        Assert.Equal(200f, scroll.Y);
        Assert.Equal(new[] { 9 }, clicked);
    }

    [Fact]
    public void Rich_text_becomes_coloured_runs_and_unknown_tags_stay_text()
    {
        var lines = RichText.Parse("<color=#FF0000>>** a</color> <b>x</b>\n<i><color=#63C5FF>b<q></color></i>\n", Color.White);
        // The line break at the end opens no third line.
        Assert.Equal(2, lines.Count);
        Assert.Equal(">** a", lines[0][0].Text);
        Assert.Equal(new Color(1, 0, 0), lines[0][0].Color);
        // The runs are joined before comparing, so the check does not depend on where the bold tag
        // splits them.
        Assert.Equal(" x", string.Concat(lines[0].Skip(1).Select(r => r.Text)));
        Assert.Equal(Color.White, lines[0][1].Color);
        Assert.Equal("b<q>", lines[1][0].Text);
        Assert.True(lines[1][0].Italic);
    }

    [Theory]
    // text, widget width, lines drawn (every character 10 wide at size 20, 4 of padding on each side)
    [InlineData("<color=#FF0000>one two three</color>", 68, new[] { "one ", "two ", "three" })]
    [InlineData("one two three", 118, new[] { "one two ", "three" })]
    [InlineData("one two three", 148, new[] { "one two three" })]
    [InlineData("abcdefghij", 58, new[] { "abcde", "fghij" })]
    [InlineData("short\nlines stay", 400, new[] { "short", "lines stay" })]
    public void Wrapped_rich_text_stays_inside_its_widget(string text, float width, string[] lines)
    {
        var style = new GuiStyle { RichText = true, WordWrap = true, FontSize = 20, Align = GuiAlign.UpperLeft };
        var (w, _) = World(gui => gui.Label(new GuiRect(0, 0, width, 400), text, style));
        // Size 20 x 0.5 makes each character 10 wide. World has already stepped with the earlier
        // measure, so the menus are drawn again below.
        w.Host.Gui.MeasureWidth = static (t, size) => t.Length * size * 0.5f;
        w.Host.DrawMenus();
        var texts = w.Host.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Text).ToList();
        // One line can consist of several text commands, one for each run, so they are gathered by
        // their height on the screen.
        var byLine = texts.GroupBy(c => c.Rect.Y).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(c => c.Text))).ToArray();
        Assert.Equal(lines, byLine);
        Assert.All(texts, c => Assert.True(c.Rect.X + w.Host.Gui.MeasureWidth(c.Text!.TrimEnd(), 20) <= width, $"'{c.Text}' passes the right edge"));
        Assert.Equal(lines.Length * Gui.LineHeight(20) + 8, w.Host.Gui.TextHeight(text, style, width));
    }

    /// <summary>
    /// Only known tags are removed. Unlike Parse, which gives no line for it, Strip keeps a line
    /// break at the end.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>** a</color>\n", "** a\n")]
    [InlineData("<color=#0000FF>tag</color>\nbody", "tag\nbody")]
    [InlineData("a <b>bold</b> and <i>slanted</i>", "a bold and slanted")]
    [InlineData("x < y and <q> stay", "x < y and <q> stay")]
    [InlineData("plain", "plain")]
    public void Log_text_read_as_plain_text_loses_its_markup_and_keeps_its_lines(string text, string plain) =>
        Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void Pointer_over_a_menu_is_kept_from_the_game_and_an_unclosed_area_is_an_error()
    {
        using var log = new LogCapture();
        bool leave = false;
        var (w, _) = World(gui =>
        {
            gui.Button(new GuiRect(0, 0, 100, 100), "Menu");
            if (leave) gui.BeginArea(new GuiRect(0, 0, 10, 10));
        });
        Pass(w.Host, new Vector2(50, 50), false);
        // Hovering is enough to claim the pointer; no button is pressed.
        Assert.True(w.Host.Gui.WantsPointer);
        Pass(w.Host, new Vector2(500, 500), false);
        Assert.False(w.Host.Gui.WantsPointer);

        leave = true;
        w.Host.DrawMenus();
        Assert.Contains(log.Errors, e => e.Contains("left 1 area"));
        leave = false;
        w.Host.DrawMenus();
        // The error is logged, not thrown, and the area left open does not reach into the next
        // pass: the button is drawn in full again.
        Assert.Equal(new GuiRect(4, 4, 92, 92), w.Host.Gui.FindText("Menu"));
    }
}
