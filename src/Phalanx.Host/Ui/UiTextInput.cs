/*
 * Turns typed characters into edits at the end of the inherited Text. InsertText and DeleteBack
 * assign Text first and then raise the changed event, so listeners already read the new value;
 * assigning Text directly raises nothing. Focus is not stored here but asked of the root's input.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Phalanx.Host.Ui;

/// <summary>An editable text field; the dispatcher feeds it typed characters while it has the focus.</summary>
public class UiTextInput : UiText
{
    /// <summary>
    /// The base constructor runs first and turns touch off, so it is turned on again here; without
    /// markup, typed tags stay plain characters.
    /// </summary>
    public UiTextInput() { Touchable = true; MarkupEnabled = false; }

    public string PromptText { get; set; } = "";
    /// <summary>
    /// Counted in UTF-16 units; zero or less means no limit.
    /// </summary>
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
            // Only accepted characters use up room: with MaxLength 5, typing "d", a newline, "ef"
            // after "abc" gives "abcde".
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
        // A character stored as a surrogate pair goes as a whole, so "a" plus an emoji (length 3)
        // becomes "a".
        int cut = char.IsLowSurrogate(t[^1]) && t.Length > 1 ? 2 : 1;
        Text = t[..^cut];
        onChanged?.Call();
    }

    public void Submit() => onSubmit?.Call();
}
