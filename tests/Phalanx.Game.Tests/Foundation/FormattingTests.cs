/*
 * Pins the text forms of numbers and durations, and the reading of bracketed lists, as tables of
 * input and expected output. The number tests depend on the static LogicTool.uniData, which the
 * constructor fills and Dispose resets to null. xUnit does both around each case, so a test may
 * change the field without affecting the next one. The clock helpers differ in their input unit
 * and in which larger units they drop, so their tables are not interchangeable.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Game.Tests.Foundation;

public sealed class FormattingTests : IDisposable
{
    /// <summary>
    /// The index is the number of thousand groups: 1e18 is 1000 to the 6th and takes "E", 1e21
    /// takes "AC" at index 7. Moving an entry changes the expected texts.
    /// </summary>
    private static readonly string[] Suffixes =
        { "", "K", "M", "B", "T", "P", "E", "AC", "AD", "AE", "AF", "AG", "AH", "AI", "AJ", "AK", "AL", "AM" };

    public FormattingTests() => LogicTool.uniData = Suffixes;

    public void Dispose() => LogicTool.uniData = null;

    /// <summary>
    /// The two expected texts differ only where a suffix is used: FormatNumber drops a zero tenth
    /// (1K), FormatNumber2 keeps it (1.0K). Without a suffix both drop it, as 12.04 shows. 999.96
    /// already counts as a full thousand, while 999.94 does not.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(5, "5", "5")]
    [InlineData(12, "12", "12")]
    [InlineData(12.34, "12.3", "12.3")]
    [InlineData(12.04, "12", "12")]
    [InlineData(999.94, "999.9", "999.9")]
    [InlineData(999.96, "1K", "1.0K")]
    [InlineData(1000, "1K", "1.0K")]
    [InlineData(1050, "1K", "1.0K")]
    [InlineData(1100, "1.1K", "1.1K")]
    [InlineData(1234, "1.2K", "1.2K")]
    [InlineData(1999.6, "2K", "2.0K")]
    [InlineData(123456, "123.4K", "123.4K")] // cut, not rounded
    [InlineData(1234567, "1.2M", "1.2M")]
    [InlineData(1e18, "1E", "1.0E")]
    [InlineData(1e21, "1AC", "1.0AC")]
    public void Short_numbers_carry_the_suffix_of_their_thousand_groups(double n, string text, string text2)
    {
        Assert.Equal(text, LogicTool.FormatNumber(n));
        Assert.Equal(text2, LogicTool.FormatNumber2(n));
    }

    [Fact]
    public void Before_the_suffixes_are_set_up_a_large_number_falls_back_to_its_plain_text_with_an_error_line()
    {
        LogicTool.uniData = null;
        var errors = new List<string>();
        void Sink(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        HostLog.AddSink(Sink);
        try
        {
            // Only this call needs a suffix and so logs an error; 12.34 is below a thousand, which
            // is why a single error line is expected.
            Assert.Equal("1234", LogicTool.FormatNumber(1234L));
            Assert.Equal("12.3", LogicTool.FormatNumber(12.34));
        }
        finally
        {
            // HostLog is static, so a sink left behind would go on collecting lines from other
            // tests.
            HostLog.RemoveSink(Sink);
        }
        Assert.Single(errors);
    }

    [Theory]
    [InlineData(0.0, "00:00")]
    [InlineData(65.0, "01:05")]
    [InlineData(599.9, "09:59")]
    [InlineData(6000.0, "100:00")]
    public void Clock_texts_are_minutes_and_seconds_without_a_cap(double seconds, string text) =>
        Assert.Equal(text, LogicTool.FormatTimeMS(seconds));

    /// <summary>
    /// 90061001 ms is one day, hour, minute, second and millisecond, so each slot of the array
    /// shows its place. ToMMSS also drops the hours: 3600000 gives 00:00. A negative input stays
    /// visible in the array, but the clock texts show zero.
    /// </summary>
    [Theory]
    [InlineData(3600000L, "0,1,0,0,0", "01:00:00", "00:00")]
    [InlineData(90061001L, "1,1,1,1,1", "01:01:01", "01:01")]
    [InlineData(90000000L, "1,1,0,0,0", "01:00:00", "00:00")] // 25 hours: whole days are dropped
    [InlineData(0L, "0,0,0,0,0", "00:00:00", "00:00")]
    [InlineData(-5L, "0,0,0,0,-5", "00:00:00", "00:00")]
    public void Durations_split_into_days_hours_minutes_seconds_and_milliseconds(long ms, string parts, string hhmmss, string mmss)
    {
        Assert.Equal(parts, string.Join(",", DateEx.GetTimeArray(ms)));
        Assert.Equal(hhmmss, DateEx.ToHHMMSS(ms));
        Assert.Equal(mmss, DateEx.ToMMSS(ms));
    }

    [Fact]
    public void Seconds_fold_whole_days_into_the_hours()
    {
        // The same 25 hours come out as 01:00:00 from ToHHMMSS, which takes milliseconds and drops
        // the day.
        Assert.Equal("25:00:00", DateEx.ToHHMMSBySec(25 * 3600));
        Assert.Equal("00:00:59", DateEx.ToHHMMSBySec(59));
    }

    [Theory]
    [InlineData(0L, "00:00", "00:00", "00:00:00")]
    [InlineData(59L, "59:00", "00:59", "00:00:59")]
    [InlineData(125L, "02:05", "00:02", "00:02:05")]
    [InlineData(3725L, "02:05", "01:02", "01:02:05")]
    [InlineData(90061L, "01:01", "01:01", "01:01:01")]
    public void Utility_clock_texts_drop_what_is_above_their_largest_unit(long s, string ms, string hm, string hms)
    {
        Assert.Equal(ms, UtilityTool.FormatTimeMS(s));
        Assert.Equal(hm, UtilityTool.FormatTimeHM(s));
        Assert.Equal(hms, UtilityTool.FormatTimeHMS(s));
    }

    /// <summary>
    /// The smaller unit is shown even at zero (1h0m), and whatever lies below it is cut: 3725 loses
    /// its 5 seconds. Under a minute only seconds remain.
    /// </summary>
    [Theory]
    [InlineData(3725, "1h2m")]
    [InlineData(3600, "1h0m")]
    [InlineData(125, "2m5s")]
    [InlineData(60, "1m0s")]
    [InlineData(59, "59s")]
    [InlineData(0, "0s")]
    public void Compact_durations_use_the_two_largest_units(int s, string text) =>
        Assert.Equal(text, UtilityTool.FormatTimeHMS2(s));

    /// <summary>
    /// Brackets are optional and spaces around a number are accepted. An empty pair holds one empty
    /// piece, which reads as 0, so the result has one element and is not empty.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "1,2,3")]
    [InlineData("1,2,3", "1,2,3")]
    [InlineData("[5]", "5")]
    [InlineData("[]", "0")]
    [InlineData("[1,x,3]", "1,0,3")]
    [InlineData("[ -4 , 7]", "-4,7")]
    public void Bracket_lists_read_as_ints_with_unreadable_pieces_as_zero(string cell, string ints)
    {
        LogicTool.StringToArray(cell, out int[]? values);
        Assert.Equal(ints, string.Join(",", values!));
    }

    [Fact]
    public void The_empty_list_mark_gives_no_list()
    {
        // A bare 0 yields null instead of an array holding zero, so callers must be ready for
        // null.
        LogicTool.StringToArray("0", out int[]? values);
        Assert.Null(values);
        Assert.Null(LogicTool.StringToArray("0"));
        // The string overload strips the brackets but keeps the space in " b"; it does not trim
        // its pieces.
        Assert.Equal(new[] { "1", " b" }, LogicTool.StringToArray("[1, b]"));
    }
}
