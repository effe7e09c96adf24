/*
 * Checks how TextLayout breaks, shrinks, aligns and colours text, and how it keeps a layout per
 * node. Tests of single texts go through Lay, which calls TextLayout.Make directly; tests of kept
 * layouts call TextLayout.Of with a UiText, whose text and box decide whether the kept layout
 * still holds. All of them measure with Mono, whose glyphs are as wide as the font size, so
 * expected widths are the number of characters times the size.
 */
using Phalanx.Host.Ui;

namespace Phalanx.Host.Tests.Ui;

public sealed class TextLayoutTests
{
    /// <summary>Every glyph of this font is as wide as the size it is drawn at; '■' is one it lacks.</summary>
    private static readonly GlyphMetrics Mono = new(10, Enumerable.Range(32, 95).Concat("，。！测试文字的一个很长句子（）".Select(c => (int)c)).ToDictionary(c => c, _ => 10f));

    /// <summary>
    /// Lays out one white run. At the default size of 10 a width of 30 holds exactly three
    /// characters. A height of 0 sets no limit: texts of several lines do not overflow in it.
    /// </summary>
    private static TextLayout Lay(string text, float width, float height = 0, float size = 10, bool singleLine = false, bool shrink = true,
        TextAlign align = TextAlign.Left) =>
        TextLayout.Make([new TextRun(text, UiColor.White)], Mono, size, width, height, singleLine, align, TextVerticalAlign.Top, shrink);

    /// <summary>
    /// A line may fill its box exactly, as "a b" does at 30. In "测试文。" the full stop would be the
    /// fourth character and may not begin a line, so 文 moves down with it; 试 moves down before "）"
    /// for the same reason. Spaces at a break are dropped, even two of them, and a hyphen stays on
    /// the line it ends.
    /// </summary>
    [Theory]
    [InlineData("Enemy Commander", 100, new[] { "Enemy", "Commander" })]
    [InlineData("Achievements and more", 120, new[] { "Achievements", "and more" })]
    [InlineData("a b c d", 30, new[] { "a b", "c d" })]
    [InlineData("two  spaces", 60, new[] { "two", "spaces" })]
    [InlineData("first\nsecond line", 200, new[] { "first", "second line" })]
    [InlineData("well-known", 60, new[] { "well-", "known" })]
    [InlineData("测试文字的一个", 30, new[] { "测试文", "字的一", "个" })]
    [InlineData("测试，文字。", 30, new[] { "测试，", "文字。" })]
    [InlineData("测试文。", 30, new[] { "测试", "文。" })]
    [InlineData("（测试）文字", 30, new[] { "（测", "试）文", "字" })]
    public void Lines_break_between_words_and_between_cjk_characters_but_never_before_closing_punctuation(string text, float width, string[] lines)
    {
        // Shrinking is off so that the size stays 10 and the breaks follow from the widths given.
        var l = Lay(text, width, shrink: false);
        Assert.Equal(lines, l.LineTexts());
        Assert.False(l.CutsWord);
        Assert.False(l.Overflows);
    }

    [Fact]
    public void A_word_wider_than_its_box_is_drawn_smaller_instead_of_being_cut()
    {
        // "Commander" is 180 wide at size 20: in a box 160 wide the text shrinks rather than breaking "Commande/r".
        var l = Lay("Enemy Commander", 160, size: 20);
        Assert.Equal(["Enemy", "Commander"], l.LineTexts());
        // "Commander" has nine letters, each as wide as the size, so the size may be at most about
        // 17.8; the half unit is tolerance.
        Assert.True(l.Size < 20 && l.Size * 9 <= 160.5f);
        Assert.False(l.Overflows);

        // Without shrinking, the word has to be cut, and the layout says so.
        var cut = Lay("Enemy Commander", 160, size: 20, shrink: false);
        Assert.True(cut.CutsWord);
        // With no height limit set, the cut word alone makes the layout count as overflowing.
        Assert.True(cut.Overflows);
    }

    /// <summary>
    /// At size 20 "Victory" is 140 wide in a box of 100, and the second text 520 in 300. In the
    /// third no two neighbouring words fit into 120, which makes six lines, too many for a height
    /// of 50.
    /// </summary>
    [Theory]
    [InlineData("Victory", 100, 0, true)]
    [InlineData("A long single line of text", 300, 0, true)]
    [InlineData("one two three four five six", 120, 50, false)]
    public void A_text_too_long_for_its_box_shrinks_until_it_fits(string text, float width, float height, bool singleLine)
    {
        var l = Lay(text, width, height, size: 20, singleLine: singleLine);
        Assert.True(l.Size < 20);
        Assert.False(l.Overflows);
        Assert.All(l.Pieces, p => Assert.True(p.X + p.Width <= width + 0.5f, $"'{p.Text}' ends at {p.X + p.Width}"));
        // The last line counts with its size and not the full line height, so spacing below it
        // does not make a text too tall.
        if (height > 0) Assert.True((l.LineCount - 1) * l.LineHeight + l.Size <= height + 0.5f);
        if (singleLine) Assert.Equal(1, l.LineCount);
    }

    /// <summary>
    /// Half of 20 is 10, where both limits meet; half of 40 is 20, so there the half decides. The
    /// text of 21 characters fits at neither size.
    /// </summary>
    [Theory]
    [InlineData(20, 10, 10)]
    [InlineData(40, 30, 20)]
    public void A_text_shrinks_no_further_than_half_its_size_and_never_below_ten_then_reports_the_overflow(float size, float width, float smallest)
    {
        var l = Lay("far too long for this", width, size: size, singleLine: true);
        Assert.True(l.Overflows);
        Assert.Equal(smallest, l.Size, 3);
    }

    /// <summary>
    /// The text is 70 wide in a box of 100, so 30 are left over: none, half or all of it goes
    /// before the text.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 0)]
    [InlineData(TextAlign.Center, 15)]
    [InlineData(TextAlign.Right, 30)]
    public void Lines_are_aligned_in_their_box_without_their_trailing_spaces(TextAlign align, float x)
    {
        var l = Lay("abc def", 100, align: align);
        Assert.Equal(x, l.Pieces[0].X, 3);
        Assert.Equal(70, l.Width, 3);
    }

    [Fact]
    public void Colours_of_the_runs_carry_over_line_breaks_and_a_missing_glyph_is_named()
    {
        var red = new UiColor(255, 0, 0);
        var l = TextLayout.Make([new TextRun("ab ", UiColor.White), new TextRun("cd ef", red), new TextRun(" ■", UiColor.White)], Mono, 10, 60, 0);
        Assert.Equal(["ab cd", "ef ■"], l.LineTexts());
        Assert.Contains(l.Pieces, p => p.Text.Trim() == "cd" && p.Color == red && p.Line == 0);
        Assert.Contains(l.Pieces, p => p.Text == "ef" && p.Color == red && p.Line == 1);
        Assert.Equal('■', l.FirstMissing);
        // -1 stands for no missing glyph; otherwise FirstMissing is the character itself.
        Assert.Equal(-1, Lay("ab", 60).FirstMissing);
    }

    [Fact]
    public void A_node_keeps_its_layout_until_its_text_or_box_changes()
    {
        var t = new UiText { Text = "Enemy Commander", FontSize = 10 };
        t.SetSize(100, 40);
        var first = TextLayout.Of(t, Mono);
        Assert.Same(first, TextLayout.Of(t, Mono));
        // Setting an equal text counts as no change.
        t.Text = "Enemy " + "Commander";
        Assert.Same(first, TextLayout.Of(t, Mono));
        // A box carried through the world comes out a hair wider or narrower from frame to frame; that is the same box.
        t.SetSize(100.00003f, 39.99997f);
        Assert.Same(first, TextLayout.Of(t, Mono));
        Assert.Equal(["Enemy", "Commander"], first.LineTexts());

        // A change lays the node's text out again, in the layout the node keeps.
        t.Text = "Enemy Commanders";
        // "Commanders" is exactly 100 wide, so it still fits without shrinking.
        Assert.Equal(["Enemy", "Commanders"], TextLayout.Of(t, Mono).LineTexts());
        t.SetSize(200, 40);
        Assert.Equal(["Enemy Commanders"], TextLayout.Of(t, Mono).LineTexts());
        // The scale multiplies the font size, and the lower limit of ten for shrinking does not
        // hold it back. Asking again without a scale must give 10, so a layout kept for one scale
        // may not serve another.
        Assert.Equal(5f, TextLayout.Of(t, Mono, scale: 0.5f).Size);
        Assert.Equal(10f, TextLayout.Of(t, Mono).Size);
    }

    [Fact]
    public void Laying_a_node_out_again_leaves_nothing_of_its_last_text_behind()
    {
        var red = new UiColor(255, 0, 0);
        // Two lines, a red piece and no missing glyph: the later texts differ in each of these, so
        // any value not reset in the reused layout shows up.
        var t = new UiText { Text = "[color=#FF0000]Hot[/color] day and night", FontSize = 10, MarkupEnabled = true };
        t.SetSize(100, 0);
        var l = TextLayout.Of(t, Mono);
        Assert.Equal(["Hot day", "and night"], l.LineTexts());
        Assert.Contains(l.Pieces, p => p.Color == red);

        t.Text = "■";
        l = TextLayout.Of(t, Mono);
        Assert.Equal(["■"], l.LineTexts());
        Assert.Equal(UiColor.White, Assert.Single(l.Pieces).Color);
        Assert.Equal('■', l.FirstMissing);
        Assert.Equal(1, l.LineCount);

        t.Text = "ok";
        l = TextLayout.Of(t, Mono);
        Assert.Equal(-1, l.FirstMissing);
        Assert.Equal(20f, l.Width);
        Assert.False(l.Overflows);
    }

    [Fact]
    public void Colour_markup_is_read_as_colour_and_never_drawn()
    {
        // MarkupEnabled is left at its default here, and the tags are still read.
        var t = new UiText { Text = "[color=#FF0000]Hot[/color] day", FontSize = 10 };
        t.SetSize(200, 20);
        var l = TextLayout.Of(t, Mono);
        Assert.Equal(["Hot day"], l.LineTexts());
        Assert.Equal(new UiColor(255, 0, 0), l.Pieces[0].Color);
    }

    [Fact]
    public void Texts_made_once_texts_are_drawn_are_first_laid_out_without_allocating_however_many_more_than_the_spares()
    {
        TextLayout.Reserve(4);
        UiText Digit()
        {
            var t = new UiText { Text = "7", FontSize = 10 };
            t.SetSize(20, 20);
            return t;
        }
        // One layout is made before measuring, so that one-time allocations on first use are not
        // counted.
        TextLayout.Of(Digit(), Mono);
        // Far more than the spares: a crowd's titles and the digits of every legion's power label.
        var texts = Enumerable.Range(0, 300).Select(_ => Digit()).ToArray();
        // The array is complete by now, so only the layout calls are measured. The counter covers
        // this thread alone, which keeps tests running in parallel out of it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) TextLayout.Of(t, Mono);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The contents are checked after measuring, because the check itself allocates.
        Assert.All(texts, t => Assert.Equal(["7"], TextLayout.Of(t, Mono).LineTexts()));
    }
}
