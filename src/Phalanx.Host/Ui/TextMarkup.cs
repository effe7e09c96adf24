using System.Text;

namespace Phalanx.Host.Ui;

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
