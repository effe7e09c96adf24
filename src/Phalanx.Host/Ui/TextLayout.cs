using System.Text;

namespace Phalanx.Host.Ui;

/// <summary>A stretch of one colour on one line, placed relative to the top left of its text's box.</summary>
public readonly record struct TextPiece(string Text, UiColor Color, float X, float Y, float Width, int Line);

/// <summary>
/// Where the glyphs of a text go in its box: lines broken between words (and between CJK characters, never
/// before closing or after opening punctuation), aligned as the text asks, and drawn smaller when the text
/// would not fit at its own size. The desktop draws the pieces; tests read them. Layouts are kept on the text
/// node and made again only when something they depend on changes, so an unchanged text costs no allocation.
/// </summary>
public sealed class TextLayout
{
    /// <summary>A text may shrink to this share of its size, and never below <see cref="MinSize"/>.</summary>
    public const float MinShare = 0.5f;
    public const float MinSize = 10f;
    public const float LineSpacing = 1.2f;
    private const float ShrinkStep = 0.92f;
    private const float Slack = 0.5f;

    private TextPiece[] pieces = [];

    private TextLayout() { }

    public IReadOnlyList<TextPiece> Pieces => pieces;

    /// <summary>The size the text is drawn at: its own, or smaller so that it fits.</summary>
    public float Size { get; private set; }

    public float LineHeight => Size * LineSpacing;
    public int LineCount { get; private set; }

    /// <summary>The widest line, trailing spaces left out.</summary>
    public float Width { get; private set; }

    /// <summary>True when the text spills out of its box even at the smallest size it may take.</summary>
    public bool Overflows { get; private set; }

    /// <summary>True when a word had to be cut because it is wider than the box on its own.</summary>
    public bool CutsWord { get; private set; }

    /// <summary>The first codepoint of the text the font has no glyph for, or -1.</summary>
    public int FirstMissing { get; private set; } = -1;

    /// <summary>Where the last line ends (the caret of a text field goes there).</summary>
    public float EndX { get; private set; }
    public float EndY { get; private set; }

    // What the layout was made from.
    private string source = "";
    private UiColor color;
    private bool markup, singleLine, shrink;
    private GlyphMetrics? metrics;
    private float fontSize, boxW, boxH;
    private TextAlign align;
    private TextVerticalAlign valign;

    /// <summary>The layout of a text node's own text at a drawing scale, made again only when it changed.</summary>
    public static TextLayout Of(UiText t, GlyphMetrics m, float scale = 1f) =>
        Of(t, t.DisplayText, t.Color, t.MarkupEnabled, m, t.FontSize * scale, t.Width * scale, t.Height * scale, shrink: true);

    /// <summary>The layout of <paramref name="text"/> in a node's box; the node keeps it for the next frame.</summary>
    public static TextLayout Of(UiText node, string text, UiColor color, bool markup, GlyphMetrics m, float size, float width, float height, bool shrink)
    {
        var cached = node.CachedLayout;
        if (cached != null && cached.Matches(text, color, markup, m, size, MathF.Abs(width), MathF.Abs(height), node.SingleLine, node.Align, node.VerticalAlign, shrink))
            return cached;
        var made = Make(markup ? TextMarkup.Parse(text, color) : [new TextRun(text, color)], m, size, MathF.Abs(width), MathF.Abs(height),
            node.SingleLine, node.Align, node.VerticalAlign, shrink);
        made.source = text;
        made.color = color;
        made.markup = markup;
        node.CachedLayout = made;
        return made;
    }

    private bool Matches(string text, UiColor c, bool mk, GlyphMetrics m, float size, float w, float h, bool single, TextAlign a, TextVerticalAlign va, bool sh) =>
        ReferenceEquals(m, metrics) && c == color && mk == markup && size == fontSize && w == boxW && h == boxH && single == singleLine
        && a == align && va == valign && sh == shrink && string.Equals(text, source, StringComparison.Ordinal);

    private readonly record struct Glyph(int Codepoint, int Run, float Advance);

    /// <summary>Lays out runs of text in a box of the given size (a width or height of 0 does not limit).</summary>
    public static TextLayout Make(IReadOnlyList<TextRun> runs, GlyphMetrics m, float size, float width, float height,
        bool singleLine = false, TextAlign align = TextAlign.Left, TextVerticalAlign valign = TextVerticalAlign.Top, bool shrink = true)
    {
        var layout = new TextLayout
        {
            metrics = m, fontSize = size, boxW = width, boxH = height, singleLine = singleLine, align = align, valign = valign, shrink = shrink,
            source = "", Size = size,
        };
        if (size <= 0) return layout;
        var cps = new List<(int Codepoint, int Run)>();
        for (int r = 0; r < runs.Count; r++)
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                if (rune.Value != '\n' && Rune.IsControl(rune)) continue;
                cps.Add((rune.Value, r));
                if (rune.Value != '\n' && !Rune.IsWhiteSpace(rune) && layout.FirstMissing < 0 && !m.Has(rune.Value)) layout.FirstMissing = rune.Value;
            }

        float smallest = shrink ? MathF.Min(size, MathF.Max(size * MinShare, MinSize)) : size;
        var glyphs = new Glyph[cps.Count];
        List<(int Start, int End)> lines;
        float s = size;
        while (true)
        {
            for (int i = 0; i < glyphs.Length; i++) glyphs[i] = new Glyph(cps[i].Codepoint, cps[i].Run, cps[i].Codepoint == '\n' ? 0 : m.Advance(cps[i].Codepoint, s));
            lines = Break(glyphs, singleLine ? 0 : width, out bool cut);
            bool fits = !cut && Fits(glyphs, lines, s, width, height);
            if (fits || s <= smallest)
            {
                layout.Overflows = !fits;
                layout.CutsWord = cut;
                break;
            }
            s = MathF.Max(smallest, s * ShrinkStep);
        }
        layout.Size = s;
        layout.Place(glyphs, lines, runs);
        return layout;
    }

    private static bool Fits(Glyph[] glyphs, List<(int Start, int End)> lines, float size, float width, float height)
    {
        if (width > 0)
            foreach (var (start, end) in lines)
                if (LineWidth(glyphs, start, end) > width + Slack) return false;
        if (height > 0 && (lines.Count - 1) * size * LineSpacing + size > height + Slack) return false;
        return true;
    }

    /// <summary>Lines as glyph ranges (end exclusive). A line that would pass <paramref name="width"/> ends at its last
    /// break opportunity; a word wider than the whole line is cut, which <paramref name="cut"/> reports.</summary>
    private static List<(int Start, int End)> Break(Glyph[] g, float width, out bool cut)
    {
        cut = false;
        var lines = new List<(int, int)>();
        int start = 0, lastBreak = -1;
        float lineW = 0;
        for (int k = 0; k < g.Length; k++)
        {
            int cp = g[k].Codepoint;
            if (cp == '\n')
            {
                lines.Add((start, k));
                start = k + 1;
                lastBreak = -1;
                lineW = 0;
                continue;
            }
            if (k > start && CanBreakBefore(g[k - 1].Codepoint, cp)) lastBreak = k;
            if (width > 0 && k > start && !IsSpace(cp) && lineW + g[k].Advance > width + Slack)
            {
                int at;
                if (lastBreak > start) at = lastBreak;
                else
                {
                    at = k;
                    cut = true;
                }
                lines.Add((start, at));
                start = at;
                while (start < g.Length && IsSpace(g[start].Codepoint)) start++;
                lastBreak = -1;
                lineW = 0;
                for (int j = start; j < k; j++) lineW += g[j].Advance;
            }
            lineW += g[k].Advance;
        }
        lines.Add((start, g.Length));
        return lines;
    }

    private static float LineWidth(Glyph[] g, int start, int end)
    {
        while (end > start && IsSpace(g[end - 1].Codepoint)) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += g[i].Advance;
        return w;
    }

    private void Place(Glyph[] glyphs, List<(int Start, int End)> lines, IReadOnlyList<TextRun> runs)
    {
        float lineH = LineHeight;
        float total = lines.Count * lineH;
        float y = valign switch
        {
            TextVerticalAlign.Middle => (boxH - total) / 2,
            TextVerticalAlign.Bottom => boxH - total,
            _ => 0,
        };
        var list = new List<TextPiece>();
        var sb = new StringBuilder();
        LineCount = lines.Count;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, fullEnd) = lines[li];
            int end = fullEnd;
            // Spaces at the end of a line draw nothing and would only push the caret and the box checks out.
            while (end > start && IsSpace(glyphs[end - 1].Codepoint)) end--;
            float w = LineWidth(glyphs, start, end);
            Width = MathF.Max(Width, w);
            float x = align switch
            {
                TextAlign.Center => (boxW - w) / 2,
                TextAlign.Right => boxW - w,
                _ => 0,
            };
            int i = start;
            while (i < end)
            {
                int run = glyphs[i].Run;
                float pw = 0;
                sb.Clear();
                for (; i < end && glyphs[i].Run == run; i++)
                {
                    sb.Append(char.ConvertFromUtf32(glyphs[i].Codepoint));
                    pw += glyphs[i].Advance;
                }
                list.Add(new TextPiece(sb.ToString(), runs[run].Color, x, y, pw, li));
                x += pw;
            }
            EndX = x;
            for (int k = end; k < fullEnd; k++) EndX += glyphs[k].Advance;
            EndY = y;
            y += lineH;
        }
        if (lines.Count > 0 && lines[^1].Start == lines[^1].End)
        {
            // An empty last line (a text ending in a line break, or an empty field) puts the caret at its start.
            EndX = align switch { TextAlign.Center => boxW / 2, TextAlign.Right => boxW, _ => 0 };
        }
        pieces = list.ToArray();
    }

    /// <summary>The texts of the lines, spaces at their ends left out (for checks and messages).</summary>
    public IReadOnlyList<string> LineTexts()
    {
        var result = new string[LineCount];
        for (int i = 0; i < LineCount; i++)
            result[i] = string.Concat(pieces.Where(p => p.Line == i).Select(p => p.Text)).TrimEnd();
        return result;
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    private static bool CanBreakBefore(int prev, int cp)
    {
        if (IsSpace(cp)) return false;
        if (IsSpace(prev)) return true;
        if (IsClosing(cp) || IsOpening(prev)) return false;
        if (prev == '-' || prev == '/') return !IsDigit(cp);
        return IsCjk(cp) || IsCjk(prev);
    }

    private static bool IsDigit(int cp) => cp >= '0' && cp <= '9';

    /// <summary>Scripts written without spaces between words: a line may break between any two of their characters.</summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private static bool IsClosing(int cp) => cp switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '】' or '》' or '」' or '』' or '”' or '’' or '…' or '·' or '～'
            or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool IsOpening(int cp) => cp switch
    {
        '（' or '【' or '《' or '「' or '『' or '“' or '‘' or '(' or '[' or '{' => true,
        _ => false,
    };
}
