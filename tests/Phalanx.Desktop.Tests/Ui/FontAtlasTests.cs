/*
 * Checks that the codepoints gathered for the UI fonts all end up as drawn glyphs, and that text
 * measured from the font files matches the atlas. The first test takes the shipped codepoint list,
 * builds the atlas from the shipped data and compares advances with FontFileMetrics. The second
 * feeds CodepointsOf a one-row table made by hand.
 */
using System.Text;
using Phalanx.Desktop.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Desktop.Tests.Ui;

public sealed class FontAtlasTests
{
    [Fact]
    public void Every_codepoint_of_the_language_table_the_developer_tools_and_ascii_has_a_drawn_glyph_in_the_one_atlas()
    {
        var table = FontAtlas.ShippedLanguageTable();
        Assert.NotNull(table);
        Assert.True(table!.mIDMap.Count > 100, "the shipped language table is read");
        var wanted = FontAtlas.ShippedCodepoints();
        // The first argument is the required subset: the list may hold more than the table does,
        // but must not lack any of it.
        Assert.Superset(FontAtlas.CodepointsOf(table).ToHashSet(), wanted.ToHashSet());
        Assert.Contains('跳', wanted); // a developer menu's label
        Assert.Contains('▼', wanted); // the guide's "go on" mark, written in code
        Assert.Contains('A', wanted);
        Assert.Contains(wanted, cp => cp >= 0x4E00);

        using var atlas = FontAtlas.BuildShipped();
        Assert.Empty(atlas.Missing);
        // With nothing missing, an equal count also rules out extra glyphs.
        Assert.Equal(wanted.Length, atlas.GlyphCount);
        var blank = new List<string>();
        foreach (var cp in wanted)
        {
            Assert.True(atlas.TryGetGlyph(cp, out var glyph, out var rect), $"U+{cp:X4} is not in the atlas");
            // White space has no ink to look for, so it only needs a positive advance and skips
            // the ink check.
            if (Rune.IsWhiteSpace(new Rune(cp))) { Assert.True(glyph.AdvanceX > 0, $"U+{cp:X4} has no advance"); continue; }
            if (atlas.InkIn(rect) == 0) blank.Add($"U+{cp:X4}");
        }
        Assert.True(blank.Count == 0, "glyphs without ink: " + string.Join(", ", blank));

        // Text is laid out headless from the font files themselves; they must advance every glyph as the window draws it.
        var drawn = atlas.Metrics();
        var fonts = new[] { FontAtlas.LatinFont, FontAtlas.CjkFont }
            .Select(f => FontFileMetrics.Read(Phalanx.Host.Resources.ResourceStore.Current.FindFile(f)!)).ToArray();
        var read = FontFileMetrics.Combine(fonts, wanted, atlas.BaseSize);
        // A codepoint the files lack counts as a difference too. Advances may differ by 0.01 at
        // the base size, and at most ten are listed.
        var differ = wanted.Where(cp => !read.Has(cp) || MathF.Abs(read.Advance(cp, atlas.BaseSize) - drawn.Advance(cp, atlas.BaseSize)) > 0.01f)
            .Take(10).Select(cp => $"U+{cp:X4} {read.Advance(cp, atlas.BaseSize)} vs {drawn.Advance(cp, atlas.BaseSize)}").ToList();
        Assert.True(differ.Count == 0, "advances that differ: " + string.Join(", ", differ));
    }

    [Fact]
    public void Codepoints_skip_line_breaks_and_keep_characters_outside_the_basic_plane()
    {
        var t = new Phalanx.Game.Config.TavLanguageTable();
        // U+1F600 is two chars in a string, so it must come out as one codepoint and not as two
        // surrogates.
        t.Put(new Phalanx.Game.Config.TavLanguageRow { ID = 1, Chinese = "第一\n行", English = "a\U0001F600" });
        var cps = FontAtlas.CodepointsOf(t);
        Assert.DoesNotContain('\n', cps);
        Assert.Contains(0x1F600, cps);
        Assert.Contains('行', cps);
        // The result must be in ascending order.
        Assert.Equal(cps.OrderBy(c => c), cps);
    }
}
