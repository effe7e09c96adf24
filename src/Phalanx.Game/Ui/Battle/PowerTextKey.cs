using Phalanx.Game.Foundation;

namespace Phalanx.Game.Ui;

/// <summary>
/// What a whole power value looks like in the short number texts, as a number: two powers with the same key read
/// the same (1234 and 1299 both read "1.2K"), so a power label is only rewritten when its text would change
/// instead of formatting a new string whenever a soldier is scratched.
/// </summary>
internal static class PowerTextKey
{
    /// <summary>No key: the caller formats the text every time.</summary>
    public const long None = long.MinValue;

    public static long Of(int power)
    {
        var keep = LogicTool.KeepBit;
        if (power < 0 || keep < 1 || keep > 3) return None;
        if (power < 1000) return power;
        var digits = 4;
        for (var v = power / 10000; v > 0; v /= 10) digits++;
        var groups = (digits - 1) / 3;
        var cut = 1L;
        for (int i = 0; i < 3 * groups - keep; i++) cut *= 10;
        // The thousand groups go above the bits of the kept digits, so 1.2K and 1.2M never share a key.
        return ((long)groups << 40) | (power / cut);
    }
}

/// <summary>A power label's last text: formats only when the power would read differently.</summary>
internal struct PowerTextCache
{
    private long key;
    private string[]? suffixes;
    private bool set;

    /// <summary>True when a label showing the last power would need a new text for <paramref name="power"/>.</summary>
    public bool Changes(int power)
    {
        var k = PowerTextKey.Of(power);
        // A language switch brings other suffixes: the text is rebuilt then too.
        if (set && k != PowerTextKey.None && k == key && ReferenceEquals(suffixes, LogicTool.uniData)) return false;
        set = k != PowerTextKey.None;
        key = k;
        suffixes = LogicTool.uniData;
        return true;
    }

    public void Forget() => set = false;
}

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
