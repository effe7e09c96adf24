/*
 * Checks that a RecentList of three keeps the newest items, oldest first, whether enumerated or
 * indexed, and hands back what it pushes out.
 */
using Phalanx.Host.Audio;

namespace Phalanx.Host.Tests.Audio;

public class RecentListTests
{
    [Theory]
    // items added to a list of three, the dropped ones in the order they left
    [InlineData(0, new int[0])]
    [InlineData(2, new int[0])]
    [InlineData(3, new int[0])]
    [InlineData(4, new[] { 0 })]
    [InlineData(8, new[] { 0, 1, 2, 3, 4 })]
    public void Keeps_the_latest_in_the_order_they_came_and_gives_back_each_that_leaves(int added, int[] droppedOnes)
    {
        var list = new RecentList<int>(3);
        var dropped = new List<int>();
        // With 8 added, 0 to 7, the list ends as 5, 6, 7. The first three calls of Add return
        // false; each later one gives its oldest item.
        for (int i = 0; i < added; i++)
            if (list.Add(i, out var d)) dropped.Add(d);

        var kept = Enumerable.Range(Math.Max(0, added - 3), Math.Min(added, 3)).ToArray();
        Assert.Equal(kept, list);
        Assert.Equal(kept, Enumerable.Range(0, list.Count).Select(i => list[i]));
        Assert.Equal(droppedOnes, dropped);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }
}
