/*
 * Feeds small hand-built layouts to LayoutCheck.Walk and compares the kinds of fault it reports
 * with the expected one. The helpers build buttons, titles and a 720 by 1440 screen, and the data
 * tables hold factories so that each case gets a fresh node tree. Some layouts are walked on their
 * own, others under a UiRoot, where texts that stack and nodes that leave the window are checked
 * too. Faults, untranslated texts and placeholders are read from separate parts of the report.
 */
using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public sealed class LayoutCheckTests
{
    /// <summary>Every ASCII glyph as wide as the size it is drawn at.</summary>
    private static readonly GlyphMetrics Mono = new(10, Enumerable.Range(32, 95).ToDictionary(c => c, _ => 10f));

    private static UiButton Button(string name, float x, float y, float w = 100, float h = 50) => new UiButton { Name = name }.Place(x, y, w, h);

    /// <summary>
    /// Children are added in the order given, which is also their drawing order: a later child lies
    /// over an earlier one, and the two hint cases differ only in that.
    /// </summary>
    private static UiComponent Screen(params UiNode[] children)
    {
        var c = new UiComponent { Name = "Screen" }.Place(0, 0, 720, 1440);
        foreach (var child in children) c.AddChild(child);
        return c;
    }

    /// <summary>
    /// The last value is the expected fault, or null for none. Since a glyph is as wide as its font
    /// size, the text cases can be worked out: "Victory" at 20 needs 140 and fits a width of 100 at
    /// 0.71 of its size; "Achievements" needs 240 and fits 130 at only 0.54, which counts as
    /// shrunk; the 32-character sentence needs 640, still 320 at half size, and overflows. "Hi"
    /// takes 20 in the middle of its 600-wide box, far from the button at 540.
    /// </summary>
    public static TheoryData<string, Func<UiComponent>, string?> Layouts => new()
    {
        { "side by side", () => Screen(Button("a", 0, 0), Button("b", 100, 0)), null },
        { "touching by a sliver", () => Screen(Button("a", 0, 0), Button("b", 98, 0)), null },
        { "one over the other", () => Screen(Button("a", 0, 0), Button("b", 50, 10)), "overlap" },
        { "one hidden", () => Screen(Button("a", 0, 0), new UiButton { Name = "b", Visible = false }.Place(50, 10, 100, 50)), null },
        { "in different parts of the screen", () => Screen(new UiComponent { Name = "left" }.Place(0, 0, 300, 300), Button("x", 40, 40)), null },
        { "a nested arrow over a neighbour", () =>
            {
                // The arrow is placed relative to the map, so on screen it covers x 60 to 140 and
                // y 300 to 380, inside the reach of SignBtn, which spans 16 to 166 and 290 to 376.
                var map = new UiComponent { Name = "map" }.Place(60, 300, 600, 80);
                map.AddChild(Button("LeftBtn", 0, 0, 80, 80));
                return Screen(Button("SignBtn", 16, 290, 150, 86), map);
            }, "overlap" },
        { "a list item's own button", () =>
            {
                // A button inside another button is part of it, so their shared area is no
                // overlap.
                var item = Button("item", 0, 0, 200, 200);
                item.AddChild(Button("buy", 10, 10));
                return Screen(item);
            }, null },
        { "a hint drawn under a button", () =>
            Screen(new UiLabel { Name = "hint", Touchable = false, Visible = false }.Place(0, 0, 200, 60), Button("go", 50, 0)), "hidden" },
        { "a hint drawn over a button", () =>
            Screen(Button("go", 50, 0), new UiLabel { Name = "hint", Touchable = false, Visible = false }.Place(0, 0, 200, 60)), null },
        { "a title whose box, not its text, reaches a corner button", () =>
            Screen(new UiText { Name = "title", Text = "Hi", FontSize = 10, Align = TextAlign.Center }.Place(0, 0, 600, 50), Button("Close", 540, 0, 60, 50)), null },
        { "a text too long even at half its size", () =>
            Screen(new UiText { Name = "t", Text = "a sentence far too long for this", FontSize = 20, SingleLine = true }.Place(0, 0, 100, 30)), "overflow" },
        { "a text that fits once smaller", () =>
            Screen(new UiText { Name = "t", Text = "Victory", FontSize = 20 }.Place(0, 0, 100, 30)), null },
        { "a word that fits only at little over half its size", () =>
            Screen(new UiText { Name = "t", Text = "Achievements", FontSize = 20, SingleLine = true }.Place(0, 0, 130, 30)), "shrunk" },
        { "a character the font lacks", () => Screen(new UiText { Name = "t", Text = "▼", FontSize = 10 }.Place(0, 0, 100, 30)), "missing glyph" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_check_finds_what_a_player_would_trip_over(string layout, Func<UiComponent> make, string? fault)
    {
        var report = LayoutCheck.Walk(make(), Mono, layout);
        // Repeated faults of one kind are folded together, but a second kind would fail the
        // comparison, so a layout must trip exactly the expected check.
        var kinds = report.Faults.Select(p => p.Kind).Distinct().ToArray();
        Assert.Equal(fault == null ? [] : [fault], kinds);
    }

    private static UiText Title(string name, string text, float x, float y) =>
        new UiText { Name = name, Text = text, FontSize = 20, SingleLine = true }.Place(x, y, 200, 30);

    /// <summary>Where texts and buttons stand once a screen is shown in the window.</summary>
    public static TheoryData<string, Func<UiComponent>, string?> ShownLayouts => new()
    {
        { "two titles one under the other", () => Screen(Title("a", "Daily", 0, 0), Title("b", "Weekly", 0, 40)), null },
        { "two titles on one spot", () => Screen(Title("a", "Daily", 0, 0), Title("b", "Weekly", 10, 5)), "stacked" },
        { "a title hidden under another", () =>
            {
                var hidden = Title("b", "Weekly", 10, 5);
                hidden.Visible = false;
                return Screen(Title("a", "Daily", 0, 0), hidden);
            }, null },
        { "a hint past the right edge", () => Screen(Title("hint", "Tap here", 600, 100)), "off screen" },
        { "a button past the bottom edge", () => Screen(Button("go", 300, 1420)), "off screen" },
        { "a name over a figure beyond the edge", () =>
            {
                // The name lies left of the window, from x -150, yet no fault is expected: it
                // follows a figure that may itself be out of view.
                var heads = new UiComponent { Name = "HelperHead" }.Place(0, 0, 720, 1440);
                heads.AddChild(Title("name", "Rival", -150, 300));
                return Screen(heads);
            }, null },
        { "two legions' marks on one spot of the minimap", () =>
            {
                // The offset between the marks, 10 and 5, equals that of the two titles reported
                // as stacked; inside the minimap it is accepted.
                var marks = new UiComponent { Name = "Mini" }.Place(20, 20, 300, 300);
                marks.AddChild(Title("a", "74", 100, 100));
                marks.AddChild(Title("b", "174", 110, 105));
                return Screen(marks);
            }, null },
        { "a row scrolled out of its list", () =>
            {
                // The row ends up at y 1500, below the window, but the clipping list hides it, so
                // it is not off screen.
                var list = new UiComponent { Name = "list", Clip = true }.Place(0, 100, 720, 200);
                list.AddChild(Title("row", "Far below", 0, 1400));
                return Screen(list);
            }, null },
    };

    [Theory]
    [MemberData(nameof(ShownLayouts))]
    public void A_shown_screen_keeps_its_texts_apart_and_inside_the_window(string layout, Func<UiComponent> make, string? fault)
    {
        // The root has the same size as the screen, so its edges are the window's: "Tap here"
        // needs 160 from x 600 and passes the right edge at 720.
        var root = new UiRoot(720, 1440);
        root.AddChild(make());
        var kinds = LayoutCheck.Walk(root, Mono, layout).Faults.Select(p => p.Kind).Distinct().ToArray();
        Assert.Equal(fault == null ? [] : [fault], kinds);
    }

    [Theory]
    [InlineData("Skip", true)]
    [InlineData("跳过 Skip", true)]
    [InlineData("跳过", false)]
    [InlineData("1K", false)]
    [InlineData("bad85b773b", false)]
    [InlineData("abcdefabcd", false)]
    [InlineData("UID: 3f2a9c01de", false)]
    [InlineData("PHALANX", false)]
    [InlineData("X", false)]
    public void A_chinese_screen_may_keep_numbers_ids_and_the_games_name_but_no_latin_words(string text, bool fault)
    {
        // The Chinese flag has to be set on the report before the walk, which then fills this same
        // report instead of a new one.
        var report = new LayoutCheck.Report { Chinese = true };
        LayoutCheck.Walk(Screen(new UiText { Name = "t", Text = text, FontSize = 10 }.Place(0, 0, 400, 30)), Mono, "screen", report);
        Assert.Equal(fault, report.Untranslated.Count > 0);
    }

    [Theory]
    [InlineData("X", true, true)]
    [InlineData("<", true, true)]
    [InlineData("?", true, true)]
    [InlineData("OK", true, false)]
    [InlineData("X", false, false)]
    public void A_button_captioned_with_a_letter_for_its_sign_counts_as_a_placeholder(string caption, bool onButton, bool fault)
    {
        var text = new UiText { Name = "title", Text = caption, FontSize = 10 }.Place(0, 0, 60, 50);
        // The caption and box are the same in both cases; only the holder's type differs, so an
        // "X" in a plain component is not taken for a button's sign.
        UiComponent holder = onButton ? Button("Close", 0, 0, 60, 50) : new UiComponent { Name = "box" }.Place(0, 0, 60, 50);
        holder.AddChild(text);
        var report = LayoutCheck.Walk(Screen(holder), Mono, "screen");
        Assert.Equal(fault, report.Placeholders.Any(p => p.Kind == "letter for a sign"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("ui://KX/video", false)]
    public void A_captioned_button_showing_no_picture_in_its_picture_s_place_counts_as_a_placeholder(string? picture, bool fault)
    {
        var b = KXBuild.Button("Video", 0, 0, 300, 100, KXBuild.ButtonBlue, withIcon: true);
        b.Title = "Double by video";
        // With a null picture the button keeps its icon place but has nothing to show there, which
        // is what the placeholder check reports.
        b.Icon = picture;
        var report = LayoutCheck.Walk(Screen(b), Mono, "screen");
        Assert.Equal(fault, report.Placeholders.Any(p => p.Kind == "empty picture"));
    }

    [Fact]
    public void Overlaps_named_in_the_allowlist_pass_under_their_owner_only()
    {
        // Builds the same geometry under a chosen owner name. UpBtn sits at (40, 1046) on the
        // screen, inside EquipBtn's 680 by 160 area, but belongs to a sibling slot, so it counts
        // as an overlap unless the owner allows it.
        UiComponent Page(string owner)
        {
            var page = new UiComponent { Name = owner }.Place(0, 0, 720, 1440);
            page.AddChild(Button("EquipBtn", 20, 950, 680, 160));
            var slot = page.AddChild(new UiComponent { Name = "Equip1" }.Place(20, 950, 220, 160));
            slot.AddChild(Button("UpBtn", 20, 96, 180, 56));
            return Screen(page);
        }
        Assert.Empty(LayoutCheck.Walk(Page("LeaderUpPanel"), Mono, "hero page").Faults);
        // Only the page's name has changed, so the single overlap found here shows that the
        // allowance is tied to the owner and not to the button names alone.
        Assert.Single(LayoutCheck.Walk(Page("SomeOtherPanel"), Mono, "other page").Overlaps);
    }
}
