/*
 * Checks how table bytes become rows, from header and column descriptors down to list-valued
 * cells, and how loaded rows are looked up. Most tests compose a file with TableBytes, pass it to
 * Init on a concrete table and query by id or by position. Damaged input must end in
 * TavFormatException, name the row and column where a cell is at fault, and leave the table's
 * earlier rows in place. Tables can also be filled with Add and Put, and the text list parsers are
 * tested on their own at the end.
 */
using Phalanx.Game.Config;

namespace Phalanx.Game.Tests.Config;

public class TavTableTests
{
    [Fact]
    public void Rows_are_found_by_id_and_by_position_in_file_order()
    {
        // The ids are deliberately unsorted: 7, 3, 11 must come back by position in just that
        // order, which a table sorted by id would not do.
        var file = new TableBytes(3).Row(7, 70).Row(3, 30).Row(11, 110).ToArray();
        var t = new TavTipsTable();
        t.Init(file);

        Assert.Equal(3, t.RowNum);
        Assert.Equal(0, t.ColNum);
        Assert.Equal(30, t.GetDataByID(3)!.NameID);
        Assert.Equal(new[] { 7, 3, 11 }, Enumerable.Range(0, t.RowNum).Select(i => t.GetDataByRow(i)!.ID));
        // A miss gives null in both lookups, including the positions just outside the range, -1
        // and RowNum.
        Assert.Null(t.GetDataByID(4));
        Assert.Null(t.GetDataByRow(-1));
        Assert.Null(t.GetDataByRow(t.RowNum));
    }

    [Fact]
    public void An_empty_file_is_an_empty_table()
    {
        var t = new TavTipsTable();
        t.Init(new TableBytes(0).ToArray());
        Assert.Equal(0, t.RowNum);
        // Id 0 gets no special treatment: with no rows it is a miss like any other id.
        Assert.Null(t.GetDataByID(0));
        Assert.Null(t.GetDataByRow(0));
    }

    [Fact]
    public void Column_descriptors_are_skipped_unread()
    {
        // Descriptor strings of 2, 4, 0 and 3 bytes put the first row at 72 + 3 + 5 + 1 + 4 = 85.
        var file = new TableBytes(1, colNum: 2, headerFill: 0xAB).Descriptor("ab", "cdef").Descriptor("", "ghi").Row(5, 9).ToArray();
        // 85 bytes of header and descriptors plus one row of two ints. The 0xAB filler shows that
        // the first 64 bytes are not interpreted either.
        Assert.Equal(85 + 8, file.Length);
        var t = new TavTipsTable();
        t.Init(file);
        Assert.Equal(2, t.ColNum);
        Assert.Equal(9, t.GetDataByID(5)!.NameID);
    }

    [Fact]
    public void Every_column_type_reads_big_endian()
    {
        var file = new TableBytes(1)
            .Raw(0xFF, 0xFF, 0xFF, 0xFE)                    // ID -2
            .Str("")                                          // Content, empty text takes 4 bytes
            .Int(30)                                          // ContentNum
            .Int(400019)                                      // PassName
            .Raw(0, 0, 0, 1, 0, 0, 0, 0)                      // STimeStamp 4,294,967,296
            .Int(100).Int(50).Int(1002)
            .ToArray();
        var t = new TavBattlePassTable();
        t.Init(file);
        var row = t.GetDataByRow(0)!;
        Assert.Equal(-2, row.ID);
        Assert.Equal("", row.Content);
        // The eight bytes hold 1 in the upper half, so the value is 2^32. Read little-endian they
        // would give 16,777,216, and a 32-bit read would lose the value.
        Assert.Equal(4_294_967_296L, row.STimeStamp);
        Assert.Equal(1002, row.MaxLvReward);
    }

    [Fact]
    public void Floats_and_texts_keep_their_values()
    {
        var file = new TableBytes(1).Row(1, "中文", "English").ToArray();
        var lang = new TavLanguageTable();
        lang.Init(file);
        Assert.Equal("中文", lang.GetDataByID(1)!.Chinese);
        Assert.Equal("English", lang.GetDataByID(1)!.English);

        var recharge = new TavRechargeTable();
        // Values must follow the column order and carry the right literal type, since Row takes
        // the cell width from the type: 6f and 0.99f are the two price columns.
        recharge.Init(new TableBytes(1).Row(9, 6f, 0.99f, 1, 2, 0, "pack.small", 300).ToArray());
        Assert.Equal(0.99f, recharge.GetDataByID(9)!.UnitPriceEn);
        Assert.Equal("pack.small", recharge.GetDataByID(9)!.GoogleID);
    }

    [Fact]
    public void Invalid_utf8_reads_as_replacement_characters()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 is "(" and cannot continue it. The decoder
        // therefore yields U+FFFD followed by "(" instead of throwing.
        var file = new TableBytes(1).Int(1).U32(2).Raw(0xC3, 0x28).Str("ok").ToArray();
        var lang = new TavLanguageTable();
        lang.Init(file);
        Assert.Equal("\uFFFD(", lang.GetDataByID(1)!.Chinese);
    }

    // Tips rows are two ints, language rows an int and two texts.
    public static TheoryData<string, bool, byte[]> DamagedFiles => new()
    {
        { "shorter than the header", false, new byte[71] },
        { "row count above the signed range", false, new byte[64].Concat(new byte[] { 0x80, 0, 0, 0, 0, 0, 0, 0 }).ToArray() },
        { "descriptor past the end", false, new TableBytes(0, colNum: 1).Raw(5, (byte)'a').ToArray() },
        { "row past the end", false, new TableBytes(2).Row(1, 10).Int(2).ToArray() },
        { "text past the end", true, new TableBytes(1).Int(1).U32(10).Raw(1, 2).ToArray() },
        { "text length above the signed range", true, new TableBytes(1).Int(1).U32(0x80000000).ToArray() },
        { "two rows with one id", false, new TableBytes(2).Row(4, 1).Row(4, 2).ToArray() },
        { "row count edited down", false, new TableBytes(2).Row(1, 10).Row(2, 20).Row(3, 30).ToArray() },
        { "row count edited to 0", false, new TableBytes(0).Row(1, 10).ToArray() },
        { "stray byte after the last row", false, new TableBytes(1).Row(1, 10).Raw(0).ToArray() },
        { "language row count edited down", true, new TableBytes(1).Int(1).U32(1).Raw((byte)'a').U32(1).Raw((byte)'b').Int(2).U32(0).U32(0).ToArray() },
    };

    /// <summary>
    /// A file has to end exactly where its last row does. With a count of 2 over three Tips rows, 8
    /// bytes remain and the load fails; this catches a lowered count that would otherwise silently
    /// drop rows. At the short end, 71 bytes are one fewer than the header needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_fails_with_a_format_error(string why, bool language, byte[] file)
    {
        // Assert.Throws accepts just the exact type, so an index or overflow exception escaping
        // from the reader fails the test as well.
        var e = language
            ? Assert.Throws<TavFormatException>(() => new TavLanguageTable().Init(file))
            : Assert.Throws<TavFormatException>(() => new TavTipsTable().Init(file));
        Assert.False(string.IsNullOrEmpty(e.Message), why);
    }

    // Where a damaged file broke off, for the one who has to mend it.
    public static TheoryData<string, Action<byte[]>, byte[], string> DamagedCells => new()
    {
        { "cut in the second row's last cell", b => new TavTipsTable().Init(b), new TableBytes(2).Row(1, 10).Int(2).Raw(0, 0).ToArray(), "row 1, column NameID" },
        { "text length past the end", b => new TavLanguageTable().Init(b), new TableBytes(1).Int(1).U32(10).Raw(1, 2).ToArray(), "row 0, column Chinese" },
        { "a float cut short", b => new TavRechargeTable().Init(b), new TableBytes(1).Int(9).Raw(0, 0).ToArray(), "row 0, column UnitPriceCn" },
        { "a malformed bundle list", b => new TavItemsTable().Init(b), new TableBytes(2).Row(1, 1, 6, "i", 0, "0", "0", 0f, 0).Row(2, 1, 6, "i", 0, "0", "1|x", 0f, 0).ToArray(), "row 1, column Coefficient" },
        { "a malformed check list", b => new TavShopTimeGiftsTable().Init(b), new TableBytes(1).Row(1, 0, 0, 0, 5001, 7, 3, 3600, 1, 6001, "3|", "0", 0).ToArray(), "row 0, column FirstCheckList" },
        { "a guide row cut short", b => new TavGuidesTable().Init(b), new TableBytes(1).Int(10).Int(1).ToArray(), "row 0, column GuildText" },
    };

    /// <summary>
    /// Rows are numbered from 0, so "row 1" is the second one. Errors found in a cell's content are
    /// located like truncated cells: "1|x" in the second item row is reported at Coefficient.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCells))]
    public void A_damaged_cell_is_named_by_its_row_and_column(string why, Action<byte[]> load, byte[] file, string where)
    {
        var e = Assert.Throws<TavFormatException>(() => load(file));
        // The location must open the message and be followed by a colon and a space, so a longer
        // column name with the same beginning does not pass.
        Assert.True(e.Message.StartsWith(where + ": ", StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void A_damaged_file_leaves_the_rows_read_before()
    {
        var t = new TavTipsTable();
        t.Init(new TableBytes(2).Row(7, 70).Row(8, 80).ToArray());
        // Both damaged files begin with a good row (1, 10) and fail in the second, one on a
        // repeated id and one on a cut cell. Finding 7 and 8 afterwards shows that a partly read
        // file does not reach the table's lookups.
        Assert.Throws<TavFormatException>(() => t.Init(new TableBytes(2).Row(1, 10).Row(1, 20).ToArray()));
        Assert.Throws<TavFormatException>(() => t.Init(new TableBytes(2).Row(1, 10).Int(2).ToArray()));
        Assert.Equal(new[] { 7, 8 }, t.Select(r => r.ID));
        Assert.Equal(80, t.GetDataByID(8)!.NameID);
        Assert.Equal(2, t.RowNum);

        // The guide table accepts repeated ids, unlike the Tips table, so its failed load is
        // checked separately.
        var guides = new TavGuidesTable { new TavGuidesRow { ID = 5 } };
        Assert.Throws<TavFormatException>(() => guides.Init(new TableBytes(1).Int(10).ToArray()));
        Assert.Equal(5, guides.GetDataByRow(0)!.ID);
    }

    [Fact]
    public void A_table_built_from_rows_answers_as_a_loaded_one()
    {
        // The collection initializer calls Add once per row, in order, so positions follow the
        // order written here.
        var t = new TavTipsTable { new TavTipsRow { ID = 7, NameID = 70 }, new TavTipsRow { ID = 3, NameID = 30 } };
        Assert.Equal(2, t.RowNum);
        Assert.Equal(3, t.GetDataByRow(1)!.ID);
        Assert.Equal(70, t.GetDataByID(7)!.NameID);
        // Add refuses a repeated id with the same exception type a damaged file gives; replacing a
        // row takes Put.
        Assert.Throws<TavFormatException>(() => t.Add(new TavTipsRow { ID = 7 }));

        // Put replaces a row in its place and adds a new id after the last.
        t.Put(new TavTipsRow { ID = 7, NameID = 71 });
        t.Put(new TavTipsRow { ID = 9, NameID = 90 });
        // Id 7 keeps position 0 with its new value 71, and id 9 lands at position 2, so positions
        // held by callers survive a replacement.
        Assert.Equal(new[] { (7, 71), (3, 30), (9, 90) }, t.Select(r => (r.ID, r.NameID)));
        Assert.Equal(3, t.RowNum);
    }

    [Fact]
    public void A_layout_starts_with_the_id_and_names_each_column_once()
    {
        // The first column must be an int named ID: this line breaks the rule by name, the next by
        // type, and the third repeats NameID. They fail while the layout is being built, before a
        // file is read.
        Assert.Throws<InvalidOperationException>(() => new TavLayout<TavTipsRow>("TavTips").Int("NameID", static (r, v) => r.NameID = v));
        Assert.Throws<InvalidOperationException>(() => new TavLayout<TavTipsRow>("TavTips").Text("ID", static (_, _) => { }));
        Assert.Throws<InvalidOperationException>(() => new TavLayout<TavTipsRow>("TavTips")
            .Int("ID", static (r, v) => r.ID = v).Int("NameID", static (r, v) => r.NameID = v).Int("NameID", static (r, v) => r.NameID = v));
    }

    [Fact]
    public void The_guide_table_keeps_rows_with_equal_ids()
    {
        // Seventeen values in column order; the id and the fifth value, read back as NextGuild,
        // are what the checks below rely on.
        object[] Guide(int id, int next) => new object[] { id, 1, 500, 1, next, 2f, 0f, 0, 1, "Btn", 0, 0, id, 0f, 0f, 0, "0" };
        var file = new TableBytes(3).Row(Guide(10, 11)).Row(Guide(11, 0)).Row(Guide(10, 12)).ToArray();
        var t = new TavGuidesTable();
        t.Init(file);

        Assert.Equal(3, t.RowNum);
        // With ids 10, 11, 10, a lookup by id returns the first match; the later row 10 is reached
        // by position alone.
        Assert.Same(t.GetDataByRow(0), t.GetDataByID(10));
        Assert.Equal(12, t.GetDataByRow(2)!.NextGuild);
        Assert.Equal(0, t.OfIndex(10));
        Assert.Equal(1, t.OfIndex(11));
        // OfIndex answers a miss with -1, which GetDataByRow in turn treats as out of range.
        Assert.Equal(-1, t.OfIndex(99));
        Assert.Null(t.GetDataByRow(3));

        // The guide flow rewrites the copy; the file's value underneath stays.
        var row = t.GetDataByID(10)!;
        row.NextGuild = 99;
        // Through TavGuideRow the value is still 11 although the row was set to 99, so the type of
        // the reference decides which value is read. Code that needs the rewritten step must hold
        // a TavGuidesRow.
        Assert.Equal(11, ((TavGuideRow)row).NextGuild);
    }

    [Fact]
    public void Item_lists_are_parsed_at_load()
    {
        // In these columns ";" separates groups and "|" the numbers within one, while a lone "0"
        // stands for no list: row 1 gives an empty Content, row 2 the groups [1001, 5] and [1002,
        // 10].
        var file = new TableBytes(3)
            .Row(1, 1, 6, "i", 0, "0", "0", 0f, 0)
            .Row(2, 2, 6, "i", 0, "1001|5;1002|10", "1|2;3|4", 0.5f, 0)
            .Row(3, 3, 8, "i", 0, "1001", "0", 0f, 0)
            .ToArray();
        var t = new TavItemsTable();
        t.Init(file);

        Assert.Empty(t.GetDataByID(1)!.Content);
        Assert.Equal(new[] { new List<int> { 1001, 5 }, new List<int> { 1002, 10 } }, t.GetDataByID(2)!.Content);
        Assert.Equal(new[] { new List<int> { 3, 4 } }, t.GetDataByID(2)!.Coefficient.Skip(1));
        // A single number without separators is a valid group of one.
        Assert.Equal(new[] { new List<int> { 1001 } }, t.GetDataByRow(2)!.Content);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1001|")]
    [InlineData("1001|x")]
    [InlineData("1001;;5")]
    public void A_malformed_item_list_fails_the_load(string content)
    {
        // Empty text is an error, not an empty list; that is spelled "0". A trailing "|" and a
        // doubled ";" fail because they leave a part without a number.
        var file = new TableBytes(1).Row(1, 1, 6, "i", 0, content, "0", 0f, 0).ToArray();
        Assert.Throws<TavFormatException>(() => new TavItemsTable().Init(file));
    }

    [Fact]
    public void Time_gift_check_lists_are_parsed_at_load()
    {
        // Check lists have one level, split on "|". Blanks around a number are accepted, so " 4 |
        // -2 " gives 4 and -2, and "0" again means an empty list.
        var file = new TableBytes(2)
            .Row(1, 0, 0, 0, 5001, 7, 3, 3600, 1, 6001, "3|7|15", "0", 0)
            .Row(2, 0, 0, 1, 5002, 7, 3, 3600, 1, 6002, "0", " 4 | -2 ", 0)
            .ToArray();
        var t = new TavShopTimeGiftsTable();
        t.Init(file);
        Assert.Equal(new[] { 3, 7, 15 }, t.GetDataByID(1)!.FirstCheckList);
        Assert.Empty(t.GetDataByID(1)!.SpaceCheckList);
        Assert.Equal(new[] { 4, -2 }, t.GetDataByRow(1)!.SpaceCheckList);
    }
}

public class TavListParserTests
{
    /// <summary>
    /// Unlike the item and check lists, "0" here is a real element and gives an array holding 0.
    /// Surrounding blanks and a leading plus or minus sign are accepted.
    /// </summary>
    [Theory]
    [InlineData("5,10,20", new[] { 5, 10, 20 })]
    [InlineData("0", new[] { 0 })]
    [InlineData(" -3 ,+4", new[] { -3, 4 })]
    public void String2IntArray_reads_comma_lists(string text, int[] expected) =>
        Assert.Equal(expected, TavUtil.String2IntArray(text));

    /// <summary>
    /// The cases are an empty part, a fraction, and a number beyond the int maximum of
    /// 2,147,483,647, which must fail rather than wrap round.
    /// </summary>
    [Theory]
    [InlineData("5,,6")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public void String2IntArray_rejects_what_is_not_a_whole_number(string text) =>
        Assert.Throws<TavFormatException>(() => TavUtil.String2IntArray(text));

    [Fact]
    public void StringToList_appends_to_the_given_list()
    {
        // The list is not cleared, so the 1 stays in front; a caller that reuses a list has to
        // empty it first.
        var list = new List<int> { 1 };
        TavManager.StringToList("2|3", list);
        Assert.Equal(new[] { 1, 2, 3 }, list);

        var lists = new List<List<int>>();
        // The list's type selects the overload: List<int> takes a flat "|" list, List<List<int>>
        // also splits on ";" and adds one inner list per group.
        TavManager.StringToList("1|2;3", lists);
        Assert.Equal(2, lists.Count);
        Assert.Equal(new[] { 3 }, lists[1]);
    }
}
