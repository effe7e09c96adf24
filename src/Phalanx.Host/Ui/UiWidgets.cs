using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;

namespace Phalanx.Host.Ui;

public enum FillMethod { None, Horizontal, Vertical, Radial90, Radial180, Radial360 }
public enum TextAlign { Left, Center, Right }
public enum TextVerticalAlign { Top, Middle, Bottom }
public enum LoaderFill { None, Scale, ScaleMatchHeight, ScaleMatchWidth, ScaleFree, ScaleNoBorder }
public enum GraphShape { Empty, Rect, Ellipse }

/// <summary>A picture of a package (or a generated placeholder for one that is missing).</summary>
public sealed record UiPicture(string Name, int Width, int Height, UiColor Color, bool IsPlaceholder);

/// <summary>Picture with an optional partial fill (bars, cool-downs).</summary>
public class UiImage : UiNode
{
    private string? url;

    public UiPicture? Picture { get; private set; }

    /// <summary>"ui://KX/name" or a bare picture name of the default package.</summary>
    public string? Url
    {
        get => url;
        set
        {
            url = value;
            Picture = UiPackages.NamesNothing(value) ? null : UiPackages.ResolvePicture(value!);
        }
    }

    public UiColor Color { get; set; } = UiColor.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    private float fill = 1f;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}

/// <summary>A plain shape; also the holder for effects and 3D objects placed in the UI.</summary>
public class UiGraph : UiNode
{
    public GraphShape Shape { get; set; } = GraphShape.Rect;
    public UiColor FillColor { get; set; } = UiColor.White;
    public UiColor LineColor { get; set; } = UiColor.Clear;
    public float LineSize { get; set; }

    /// <summary>
    /// The skin frame a rectangle is drawn with ("panel", "button", "tab", "bar", ...), tinted by its fill
    /// colour; null draws the plain shape.
    /// </summary>
    public string? Frame { get; set; }

    /// <summary>Whatever the game hangs here (an effect's scene object); drawn by whoever knows it.</summary>
    public object? NativeObject { get; set; }

    /// <summary>Sorting order given to renderers of the hung object.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Depth offset for objects hung here (moved forward or back on its own z axis).</summary>
    public float Z { get; set; }

    protected internal override bool HitSelf(Vector2 local) => HitArea != null ? InHitArea(local) : Shape != GraphShape.Empty && ContainsLocal(local);
}

/// <summary>One run of text in one colour, after markup is read.</summary>
public readonly record struct TextRun(string Text, UiColor Color);

/// <summary>Colour markup of texts: "[color=#RRGGBB]...[/color]" and "&lt;color=#RRGGBB&gt;...&lt;/color&gt;", nestable.</summary>
public static class TextMarkup
{
    /// <summary>Texts read by <see cref="Cached"/> that are kept; past this the cache starts again.</summary>
    private const int CacheLimit = 1024;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Text, UiColor Color), TextRun[]> cache = new();

    public static List<TextRun> Parse(string text, UiColor baseColor)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<UiColor>();
        var cur = baseColor;
        int pos = 0;
        for (int i = text.AsSpan().IndexOfAny('[', '<'); i >= 0 && i < text.Length; )
        {
            int len = TagAt(text, i, out var hex);
            if (len == 0)
            {
                int next = text.AsSpan(i + 1).IndexOfAny('[', '<');
                i = next < 0 ? -1 : i + 1 + next;
                continue;
            }
            if (i > pos) runs.Add(new TextRun(text[pos..i], cur));
            pos = i + len;
            if (hex.Length > 0)
            {
                stack.Push(cur);
                if (UiColor.TryParse(hex, out var c)) cur = c with { A = baseColor.A };
            }
            else if (stack.Count > 0) cur = stack.Pop();
            int after = text.AsSpan(pos).IndexOfAny('[', '<');
            i = after < 0 ? -1 : pos + after;
        }
        if (pos < text.Length) runs.Add(new TextRun(text[pos..], cur));
        return runs;
    }

    /// <summary>
    /// The runs of a text as <see cref="Parse"/> reads them, kept for the next time the same text is asked for:
    /// a text that comes back (a legion's coloured name in the kill feed) is read once, so drawing it again
    /// allocates nothing. The runs are shared and must not be changed.
    /// </summary>
    public static TextRun[] Cached(string text, UiColor baseColor)
    {
        if (cache.TryGetValue((text, baseColor), out var runs)) return runs;
        if (cache.Count >= CacheLimit) cache.Clear();
        runs = Parse(text, baseColor).ToArray();
        cache[(text, baseColor)] = runs;
        return runs;
    }

    /// <summary>
    /// The length of the colour tag that starts at <paramref name="at"/>, or 0 when none does; an opening tag
    /// gives its colour digits (with their '#', if any) in <paramref name="hex"/>, a closing one an empty span.
    /// </summary>
    private static int TagAt(string text, int at, out ReadOnlySpan<char> hex)
    {
        hex = default;
        var s = text.AsSpan(at);
        char close = s[0] == '[' ? ']' : '>';
        if (s.Length > 7 && s[1..].StartsWith("/color", StringComparison.Ordinal) && s[7] == close) return 8;
        if (!s[1..].StartsWith("color=", StringComparison.Ordinal)) return 0;
        int k = 7;
        if (k < s.Length && s[k] == '#') k++;
        int digits = 0;
        while (k + digits < s.Length && char.IsAsciiHexDigit(s[k + digits])) digits++;
        if (digits < 6 || digits > 8 || k + digits >= s.Length || s[k + digits] != close) return 0;
        hex = s[7..(k + digits)];
        return k + digits + 1;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, UiColor.White)) sb.Append(r.Text);
        return sb.ToString();
    }
}

/// <summary>
/// Text with colour markup and named variables: "{time}" or "{time=00:00}" in the text is replaced by
/// the variable's value (or its default) once <see cref="FlushVars"/> runs.
/// </summary>
public class UiText : UiNode
{
    private static readonly Regex VarPattern = new(@"\{([A-Za-z_][A-Za-z0-9_]*)(=([^}]*))?\}", RegexOptions.CultureInvariant);
    private string text = "";
    private Dictionary<string, string>? vars;
    private Dictionary<string, string>? pending;

    public UiText() { Touchable = false; }

    public string Text
    {
        get => text;
        set { text = value ?? ""; Refresh(); }
    }

    public float FontSize { get; set; } = 24f;
    public UiColor Color { get; set; } = UiColor.White;
    public TextAlign Align { get; set; }
    public TextVerticalAlign VerticalAlign { get; set; }
    public bool SingleLine { get; set; }
    public bool MarkupEnabled { get; set; } = true;

    /// <summary>When set, <see cref="Text"/> is read as a template of variables.</summary>
    public bool TemplateVars { get; set; }

    /// <summary>The text as drawn: variables filled, markup still in.</summary>
    public string DisplayText { get; private set; } = "";

    /// <summary>Stages a variable; nothing changes on screen until <see cref="FlushVars"/>.</summary>
    public UiText SetVar(string name, string value)
    {
        TemplateVars = true;
        (pending ??= new Dictionary<string, string>())[name] = value;
        return this;
    }

    public void FlushVars()
    {
        if (pending != null)
        {
            vars ??= new Dictionary<string, string>();
            foreach (var kv in pending) vars[kv.Key] = kv.Value;
            pending.Clear();
        }
        Refresh();
    }

    public string? GetVar(string name) => vars != null && vars.TryGetValue(name, out var v) ? v : null;

    /// <summary>The last layout made for drawing this text, reused while nothing it depends on changes.</summary>
    internal TextLayout? CachedLayout { get; set; }

    public override void Dispose()
    {
        if (IsDisposed) return;
        base.Dispose();
        if (CachedLayout is { } layout) TextLayout.GiveBack(layout);
        CachedLayout = null;
    }

    public List<TextRun> Runs() => MarkupEnabled ? TextMarkup.Parse(DisplayText, Color) : [new TextRun(DisplayText, Color)];

    private void Refresh()
    {
        DisplayText = !TemplateVars ? text : VarPattern.Replace(text, m =>
        {
            var name = m.Groups[1].Value;
            if (vars != null && vars.TryGetValue(name, out var v)) return v;
            return m.Groups[3].Success ? m.Groups[3].Value : m.Value;
        });
        TextChanged();
    }

    protected virtual void TextChanged() { }
}

/// <summary>An editable text field; the dispatcher feeds it typed characters while it has the focus.</summary>
public class UiTextInput : UiText
{
    public UiTextInput() { Touchable = true; MarkupEnabled = false; }

    public string PromptText { get; set; } = "";
    public int MaxLength { get; set; }
    public bool Editable { get; set; } = true;
    public bool Password { get; set; }

    /// <summary>Characters a typed character must match (a regular-expression character class body), or null for any.</summary>
    public string? Restrict { get; set; }

    public bool Focused => UiRoot.Inst.Input.Focus == this;

    private UiEventListener? onChanged, onSubmit, onFocusIn, onFocusOut;
    public UiEventListener OnChanged => onChanged ??= new UiEventListener(this, "changed");
    public UiEventListener OnSubmit => onSubmit ??= new UiEventListener(this, "submit");
    public UiEventListener OnFocusIn => onFocusIn ??= new UiEventListener(this, "focusIn");
    public UiEventListener OnFocusOut => onFocusOut ??= new UiEventListener(this, "focusOut");

    internal void RaiseFocus(bool inFocus) => (inFocus ? onFocusIn : onFocusOut)?.Call();

    public void InsertText(string typed)
    {
        if (!Editable || string.IsNullOrEmpty(typed)) return;
        var sb = new StringBuilder(Text);
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (MaxLength > 0 && sb.Length >= MaxLength) break;
            if (Restrict != null && !Regex.IsMatch(ch.ToString(), "[" + Restrict + "]")) continue;
            sb.Append(ch);
        }
        if (sb.ToString() == Text) return;
        Text = sb.ToString();
        onChanged?.Call();
    }

    public void DeleteBack()
    {
        if (!Editable || Text.Length == 0) return;
        var t = Text;
        int cut = char.IsLowSurrogate(t[^1]) && t.Length > 1 ? 2 : 1;
        Text = t[..^cut];
        onChanged?.Call();
    }

    public void Submit() => onSubmit?.Call();
}

/// <summary>A component with a title and an icon, found as its children "title" and "icon".</summary>
public class UiLabel : UiComponent
{
    public UiLabel() { Opaque = false; }

    public string Title
    {
        get => GetChild("title") switch { UiText t => t.Text, UiLabel l => l.Title, _ => titleFallback };
        set
        {
            titleFallback = value ?? "";
            switch (GetChild("title"))
            {
                case UiText t: t.Text = titleFallback; break;
                case UiLabel l: l.Title = titleFallback; break;
            }
        }
    }
    private string titleFallback = "";

    public string? Icon
    {
        get => GetChild("icon") switch { UiLoader l => l.Url, UiImage i => i.Url, _ => iconFallback };
        set
        {
            iconFallback = value;
            switch (GetChild("icon"))
            {
                case UiLoader l: l.Url = value; break;
                case UiImage i: i.Url = value; break;
            }
        }
    }
    private string? iconFallback;

    public UiText? TitleText => GetChild("title") as UiText;

    public UiColor TitleColor
    {
        get => TitleText?.Color ?? UiColor.White;
        set { if (TitleText is { } t) t.Color = value; }
    }

    public float TitleFontSize
    {
        get => TitleText?.FontSize ?? 0;
        set { if (TitleText is { } t) t.FontSize = value; }
    }
}

public enum ButtonMode { Common, Check, Radio }

/// <summary>A label that reacts to taps: pressed look, selection for check and radio buttons, click sound.</summary>
public class UiButton : UiLabel
{
    public UiButton() { Opaque = true; }

    public ButtonMode Mode { get; set; }
    public bool Selected { get; set; }

    /// <summary>True while a finger that began on the button is down on it.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Sound of this button, or null for the toolkit's default button sound.</summary>
    public string? Sound { get; set; }
    public float SoundVolumeScale { get; set; } = 1f;

    /// <summary>Makes the button's tap happen as if a finger had tapped it (tests, keyboard drive).</summary>
    public void FireClick() => UiInput.RaiseClick(this, Vector2.Zero, -1);

    internal void Clicked()
    {
        if (Mode == ButtonMode.Check) Selected = !Selected;
        else if (Mode == ButtonMode.Radio) Selected = true;
        UiRoot.Inst.RequestButtonSound(Sound ?? UiConfig.ButtonSound, UiConfig.ButtonSoundVolumeScale * SoundVolumeScale);
    }
}

/// <summary>Shows a picture or a package component named by its address (the component becomes its only child).</summary>
public class UiLoader : UiComponent
{
    private string? url;

    public UiLoader() { Touchable = false; Opaque = false; }

    public string? Url
    {
        get => url;
        set
        {
            if (url == value) return;
            url = value;
            Load();
        }
    }

    public UiPicture? Picture { get; private set; }

    /// <summary>A component shown by the loader when its address names one.</summary>
    public UiComponent? Component { get; private set; }

    public LoaderFill Fill { get; set; } = LoaderFill.Scale;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public UiColor Color { get; set; } = UiColor.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    private float fill = 1f;
    public bool Playing { get; set; } = true;

    /// <summary>The picture is a character's portrait: a view that can draw the character's figure draws that in its
    /// place, and the picture where it cannot.</summary>
    public bool Portrait { get; set; }

    private void Load()
    {
        if (Component != null) { RemoveChild(Component); Component = null; }
        Picture = null;
        if (UiPackages.NamesNothing(url)) return;
        if (UiPackages.TryParseUrl(url, out var pkg, out var name) && pkg != null && pkg.HasComponent(name))
        {
            Component = AddChild(pkg.CreateObject(name));
            FitComponent();
            return;
        }
        if (UiPackages.IsDrawnElsewhere(url)) return;
        Picture = UiPackages.ResolvePicture(url);
    }

    protected override void OnSizeChanged() => FitComponent();

    private void FitComponent()
    {
        if (Component == null || Component.Width <= 0 || Component.Height <= 0) return;
        var (off, size) = ContentRect();
        Component.SetPosition(off.X, off.Y);
        Component.SetScale(size.X / Component.Width, size.Y / Component.Height);
    }

    /// <summary>Where the content is drawn inside the loader, by its fill mode.</summary>
    public (Vector2 Offset, Vector2 Size) ContentRect()
    {
        Vector2 natural = Picture != null ? new(Picture.Width, Picture.Height) : Component?.Size ?? Size;
        if (natural.X <= 0 || natural.Y <= 0) return (Vector2.Zero, Size);
        var s = Size;
        Vector2 size = Fill switch
        {
            LoaderFill.None => natural,
            LoaderFill.ScaleFree => s,
            LoaderFill.ScaleMatchHeight => natural * (s.Y / natural.Y),
            LoaderFill.ScaleMatchWidth => natural * (s.X / natural.X),
            LoaderFill.ScaleNoBorder => natural * MathF.Max(s.X / natural.X, s.Y / natural.Y),
            _ => natural * MathF.Min(s.X / natural.X, s.Y / natural.Y),
        };
        float ox = Align switch { TextAlign.Left => 0, TextAlign.Right => s.X - size.X, _ => (s.X - size.X) / 2 };
        float oy = VerticalAlign switch { TextVerticalAlign.Top => 0, TextVerticalAlign.Bottom => s.Y - size.Y, _ => (s.Y - size.Y) / 2 };
        return (new Vector2(ox, oy), size);
    }
}

/// <summary>
/// Loads an effect or 3D model by resource address. Loading completes on the next UI update; the
/// load-finished callback is one-shot and cleared once it ran.
/// </summary>
public class UiEffectLoader : UiNode
{
    private string? url;
    private Action? loadFinished;

    public UiEffectLoader() { Touchable = false; }

    public string? Url
    {
        get => url;
        set
        {
            url = value;
            IsLoaded = false;
            PlayTime = 0;
            if (!string.IsNullOrEmpty(value)) UiRoot.Inst.PendingEffectLoads.Add(this);
        }
    }

    public bool IsLoaded { get; private set; }

    /// <summary>Seconds of UI time since the effect last started.</summary>
    public float PlayTime { get; internal set; }

    public bool Loop { get; set; }
    public string? AnimationName { get; set; }

    public void SetLoadFinished(Action callback) => loadFinished = callback;

    internal void FinishLoad()
    {
        if (string.IsNullOrEmpty(url)) return;
        IsLoaded = true;
        var cb = loadFinished;
        loadFinished = null;
        cb?.Invoke();
    }
}

/// <summary>What a missing package component turns into: a visible box that names it.</summary>
public sealed class UiPlaceholder : UiComponent
{
    public UiPlaceholder(string missingName)
    {
        MissingName = missingName;
        Name = missingName;
        SetSize(200, 80);
        AddChild(new UiGraph { Name = "bg", FillColor = new UiColor(255, 0, 255, 160), Touchable = false }).SetSize(200, 80);
        var t = AddChild(new UiText { Name = "title", Text = missingName, FontSize = 20, Align = TextAlign.Center });
        t.SetSize(200, 80);
    }

    public string MissingName { get; }
}
