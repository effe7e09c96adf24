/*
 * Checks that random streams repeat for a given seed, keep to their ranges and do not disturb one
 * another. Most tests use a RandomStream of their own with a fixed seed, so their results do not
 * vary between runs. The last one uses the shared RandomStreams and seeds them before each
 * sequence.
 */
using Phalanx.Host.Randomness;

namespace Phalanx.Host.Tests.Randomness;

public class RandomStreamTests
{
    [Fact]
    public void A_seed_gives_the_same_sequence_and_another_seed_a_different_one()
    {
        var a = new RandomStream(7);
        var b = new RandomStream(7);
        var c = new RandomStream(8);
        // ToArray draws the numbers now and keeps them; a lazy sequence would draw fresh ones each
        // time it was read.
        var seqA = Enumerable.Range(0, 16).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 16).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 16).Select(_ => c.NextUInt()));
        a.Reseed(7);
        Assert.Equal(seqA[0], a.NextUInt());
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    public void Int_ranges_stay_below_the_upper_bound_and_reach_every_value(int min, int max)
    {
        var r = new RandomStream(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The widest range, -3 to 4, has seven values, so 2000 draws are ample to meet them all.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void Empty_ranges_and_float_ranges_behave()
    {
        var r = new RandomStream(3);
        Assert.Equal(4, r.Range(4, 4));
        // An upper bound at or below the lower one gives the lower bound back.
        Assert.Equal(4, r.Range(4, 1));
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Range(-4f, 4f), -4f, 4f);
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
            Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        }
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Drawing_looks_leaves_the_rules_stream_alone()
    {
        RandomStreams.Seed(42);
        var quiet = Enumerable.Range(0, 8).Select(_ => RandomStreams.Rules.Range(0, 1000)).ToArray();
        RandomStreams.Seed(42);
        // A looks number is drawn before each rules number; if the two shared state, the rules
        // sequence would shift.
        var mixed = Enumerable.Range(0, 8).Select(_ => { RandomStreams.Looks.NextFloat(); return RandomStreams.Rules.Range(0, 1000); }).ToArray();
        Assert.Equal(quiet, mixed);
    }
}
