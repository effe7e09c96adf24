/*
 * Checks that the shortened power texts, their cache key and their split into digits agree with
 * one another. The constructor fills the static suffix list LogicTool.uniData, on which the digit
 * reading and the cache depend, and Dispose clears it, so a test may swap in another list for its
 * own duration. Two tests sweep the same number ranges and compare each result with the formatted
 * text; the others cover powers that are refused and the label cache.
 */
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tests.Ui.Hud;

public sealed class PowerTextKeyTests : IDisposable
{
    private static readonly string[] Suffixes = { "", "K", "M", "B", "T" };

    public PowerTextKeyTests() => LogicTool.uniData = Suffixes;

    public void Dispose() => LogicTool.uniData = null;

    // Runs of neighbours across the places where the short text changes shape: the thousand groups, the kept decimal,
    // a decimal of zero (dropped by one format, kept by the other) and a key bit pattern shared by two groups.
    public static TheoryData<int, int> Runs => new()
    {
        { 0, 1100 }, { 9_950, 10_100 }, { 99_800, 100_200 }, { 999_800, 1_001_200 }, { 1_099_000, 1_101_000 },
        { 12_390_000, 12_410_000 }, { 999_900_000, 1_000_100_000 }, { int.MaxValue - 500, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Two_powers_share_a_key_exactly_when_both_short_texts_read_the_same(int from, int to)
    {
        // Keeps a run to about 4000 samples: a span of 200,000 gives a step of 50, while a span
        // under 4000 divides to 0 and is raised to 1.
        var step = Math.Max(1, (to - from) / 4000);
        // The counter is a long because the last run ends at int.MaxValue, where an int would wrap
        // to a negative number and never pass the bound.
        for (long a = from; a + step <= to; a += step)
        {
            int x = (int)a, y = (int)(a + step);
            var same = LogicTool.FormatNumber(x) == LogicTool.FormatNumber(y) && LogicTool.FormatNumber2(x) == LogicTool.FormatNumber2(y);
            Assert.True(same == (PowerTextKey.Of(x) == PowerTextKey.Of(y)), $"{x} and {y}");
        }
        // Equal keys far apart in value would be a collision between groups.
        Assert.NotEqual(PowerTextKey.Of(1_200), PowerTextKey.Of(1_200_000));
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_wheel_digits_read_from_a_power_spell_its_text_with_the_decimal_kept(int from, int to)
    {
        var step = Math.Max(1, (to - from) / 4000);
        for (long a = from; a <= to; a += step)
        {
            var p = (int)a;
            Assert.True(PowerDigits.TryRead(p, out var d));
            var lead = string.Concat(Enumerable.Range(0, d.Count).Select(k => (char)('0' + d.Digit(k))));
            var text = d.HasPoint ? lead + "." + (char)('0' + d.Decimal) + d.Suffix : lead;
            Assert.Equal(LogicTool.FormatNumber2(p), text);
        }
    }

    [Fact]
    public void Powers_the_short_text_cannot_spell_are_left_to_the_text_itself()
    {
        Assert.False(PowerDigits.TryRead(-3, out _));
        // With two suffixes 999,999 still fits the K group, while 1,000,000 needs a third suffix
        // and is refused.
        LogicTool.uniData = new[] { "", "K" };
        Assert.False(PowerDigits.TryRead(1_000_000, out _));
        Assert.True(PowerDigits.TryRead(999_999, out _));
    }

    [Fact]
    public void A_label_is_rewritten_when_its_text_would_change_or_the_suffixes_do()
    {
        var cache = new PowerTextCache();
        Assert.True(cache.Changes(1234));
        Assert.False(cache.Changes(1299));
        Assert.True(cache.Changes(1300));
        LogicTool.uniData = new[] { "", "k", "m", "b", "t" };
        Assert.True(cache.Changes(1300));
        // A negative power is not remembered as a match, so asking twice reports a change both
        // times.
        Assert.True(cache.Changes(-5));
        Assert.True(cache.Changes(-5));
        cache.Forget();
        Assert.True(cache.Changes(1300));
    }
}
