using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Upgrades;

/// <summary>Shared pieces of the hero, soldier and skill managers.</summary>
internal static class Progress
{
    public static int Fragments(int itemId) => ItemMGR.Inst.Items[itemId];

    public static int Coins => ItemMGR.Inst.Items[Player.CoinID];

    /// <summary>
    /// The highest star count the star rows can draw; stars stop there. Without colour rows in the
    /// tuning there is no such row limit.
    /// </summary>
    public static int MaxQuality
    {
        get
        {
            var c = CommonData.Instance;
            int steps = c.UpStarFrameColor.Length + c.UpStarStarColor.Length - 1;
            return steps <= 0 ? int.MaxValue : c.UpStarMax * steps;
        }
    }

    /// <summary>A cost is never negative, whatever the table says.</summary>
    public static int Cost(double value) => value <= 0 ? 0 : value >= int.MaxValue ? int.MaxValue : (int)Math.Ceiling(value);

    /// <summary>"[1,2,3]" or "1,2,3"; "0" is no list; unreadable pieces read 0.</summary>
    public static int[] BracketList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Trim() == "0") return Array.Empty<int>();
        var t = text.Trim();
        if (t.StartsWith('[')) t = t[1..];
        if (t.EndsWith(']')) t = t[..^1];
        return t.Split(',').Select(p => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0).ToArray();
    }

    /// <summary>
    /// The lacking-item pick of the time-limited gifts: two passes of triangular probing from a random
    /// start, first over entries not owned (skipping the check list), then over owned ones. A result
    /// other than <paramref name="aLastID"/> wins at once; the last offer is the fallback; 0 when none.
    /// </summary>
    public static int CheckLack(int n, Random random, List<int>? aCheckList, int aLastID,
        Func<int, (int FragmentItem, bool Owned, bool LacksUnlock, bool LacksUp, int Result)?> rowAt)
    {
        int remembered = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            if (n == 0) break;
            long s = random.Next(n);
            for (int i = 0; i < n; i++)
            {
                s += i;
                var r = rowAt((int)(s % n));
                if (r == null) continue;
                var (frag, owned, lacksUnlock, lacksUp, result) = r.Value;
                bool qualifies = pass == 0
                    ? (aCheckList == null || !aCheckList.Contains(frag)) && !owned && lacksUnlock
                    : owned && lacksUp;
                if (!qualifies) continue;
                if (result != aLastID) return result;
                remembered = result;
            }
        }
        return remembered;
    }
}
