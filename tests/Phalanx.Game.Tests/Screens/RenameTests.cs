/*
 * Drives the rename dialog through typing, its OK button and its dice, and checks the masked text,
 * the stored name, the events raised and the naming guide step. The constructor fills the name
 * table with 48 known names and starts listening for the rename and guide events, so a test can
 * compare the exact events and their order. Show replaces the banned words before it opens the
 * dialog, and Type enters text the way a player would. One test also reads the button labels of
 * the redeem-code dialog.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Settings;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

public sealed class RenameTests : IDisposable
{
    private readonly DialogWorld w;

    public RenameTests()
    {
        // Language ids 900 to 947 hold Name0 to Name47, and table ids run from 1, so data row 43
        // has ID 44 and reads "Name43".
        var names = Enumerable.Range(0, 48).Select(i => (900 + i, "名" + i, "Name" + i)).ToArray();
        w = new DialogWorld(names.Append((RenamePanel.BadNameText, "名字不合规", "Bad name")).ToArray());
        w.W.Tav.NameTable = Table<TavNameTable, TavNameRow>(names.Select(n => new TavNameRow { ID = n.Item1 - 899, NameID = n.Item1 }).ToArray());
        w.Guides(RenamePanel.NamingGuide);
        w.A.Name = "Old";
        w.W.Listen(GameEvents.Rename, GameEvents.GuideEnd);
    }

    public void Dispose() => w.Dispose();

    private RenamePanel Show(string[]? banned = null)
    {
        var panel = RenamePanel.Instance;
        // With null the panel keeps the word list it already has; an empty array switches masking
        // off for the test.
        if (banned != null) panel.SheildStr = banned;
        panel.ShowPanel();
        return panel;
    }

    private static void Type(RenamePanel p, string text)
    {
        // Clearing first makes InsertText the only source of the text, and it is after this
        // inserting that the tests expect the mask to have worked.
        p.m_RenameText!.Text = "";
        p.m_RenameText.InsertText(text);
    }

    /// <summary>
    /// Matching respects case, so "Foolish" stays whole, and it finds words inside others. Each hit
    /// becomes one star whatever its length: "foolfool" turns into "**".
    /// </summary>
    [Theory]
    [InlineData("Foolish", new[] { "fool" }, "Foolish")]
    [InlineData("Afoolb", new[] { "fool" }, "A*b")]
    [InlineData("foolfool and fool", new[] { "fool" }, "** and *")]
    // Each word works on what the earlier ones left: "ab" is gone before "bc" is looked for.
    [InlineData("abc", new[] { "ab", "bc" }, "*c")]
    [InlineData("坏人好人", new[] { "坏人" }, "*好人")]
    public void Typing_masks_each_banned_word_with_one_star(string typed, string[] banned, string shown)
    {
        var p = Show(banned);
        Type(p, typed);
        Assert.Equal(shown, p.m_RenameText!.Text);
        Assert.Equal(shown, p.mTempName);
    }

    [Fact]
    public void The_shipped_word_list_splits_on_bars_and_skips_empty_pieces()
    {
        // The last piece is a lone line break, as at the end of a text file, and has to be dropped
        // like the empty one.
        Assert.Equal(["ab", "cd"], RenamePanel.SplitBannedWords("ab||cd|\n"));
        // The list ships beside the game and is read at set-up.
        Assert.NotEmpty(RenamePanel.LoadBannedWords());
    }

    [Fact]
    public void The_naming_and_redeem_dialogs_label_their_buttons_in_the_players_language()
    {
        // The rows must be in the language table before the dialogs take their labels from it.
        var texts = w.W.Tav.LanguageTable!;
        texts.Put(new TavLanguageRow { ID = 428, Chinese = "确定", English = "Confirm" });
        texts.Put(new TavLanguageRow { ID = 115002, Chinese = "兑换码", English = "Your code" });
        Assert.Equal("Confirm", RenamePanel.Instance.m_OK!.Title);
        var code = CDKeyPanel.Instance;
        Assert.Equal(("Confirm", "Your code"), (code.sOKBtn!.Title, code.sInput!.PromptText));
    }

    [Fact]
    public void Ok_with_a_new_name_renames_records_it_ends_the_naming_step_and_closes()
    {
        var p = Show([]);
        // Until the naming guide step has ended there is no way back out of the dialog.
        Assert.False(p.m_ReturnBtn!.Visible);
        Type(p, "Iron Fist");
        p.m_OK!.FireClick();
        Assert.Equal("Iron Fist", w.A.Name);
        Assert.Equal(["Iron Fist"], w.Analytics("Rename"));
        Assert.True(Player.Inst.IsGuideEnd(RenamePanel.NamingGuide));
        Assert.Equal(["Rename", "GuideEnd"], w.W.Events);
        Assert.False(p.Visiable());

        // Once named, the dialog can be left, and a second OK does not end the step again.
        w.W.Events.Clear();
        p.ShowPanel();
        Assert.True(p.m_ReturnBtn.Visible);
        Type(p, "Second");
        p.m_OK.FireClick();
        Assert.Equal(["Rename"], w.W.Events);
    }

    [Fact]
    public void Ok_with_the_name_unchanged_renames_nothing_but_still_ends_the_step()
    {
        var p = Show([]);
        Assert.Equal("Old", p.m_RenameText!.Text);
        p.m_OK!.FireClick();
        // No Rename event comes first here: an unchanged name is accepted without being stored
        // again.
        Assert.Equal(["GuideEnd"], w.W.Events);
        Assert.Empty(w.Analytics("Rename"));
        Assert.True(Player.Inst.IsGuideEnd(RenamePanel.NamingGuide));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Twenty-one characters")]
    public void A_name_the_rules_refuse_keeps_the_dialog_open_with_a_toast(string name)
    {
        var p = Show([]);
        // The text is set directly, so the check under test is the one made by OK: one name is
        // empty, the other 21 characters long.
        p.m_RenameText!.Text = name;
        p.m_OK!.FireClick();
        Assert.Equal("Old", w.A.Name);
        Assert.True(p.Visiable());
        Assert.False(Player.Inst.IsGuideEnd(RenamePanel.NamingGuide));
        Assert.Contains("Bad name", w.Toasts());
    }

    [Fact]
    public void The_dice_walks_the_name_table_by_its_stride_and_wraps_with_a_wider_one()
    {
        var p = Show([]);
        // The first stride is drawn between 48 / 24 = 2 and 48 / 12 - 1 = 3, both included.
        Assert.InRange(p.mSpace, 48 / 24, 48 / 12 - 1);
        p.mTempRow = 40;
        p.mSpace = 3;
        p.RandomName();
        Assert.Equal(43, p.mTempRow);
        Assert.Equal("Name43", p.m_RenameText!.Text);
        Assert.Equal("Name43", p.mTempName);
        // 46 + 3 = 49 runs past the 48 rows and wraps to 49 - 48 = 1. The wrap also draws a new
        // stride, which may now be as large as 47.
        p.mTempRow = 46;
        p.RandomName();
        Assert.Equal(1, p.mTempRow);
        Assert.Equal("Name1", p.m_RenameText.Text);
        Assert.InRange(p.mSpace, 48 / 24, 47);
    }

    [Fact]
    public void With_fewer_than_24_names_the_stride_is_0_and_the_dice_repeats_its_name()
    {
        w.W.Tav.NameTable = Table<TavNameTable, TavNameRow>(Enumerable.Range(0, 10).Select(i => new TavNameRow { ID = i + 1, NameID = 900 + i }).ToArray());
        var p = Show([]);
        // Integer division makes both bounds 0 (10 / 24 and 10 / 12), so the dice never leaves its
        // row.
        Assert.Equal(0, p.mSpace);
        p.RandomName();
        var first = p.m_RenameText!.Text;
        p.RandomName();
        Assert.Equal(first, p.m_RenameText.Text);
    }
}
