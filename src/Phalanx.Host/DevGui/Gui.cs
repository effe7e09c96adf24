using System.Numerics;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

/// <summary>
/// The immediate-mode GUI of developer menus. Nothing is kept between passes but the widget a press landed on, the
/// focused text field and the measured heights of scroll views: a menu draws its widgets anew in every pass and
/// reads their answers on the spot.
/// <para>How to use it: override <c>OnDrawMenu</c> in a component and call the widgets on <c>Host.Gui</c>, e.g.
/// <code>
/// protected override void OnDrawMenu()
/// {
///     var gui = Host.Gui;
///     if (gui.Button(new GuiRect(20, 20, 200, 60), "Spawn")) Spawn();
///     speed = gui.Slider(new GuiRect(20, 90, 200, 30), speed, 0, 10);
///     gui.BeginArea(new GuiRect(240, 20, 300, 400));
///     scroll = gui.BeginScrollView(new GuiRect(0, 0, 300, 400), scroll);
///     foreach (var name in names) { if (gui.LayoutButton(name, 260, 50)) Pick(name); gui.Space(10); }
///     gui.EndScrollView();
///     gui.EndArea();
/// }
/// </code>
/// Rectangles are in GUI pixels of the design canvas (<see cref="ScreenWidth"/> x <see cref="ScreenHeight"/>,
/// origin top-left) relative to the innermost area or scroll view. A button answers true on the pass the button
/// comes up over the widget it went down on. <c>SceneHost.DrawMenus</c> runs one pass over every component; the
/// desktop feeds <see cref="Input"/> and draws <see cref="Commands"/> once per drawn frame. Tests set
/// <see cref="Input"/> by hand (or use <see cref="GuiDriver"/>) and call <c>DrawMenus</c> themselves.</para>
/// </summary>
public sealed class Gui
{
    public const float ScrollBarWidth = 10;
    public const float WheelStep = 40;

    private readonly List<GuiCommand> commands = new();
    private readonly List<Group> groups = new();
    private readonly List<GuiRect> solids = new();
    private readonly Dictionary<int, float> measuredHeights = new();

    private bool inPass;
    private int nextId;
    private int active;
    private bool activeSeen;
    private int focused;
    private bool focusedSeen;
    private string? focusedName;
    private string? nextControlName;
    private string? focusRequest;
    private bool prevMouseDown;
    private Vector2 prevMouse;
    private bool mousePressed;
    private bool mouseReleased;
    private bool pressUsed;
    private bool wheelUsed;
    private bool pointerOverGui;

    public GuiInput Input { get; } = new();

    public float ScreenWidth { get; set; } = 720;
    public float ScreenHeight { get; set; } = 1440;

    /// <summary>Width of a text line at a font size; the desktop sets the real font's measure.</summary>
    public Func<string, float, float> MeasureWidth { get; set; } = static (text, size) => text.Length * size * 0.5f;

    public static float LineHeight(float fontSize) => MathF.Ceiling(fontSize * 1.25f);

    /// <summary>What the last pass drew (the pass being run while one is in progress).</summary>
    public IReadOnlyList<GuiCommand> Commands => commands;

    /// <summary>The pointer is over something the GUI drew in its last pass, or holds one of its widgets: the
    /// game underneath should not take the pointer.</summary>
    public bool WantsPointer => pointerOverGui || active != 0;

    /// <summary>A text field has the keyboard.</summary>
    public bool WantsKeyboard => focused != 0;

    /// <summary>The name (see <see cref="SetNextControlName"/>) of the focused text field, if it has one.</summary>
    public string? FocusedControlName => focused != 0 ? focusedName : null;

    public bool HasFocus(string name) => focused != 0 && focusedName == name;

    /// <summary>Names the next widget, so that it can be focused and asked about.</summary>
    public void SetNextControlName(string name) => nextControlName = name;

    /// <summary>Gives the keyboard to the named text field when it next draws.</summary>
    public void FocusControl(string name) => focusRequest = name;

    public void ClearFocus()
    {
        focused = 0;
        focusedName = null;
        focusRequest = null;
    }

    // ----- the pass -----

    public void BeginPass()
    {
        if (inPass) EndPass();
        inPass = true;
        commands.Clear();
        groups.Clear();
        solids.Clear();
        nextId = 0;
        activeSeen = false;
        focusedSeen = false;
        var down = Input.MouseDown;
        mousePressed = down && !prevMouseDown;
        mouseReleased = !down && prevMouseDown;
        pressUsed = false;
        wheelUsed = false;
        groups.Add(new Group(-1, Vector2.Zero, new GuiRect(0, 0, ScreenWidth, ScreenHeight), ScreenWidth, false));
    }

    public void EndPass()
    {
        if (!inPass) return;
        if (groups.Count > 1)
        {
            HostLog.Error($"A developer menu left {groups.Count - 1} area(s) or scroll view(s) open; they were closed.");
            while (groups.Count > 1) PopGroup();
        }
        groups.Clear();
        inPass = false;
        if (mouseReleased || !activeSeen) active = 0;
        // A press that no field took, or a field that was not drawn, takes the keyboard away.
        if (focused != 0 && (!focusedSeen || (mousePressed && !pressUsedByFocused))) ClearFocus();
        pressUsedByFocused = false;
        var m = Input.MousePosition;
        pointerOverGui = false;
        foreach (var r in solids) if (r.Contains(m)) { pointerOverGui = true; break; }
        prevMouseDown = Input.MouseDown;
        prevMouse = m;
        nextControlName = null;
        Input.EndPass();
    }

    private bool pressUsedByFocused;

    // ----- groups: areas and scroll views -----

    private sealed class Group(int id, Vector2 origin, GuiRect clip, float width, bool isScroll)
    {
        public int Id = id;
        public Vector2 Origin = origin;
        public GuiRect Clip = clip;
        public float Width = width;
        public bool IsScroll = isScroll;
        public float CursorY;
        public float Extent;
        public GuiRect View;
        public Vector2 Scroll;
        public float ContentHeight;
    }

    private Group Top => groups[^1];

    private GuiRect Abs(GuiRect r) => r.Offset(Top.Origin);

    private void Note(GuiRect local)
    {
        var g = Top;
        if (local.YMax > g.Extent) g.Extent = local.YMax;
    }

    private bool Hover(GuiRect abs) => abs.Contains(Input.MousePosition) && Top.Clip.Contains(Input.MousePosition);

    private void Emit(GuiCommand c)
    {
        if (!inPass) throw new InvalidOperationException("GUI widgets are drawn only during a menu pass (SceneHost.DrawMenus).");
        commands.Add(c);
    }

    private int NextId()
    {
        var id = ++nextId;
        if (id == active) activeSeen = true;
        return id;
    }

    private string? TakeName()
    {
        var n = nextControlName;
        nextControlName = null;
        return n;
    }

    /// <summary>Places the following widgets inside <paramref name="r"/>, clipped to it, with a fresh layout.</summary>
    public void BeginArea(GuiRect r, Color? background = null)
    {
        var a = Abs(r);
        Note(r);
        if (background is { } bg)
        {
            Emit(new GuiCommand(GuiCommandKind.Fill, a, bg));
            solids.Add(a.Intersect(Top.Clip));
        }
        var clip = a.Intersect(Top.Clip);
        groups.Add(new Group(NextId(), new Vector2(a.X, a.Y), clip, r.W, false));
        Emit(new GuiCommand(GuiCommandKind.Clip, clip, Color.White));
    }

    public void EndArea() => EndGroup(scroll: false);

    /// <summary>A window: a filled box with a title line; widgets go inside its body until <see cref="EndWindow"/>.</summary>
    public void BeginWindow(GuiRect r, string title, GuiStyle? style = null)
    {
        style ??= GuiStyle.Box();
        var a = Abs(r);
        Note(r);
        Emit(new GuiCommand(GuiCommandKind.Fill, a, style.Background ?? new Color(0.1f, 0.1f, 0.12f, 0.85f)));
        solids.Add(a.Intersect(Top.Clip));
        var th = LineHeight(style.FontSize) + 2 * style.Padding;
        Text(new GuiRect(a.X + style.Padding, a.Y, a.W - 2 * style.Padding, th), title, style);
        var body = new GuiRect(r.X, r.Y + th, r.W, MathF.Max(0, r.H - th));
        BeginArea(body);
    }

    public void EndWindow() => EndArea();

    /// <summary>
    /// A vertical scroll view over <paramref name="r"/>: returns the scroll offset to pass back next pass (moved by the
    /// wheel or by dragging the content, kept within the content). The content's height is <paramref name="contentHeight"/>
    /// or, when null, what the widgets inside took in the last pass.
    /// </summary>
    public Vector2 BeginScrollView(GuiRect r, Vector2 scroll, float? contentHeight = null)
    {
        var id = NextId();
        var a = Abs(r);
        Note(r);
        solids.Add(a.Intersect(Top.Clip));
        var hover = Hover(a);
        var height = contentHeight ?? measuredHeights.GetValueOrDefault(id);
        if (hover && Input.Scroll != 0 && !wheelUsed)
        {
            scroll.Y += Input.Scroll * WheelStep;
            wheelUsed = true;
        }
        if (active == id && Input.MouseDown) scroll.Y -= Input.MousePosition.Y - prevMouse.Y;
        scroll.Y = Math.Clamp(scroll.Y, 0, MathF.Max(0, height - r.H));
        if (!float.IsFinite(scroll.Y)) scroll.Y = 0;
        scroll.X = 0;
        var clip = a.Intersect(Top.Clip);
        var g = new Group(id, new Vector2(a.X, a.Y - scroll.Y), clip, MathF.Max(0, r.W - ScrollBarWidth), true)
        {
            View = a, Scroll = scroll, ContentHeight = height,
        };
        groups.Add(g);
        Emit(new GuiCommand(GuiCommandKind.Clip, clip, Color.White));
        return scroll;
    }

    public void EndScrollView() => EndGroup(scroll: true);

    private void EndGroup(bool scroll)
    {
        if (groups.Count <= 1 || Top.IsScroll != scroll)
        {
            HostLog.Error(scroll ? "EndScrollView without a scroll view." : "EndArea without an area.");
            return;
        }
        var g = Top;
        PopGroup();
        if (!g.IsScroll) return;
        measuredHeights[g.Id] = g.Extent;
        // A press on the view that no widget inside took drags the content.
        TakePress(g.Id, Hover(g.View));
        var height = MathF.Max(g.ContentHeight, g.Extent);
        if (height > g.View.H + 0.5f)
        {
            var v = g.View;
            var thumbH = MathF.Max(20, v.H * v.H / height);
            var t = g.Scroll.Y / MathF.Max(1, height - v.H);
            var track = new GuiRect(v.XMax - ScrollBarWidth, v.Y, ScrollBarWidth, v.H);
            Emit(new GuiCommand(GuiCommandKind.Fill, track, new Color(0.15f, 0.15f, 0.18f, 0.8f)));
            Emit(new GuiCommand(GuiCommandKind.Fill, new GuiRect(track.X + 2, v.Y + t * (v.H - thumbH), ScrollBarWidth - 4, thumbH), new Color(0.6f, 0.6f, 0.65f, 0.9f)));
        }
    }

    private void PopGroup()
    {
        groups.RemoveAt(groups.Count - 1);
        if (inPass && groups.Count > 0) commands.Add(new GuiCommand(GuiCommandKind.Clip, Top.Clip, Color.White));
    }

    // ----- layout -----

    /// <summary>The next rectangle of the current area's vertical layout; width 0 takes the area's width.</summary>
    public GuiRect LayoutRect(float width, float height)
    {
        var g = Top;
        var r = new GuiRect(0, g.CursorY, width > 0 ? width : g.Width, height);
        g.CursorY += height;
        Note(r);
        return r;
    }

    /// <summary>Empty room in the layout.</summary>
    public void Space(float pixels)
    {
        var g = Top;
        g.CursorY += pixels;
        if (g.CursorY > g.Extent) g.Extent = g.CursorY;
    }

    public bool LayoutButton(string text, float width, float height, GuiStyle? style = null) =>
        Button(LayoutRect(width > 0 ? width : style?.FixedWidth ?? 0, height), text, style);

    public void LayoutLabel(string text, float height, GuiStyle? style = null) =>
        Label(LayoutRect(style?.FixedWidth ?? 0, height), text, style);

    // ----- widgets -----

    /// <summary>A filled rectangle.</summary>
    public void Box(GuiRect r, Color color)
    {
        var a = Abs(r);
        Note(r);
        Emit(new GuiCommand(GuiCommandKind.Fill, a, color));
        solids.Add(a.Intersect(Top.Clip));
    }

    public void Label(GuiRect r, string text, GuiStyle? style = null)
    {
        style ??= GuiStyle.Label();
        var a = Abs(r);
        Note(r);
        if (style.Background is { } bg)
        {
            Emit(new GuiCommand(GuiCommandKind.Fill, a, bg));
            solids.Add(a.Intersect(Top.Clip));
        }
        Text(a, text, style);
    }

    /// <summary>A press over the control that no other control took this pass makes it the active one.</summary>
    private void TakePress(int id, bool over)
    {
        if (!mousePressed || !over || pressUsed) return;
        active = id;
        activeSeen = true;
        pressUsed = true;
    }

    /// <summary>
    /// A control pressed and released like a button: true on the pass the pointer comes up over it after going
    /// down on it; a release anywhere ends its press.
    /// </summary>
    private bool Clicked(int id, GuiRect a, out bool hover)
    {
        hover = Hover(a);
        TakePress(id, hover);
        if (active != id || !mouseReleased) return false;
        active = 0;
        return hover;
    }

    /// <summary>True on the pass the pointer comes up over the button it went down on.</summary>
    public bool Button(GuiRect r, string text, GuiStyle? style = null)
    {
        style ??= GuiStyle.Button();
        TakeName();
        var id = NextId();
        var a = Abs(r);
        Note(r);
        var clicked = Clicked(id, a, out var hover);
        Background(a, style, hover, active == id);
        Text(a, text, style);
        return clicked;
    }

    /// <summary>A switch with a tick box and a caption; returns the new value.</summary>
    public bool Toggle(GuiRect r, bool value, string text, GuiStyle? style = null)
    {
        style ??= GuiStyle.Label();
        TakeName();
        var id = NextId();
        var a = Abs(r);
        Note(r);
        if (Clicked(id, a, out var hover)) value = !value;
        Background(a, style, hover, active == id);
        var s = MathF.Min(a.H - 2 * style.Padding, style.FontSize);
        var tick = new GuiRect(a.X + style.Padding, a.Y + (a.H - s) / 2, s, s);
        Emit(new GuiCommand(GuiCommandKind.Frame, tick, style.TextColor));
        if (value) Emit(new GuiCommand(GuiCommandKind.Fill, new GuiRect(tick.X + 3, tick.Y + 3, s - 6, s - 6), style.TextColor));
        Text(new GuiRect(tick.XMax + style.Padding, a.Y, MathF.Max(0, a.XMax - tick.XMax - style.Padding), a.H), text, style);
        return value;
    }

    /// <summary>A horizontal slider: pressing or dragging on it moves the value; returns the new value.</summary>
    public float Slider(GuiRect r, float value, float min, float max)
    {
        TakeName();
        var id = NextId();
        var a = Abs(r);
        Note(r);
        solids.Add(a.Intersect(Top.Clip));
        TakePress(id, Hover(a));
        if (active == id && (Input.MouseDown || mouseReleased) && a.W > 0)
        {
            var t = Math.Clamp((Input.MousePosition.X - a.X) / a.W, 0f, 1f);
            value = min + t * (max - min);
            if (mouseReleased) active = 0;
        }
        var f = max != min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
        Emit(new GuiCommand(GuiCommandKind.Fill, new GuiRect(a.X, a.Y + a.H / 2 - 3, a.W, 6), new Color(0.3f, 0.3f, 0.34f, 0.95f)));
        var kw = MathF.Min(16, a.W);
        Emit(new GuiCommand(GuiCommandKind.Fill, new GuiRect(a.X + f * (a.W - kw), a.Y, kw, a.H), new Color(0.75f, 0.75f, 0.8f, 1f)));
        return value;
    }

    /// <summary>A one-line text field; returns its new text. Typing goes to the focused field (a press on it gives it
    /// the keyboard, a press elsewhere takes it away).</summary>
    public string TextField(GuiRect r, string text, GuiStyle? style = null, int maxLength = 256) =>
        TextField(r, text, out _, style, maxLength);

    /// <summary>As <see cref="TextField(GuiRect,string,GuiStyle?,int)"/>; <paramref name="submitted"/> tells that Enter
    /// was pressed in the field during this pass.</summary>
    public string TextField(GuiRect r, string text, out bool submitted, GuiStyle? style = null, int maxLength = 256)
    {
        style ??= GuiStyle.Field();
        submitted = false;
        var name = TakeName();
        var id = NextId();
        var a = Abs(r);
        Note(r);
        var hover = Hover(a);
        text ??= "";
        if (name != null && focusRequest == name)
        {
            focused = id;
            focusedName = name;
            focusRequest = null;
        }
        if (mousePressed && hover && !pressUsed)
        {
            pressUsed = true;
            focused = id;
            focusedName = name;
        }
        if (focused == id)
        {
            focusedSeen = true;
            if (mousePressed && hover) pressUsedByFocused = true;
            foreach (var ch in Input.TypedText)
                if (!char.IsControl(ch) && text.Length < maxLength) text += ch;
            if (Input.KeyPressed(GuiKey.Backspace) && text.Length > 0)
                text = text.Length >= 2 && char.IsLowSurrogate(text[^1]) ? text[..^2] : text[..^1];
            if (Input.KeyPressed(GuiKey.Enter)) submitted = true;
            if (Input.KeyPressed(GuiKey.Escape)) ClearFocus();
        }
        Background(a, style, hover, false);
        var shown = focused == id ? text + "_" : text;
        Text(a, shown, style);
        if (focused == id) Emit(new GuiCommand(GuiCommandKind.Frame, a, style.TextColor));
        return text;
    }

    private void Background(GuiRect a, GuiStyle style, bool hover, bool held)
    {
        var bg = held ? style.ActiveBackground ?? style.HoverBackground ?? style.Background
            : hover ? style.HoverBackground ?? style.Background
            : style.Background;
        if (bg is { } c) Emit(new GuiCommand(GuiCommandKind.Fill, a, c));
        solids.Add(a.Intersect(Top.Clip));
    }

    // ----- text -----

    private void Text(GuiRect a, string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return;
        var inner = new GuiRect(a.X + style.Padding, a.Y + style.Padding, MathF.Max(0, a.W - 2 * style.Padding), MathF.Max(0, a.H - 2 * style.Padding));
        if (!style.RichText)
        {
            Emit(new GuiCommand(GuiCommandKind.Text, inner, style.TextColor, text, style.FontSize, style.Align, style.Bold, style.Italic));
            return;
        }
        var lines = RichText.Parse(text, style.TextColor);
        if (style.WordWrap) lines = Wrap(lines, inner.W, style.FontSize);
        var lh = LineHeight(style.FontSize);
        var total = lines.Count * lh;
        var y = style.Align switch
        {
            GuiAlign.UpperLeft or GuiAlign.UpperCenter or GuiAlign.UpperRight => inner.Y,
            GuiAlign.MiddleLeft or GuiAlign.MiddleCenter or GuiAlign.MiddleRight => inner.Y + (inner.H - total) / 2,
            _ => inner.YMax - total,
        };
        var clip = Top.Clip;
        foreach (var line in lines)
        {
            var lineRect = new GuiRect(inner.X, y, inner.W, lh);
            y += lh;
            if (!lineRect.Overlaps(clip)) continue;
            float width = 0;
            foreach (var run in line) width += MeasureWidth(run.Text, style.FontSize);
            var x = style.Align switch
            {
                GuiAlign.UpperCenter or GuiAlign.MiddleCenter or GuiAlign.LowerCenter => inner.X + (inner.W - width) / 2,
                GuiAlign.UpperRight or GuiAlign.MiddleRight or GuiAlign.LowerRight => inner.XMax - width,
                _ => inner.X,
            };
            foreach (var run in line)
            {
                var w = MeasureWidth(run.Text, style.FontSize);
                Emit(new GuiCommand(GuiCommandKind.Text, new GuiRect(x, lineRect.Y, w, lh), run.Color, run.Text, style.FontSize, GuiAlign.UpperLeft, style.Bold, run.Italic || style.Italic));
                x += w;
            }
        }
    }

    /// <summary>Height that rich text takes in a widget <paramref name="width"/> wide, its long lines wrapped when the
    /// style says so.</summary>
    public float TextHeight(string text, GuiStyle style, float width)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        if (!style.WordWrap || !style.RichText) return TextHeight(text, style);
        var lines = Wrap(RichText.Parse(text, style.TextColor), MathF.Max(0, width - 2 * style.Padding), style.FontSize);
        return lines.Count * LineHeight(style.FontSize) + 2 * style.Padding;
    }

    /// <summary>Lines of runs broken so that none is wider than <paramref name="width"/>: between words, or inside a
    /// word that is wider than the whole line on its own.</summary>
    private List<List<RichRun>> Wrap(List<List<RichRun>> lines, float width, float size)
    {
        if (width <= 0) return lines;
        var result = new List<List<RichRun>>();
        foreach (var line in lines)
        {
            var current = new List<RichRun>();
            float x = 0;
            bool wrapped = false;
            foreach (var run in line)
                foreach (var word in Words(run.Text))
                {
                    // The spaces after a word may hang past the edge.
                    var w = MeasureWidth(word.TrimEnd(), size);
                    if (x > 0 && x + w > width && word.Trim().Length > 0)
                    {
                        result.Add(current);
                        current = new List<RichRun>();
                        x = 0;
                        wrapped = true;
                    }
                    if (x == 0 && wrapped && word.Trim().Length == 0) continue;
                    var rest = word;
                    while (MeasureWidth(rest, size) > width && rest.Length > 1)
                    {
                        int fit = 1;
                        while (fit < rest.Length && MeasureWidth(rest[..(fit + 1)], size) <= width) fit++;
                        current.Add(run with { Text = rest[..fit] });
                        result.Add(current);
                        current = new List<RichRun>();
                        rest = rest[fit..];
                    }
                    current.Add(run with { Text = rest });
                    x += MeasureWidth(rest, size);
                }
            result.Add(current);
        }
        return result;
    }

    /// <summary>A text cut into words, each with the spaces that follow it.</summary>
    private static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            while (i + 1 < text.Length && text[i + 1] == ' ') i++;
            yield return text[start..(i + 1)];
            start = i + 1;
        }
        if (start < text.Length) yield return text[start..];
    }

    /// <summary>Height that text takes at a style's font size (one line per '\n'-separated line).</summary>
    public static float TextHeight(string text, GuiStyle style)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        if (text.EndsWith('\n')) lines--;
        return lines * LineHeight(style.FontSize) + 2 * style.Padding;
    }
}
