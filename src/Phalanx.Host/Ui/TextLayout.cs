using System.Text;

namespace Phalanx.Host.Ui;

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

    // The pieces drawn, and the list the next layout is placed into; the two change places after each layout.
    private List<TextPiece> pieces = new(4);

    private TextLayout() { }

    /// <summary>Layouts of texts that went away, kept for the next new text: a title made for every wave of big
    /// soldiers then costs no allocation when it is first drawn.</summary>
    private static readonly Stack<TextLayout> spare = new();
    private const int SpareLimit = 256;

    private static TextLayout Take()
    {
        lock (spare) return spare.Count > 0 ? spare.Pop() : new TextLayout();
    }

    // Set once texts are drawn in this process: from then on a text takes its layout when it is made.
    private static volatile bool madeWithText;

    /// <summary>The layout a text being made takes, or null where nothing draws texts (headless runs, which never
    /// lay them out). A text's layout comes with the text, as its node and its string do, so a text first drawn in
    /// play (a digit first rolled into view, a title over a new unit) lays out in place and the frame that draws it
    /// allocates nothing, however many texts a crowd shows at once.</summary>
    internal static TextLayout? ForNewText() => madeWithText ? Take() : null;

    /// <summary>Makes spare layouts ahead for texts made from now on, and makes every new text take its layout when
    /// it is made; the UI's drawing calls it before it draws.</summary>
    public static void Reserve(int count)
    {
        madeWithText = true;
        lock (spare)
            while (spare.Count < Math.Min(count, SpareLimit)) spare.Push(new TextLayout());
        // Colour markup is read through a cache made on first use; it is made here with the layouts.
        TextMarkup.Cached("[color=#FFFFFF]-[/color]", UiColor.White);
    }

    /// <summary>Gives the texts of a tree made before drawing began (<see cref="Reserve"/>) their layouts, as if they had
    /// been made after it.</summary>
    public static void ProvideFor(UiNode tree)
    {
        if (tree is UiText t) t.CachedLayout ??= Take();
        if (tree is UiComponent c)
            for (int i = 0; i < c.Children.Count; i++) ProvideFor(c.Children[i]);
    }

    /// <summary>Gives back the layout of a text node that is gone; the node must not be drawn again.</summary>
    internal static void GiveBack(TextLayout layout)
    {
        lock (spare)
            if (spare.Count < SpareLimit) spare.Push(layout);
    }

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

    // Working space kept from one layout of a node to its next, so a text that keeps changing (a count, a timer) is
    // laid out again without leaving garbage behind.
    private Glyph[] glyphs = new Glyph[16];
    private int glyphCount;
    private readonly List<(int Start, int End)> lines = new(4);
    private List<TextPiece> placed = new(4);
    private char[] chars = new char[16];
    private readonly TextRun[] oneRun = new TextRun[1];

    /// <summary>Box sizes closer than this are the same box: a panel carried through the world comes out a few
    /// millionths wider or narrower from frame to frame, which must not cost a new layout.</summary>
    private const float SameBox = 0.01f;

    /// <summary>The layout of a text node's own text at a drawing scale, made again only when it changed.</summary>
    public static TextLayout Of(UiText t, GlyphMetrics m, float scale = 1f) =>
        Of(t, t.DisplayText, t.Color, t.MarkupEnabled, m, t.FontSize * scale, t.Width * scale, t.Height * scale, shrink: true);

    /// <summary>The layout of <paramref name="text"/> in a node's box; the node keeps it for the next frame, and a
    /// change lays it out again in place.</summary>
    public static TextLayout Of(UiText node, string text, UiColor color, bool markup, GlyphMetrics m, float size, float width, float height, bool shrink)
    {
        var cached = node.CachedLayout;
        if (cached != null && cached.Matches(text, color, markup, m, size, MathF.Abs(width), MathF.Abs(height), node.SingleLine, node.Align, node.VerticalAlign, shrink))
            return cached;
        var layout = cached ?? Take();
        IReadOnlyList<TextRun> runs;
        // Most texts that may carry markup carry none (a count, a name): they are one run as they stand.
        // A text with markup is read once for the whole run: the kill feed's coloured names come back battle after battle.
        if (markup && text.AsSpan().IndexOfAny('[', '<') >= 0) runs = TextMarkup.Cached(text, color);
        else
        {
            layout.oneRun[0] = new TextRun(text, color);
            runs = layout.oneRun;
        }
        layout.Lay(runs, m, size, MathF.Abs(width), MathF.Abs(height), node.SingleLine, node.Align, node.VerticalAlign, shrink);
        layout.oneRun[0] = default;
        layout.source = text;
        layout.color = color;
        layout.markup = markup;
        node.CachedLayout = layout;
        return layout;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= SameBox;

    private bool Matches(string text, UiColor c, bool mk, GlyphMetrics m, float size, float w, float h, bool single, TextAlign a, TextVerticalAlign va, bool sh) =>
        ReferenceEquals(m, metrics) && c == color && mk == markup && Near(size, fontSize) && Near(w, boxW) && Near(h, boxH) && single == singleLine
        && a == align && va == valign && sh == shrink && string.Equals(text, source, StringComparison.Ordinal);

    private readonly record struct Glyph(int Codepoint, int Run, float Advance);

    /// <summary>Lays out runs of text in a box of the given size (a width or height of 0 does not limit).</summary>
    public static TextLayout Make(IReadOnlyList<TextRun> runs, GlyphMetrics m, float size, float width, float height,
        bool singleLine = false, TextAlign align = TextAlign.Left, TextVerticalAlign valign = TextVerticalAlign.Top, bool shrink = true)
    {
        var layout = new TextLayout();
        layout.Lay(runs, m, size, width, height, singleLine, align, valign, shrink);
        return layout;
    }

    private void Lay(IReadOnlyList<TextRun> runs, GlyphMetrics m, float size, float width, float height, bool single, TextAlign a,
        TextVerticalAlign va, bool sh)
    {
        metrics = m;
        fontSize = size;
        boxW = width;
        boxH = height;
        singleLine = single;
        align = a;
        valign = va;
        shrink = sh;
        source = "";
        Size = size;
        LineCount = 0;
        Width = 0;
        Overflows = CutsWord = false;
        FirstMissing = -1;
        EndX = EndY = 0;
        glyphCount = 0;
        lines.Clear();
        if (size <= 0)
        {
            pieces.Clear();
            return;
        }
        for (int r = 0; r < runs.Count; r++)
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                if (rune.Value != '\n' && Rune.IsControl(rune)) continue;
                if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, Math.Max(16, glyphs.Length * 2));
                glyphs[glyphCount++] = new Glyph(rune.Value, r, 0f);
                if (rune.Value != '\n' && !Rune.IsWhiteSpace(rune) && FirstMissing < 0 && !m.Has(rune.Value)) FirstMissing = rune.Value;
            }

        float smallest = sh ? MathF.Min(size, MathF.Max(size * MinShare, MinSize)) : size;
        float s = size;
        while (true)
        {
            for (int i = 0; i < glyphCount; i++)
            {
                var g = glyphs[i];
                glyphs[i] = g with { Advance = g.Codepoint == '\n' ? 0 : m.Advance(g.Codepoint, s) };
            }
            Break(single ? 0 : width, out bool cut);
            bool fits = !cut && Fits(s, width, height);
            if (fits || s <= smallest)
            {
                Overflows = !fits;
                CutsWord = cut;
                break;
            }
            s = MathF.Max(smallest, s * ShrinkStep);
        }
        Size = s;
        Place(runs);
    }

    private bool Fits(float size, float width, float height)
    {
        if (width > 0)
            for (int i = 0; i < lines.Count; i++)
                if (LineWidth(lines[i].Start, lines[i].End) > width + Slack) return false;
        if (height > 0 && (lines.Count - 1) * size * LineSpacing + size > height + Slack) return false;
        return true;
    }

    /// <summary>Lines as glyph ranges (end exclusive). A line that would pass <paramref name="width"/> ends at its last
    /// break opportunity; a word wider than the whole line is cut, which <paramref name="cut"/> reports.</summary>
    private void Break(float width, out bool cut)
    {
        cut = false;
        lines.Clear();
        var g = glyphs;
        int n = glyphCount;
        int start = 0, lastBreak = -1;
        float lineW = 0;
        for (int k = 0; k < n; k++)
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
                while (start < n && IsSpace(g[start].Codepoint)) start++;
                lastBreak = -1;
                lineW = 0;
                for (int j = start; j < k; j++) lineW += g[j].Advance;
            }
            lineW += g[k].Advance;
        }
        lines.Add((start, n));
    }

    private float LineWidth(int start, int end)
    {
        while (end > start && IsSpace(glyphs[end - 1].Codepoint)) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += glyphs[i].Advance;
        return w;
    }

    private void Place(IReadOnlyList<TextRun> runs)
    {
        float lineH = LineHeight;
        float total = lines.Count * lineH;
        float y = valign switch
        {
            TextVerticalAlign.Middle => (boxH - total) / 2,
            TextVerticalAlign.Bottom => boxH - total,
            _ => 0,
        };
        placed.Clear();
        LineCount = lines.Count;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, fullEnd) = lines[li];
            int end = fullEnd;
            // Spaces at the end of a line draw nothing and would only push the caret and the box checks out.
            while (end > start && IsSpace(glyphs[end - 1].Codepoint)) end--;
            float w = LineWidth(start, end);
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
                int len = 0;
                for (; i < end && glyphs[i].Run == run; i++)
                {
                    if (len + 2 > chars.Length) Array.Resize(ref chars, chars.Length * 2);
                    len += new Rune(glyphs[i].Codepoint).EncodeToUtf16(chars.AsSpan(len));
                    pw += glyphs[i].Advance;
                }
                placed.Add(new TextPiece(PieceText(chars.AsSpan(0, len), runs[run].Text, placed.Count), runs[run].Color, x, y, pw, li));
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
        (pieces, placed) = (placed, pieces);
    }

    /// <summary>A piece's text: most pieces are their whole run, or the same as the piece in their place before.</summary>
    private string PieceText(ReadOnlySpan<char> text, string run, int index)
    {
        if (text.SequenceEqual(run)) return run;
        if (index < pieces.Count && text.SequenceEqual(pieces[index].Text)) return pieces[index].Text;
        return new string(text);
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
