using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The pieces of a whole power's short text with its decimal kept (what the power wheels show), read from the
/// number: the leading digits, the one kept decimal and the thousands suffix. Only the common case is read here
/// (a power of zero or more, one kept decimal, suffixes set up); anything else goes through the text itself.
/// </summary>
internal readonly struct PowerDigits
{
    public readonly int Lead;      // the digits before the point (at most three)
    public readonly int Count;     // how many of them
    public readonly bool HasPoint;
    public readonly int Decimal;
    public readonly string Suffix;

    private PowerDigits(int lead, int count, bool hasPoint, int dec, string suffix)
    {
        Lead = lead; Count = count; HasPoint = hasPoint; Decimal = dec; Suffix = suffix;
    }

    /// <summary>The k-th leading digit from the left.</summary>
    public int Digit(int k)
    {
        var v = Lead;
        for (int i = Count - 1; i > k; i--) v /= 10;
        return v % 10;
    }

    public static bool TryRead(int power, out PowerDigits d)
    {
        d = default;
        if (power < 0 || LogicTool.KeepBit != 1) return false;
        if (power < 1000)
        {
            d = new PowerDigits(power, power < 10 ? 1 : power < 100 ? 2 : 3, false, 0, "");
            return true;
        }
        var suffixes = LogicTool.uniData;
        var digits = 4;
        for (var v = power / 10000; v > 0; v /= 10) digits++;
        var groups = (digits - 1) / 3;
        if (suffixes == null || groups >= suffixes.Length) return false;
        var unit = 1;
        for (int i = 0; i < 3 * groups; i++) unit *= 10;
        var lead = power / unit;
        d = new PowerDigits(lead, lead < 10 ? 1 : lead < 100 ? 2 : 3, true, power / (unit / 10) % 10, suffixes[groups]);
        return true;
    }
}
