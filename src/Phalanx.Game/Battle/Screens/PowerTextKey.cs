using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Screens;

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
