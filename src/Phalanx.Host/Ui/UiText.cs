using System.Text.RegularExpressions;

namespace Phalanx.Host.Ui;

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

    public UiText()
    {
        Touchable = false;
        CachedLayout = TextLayout.ForNewText();
    }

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
