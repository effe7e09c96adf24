using System.Globalization;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Storage;
using Phalanx.Game.Foundation.Time;

namespace Phalanx.Game.Foundation;

/// <summary>Short number texts, "mm:ss" clock texts, bracket lists from table cells and once-a-day flags.</summary>
public static class LogicTool
{
    /// <summary>Decimals kept in short number texts.</summary>
    public static int KeepBit = 1;

    private static readonly Phalanx.Host.Scene.HostSlot<string[]> suffixes = new();

    /// <summary>Suffix of each thousand group by the number of groups; filled by the UI set-up.</summary>
    public static string[]? uniData
    {
        get => suffixes.Value;
        set => suffixes.Value = value;
    }

    private static IPreferenceStore? Store => Progression.PersistenceHelper.Store;

    public static string FormatNumber(long _num) => FormatNumber((double)_num);

    /// <summary>1234 reads 1.2 plus the thousands suffix; a round result drops its ".0".</summary>
    public static string FormatNumber(double _num) => Format(_num, keepZero: false);

    /// <summary>As <see cref="FormatNumber(double)"/>, but always with its decimal (1000 reads 1.0 plus suffix).</summary>
    public static string FormatNumber2(double _num) => Format(_num, keepZero: true);

    private static string Format(double num, bool keepZero)
    {
        try
        {
            var t = Math.Round(num, KeepBit, MidpointRounding.AwayFromZero).ToString("F" + KeepBit, CultureInfo.InvariantCulture);
            var intPart = t.Substring(0, t.Length - (KeepBit + 1));
            var groups = (t.Length - 3) / 3;
            if (groups < 1 || intPart.TrimStart('-').Length <= 3)
            {
                return t.EndsWith("." + new string('0', KeepBit), StringComparison.Ordinal) ? intPart : t;
            }
            // Recount on the whole number: the decimals of T must not shift the group count.
            var whole = Math.Round(num, MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture);
            var digits = whole.TrimStart('-');
            groups = (digits.Length - 1) / 3;
            var suffixes = uniData ?? throw new InvalidOperationException("the number suffixes are not set up yet");
            if (groups >= suffixes.Length) throw new InvalidOperationException($"no suffix for {groups} thousand groups");
            var head = whole.Substring(0, whole.Length - 3 * groups);
            var kept = digits.Substring(digits.Length - 3 * groups, KeepBit);
            var text = !keepZero && kept.Trim('0').Length == 0 ? head : head + "." + kept;
            return text + suffixes[groups];
        }
        catch (Exception e)
        {
            HostLog.Error("FormatNumber failed: " + e.Message);
            return num.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"mm:ss"; the minutes are not capped (6000 s reads 100:00).</summary>
    public static string FormatTimeMS(double time)
    {
        var minutes = MathF.Floor((float)time / 60f);
        var seconds = MathF.Floor((float)time % 60f);
        return Two(minutes) + ":" + Two(seconds);
    }

    private static string Two(float v) => (v < 10f ? "0" : "") + ((long)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>"[1,2,3]" (or 1,2,3) as ints; "0" is no list; a piece that is no number reads 0.</summary>
    public static void StringToArray(string aStr, out int[]? aArray)
    {
        aArray = null;
        var pieces = StringToArray(aStr);
        if (pieces == null) return;
        aArray = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            aArray[i] = int.TryParse(pieces[i].Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    /// <summary>The pieces of a bracket list as texts, untouched; nothing for "0".</summary>
    public static string[]? StringToArray(string aStr)
    {
        if (aStr == null || aStr == "0") return null;
        return aStr.Replace("[", "").Replace("]", "").Split(',');
    }

    /// <summary>True when the flag was never set or was set on another local day.</summary>
    public static bool IsOneOpenFunc(string aName)
    {
        var stored = ReadStamp(aName);
        return stored == null || DateEx.DayNumber(stored.Value) != DateEx.DayNumber(DateEx.Now);
    }

    /// <summary>Marks the flag for today; the store is not asked to save.</summary>
    public static void SaveOneOpenFunc(string aName)
    {
        if (!IsOneOpenFunc(aName)) return;
        Store?.SetString(aName + "OpenFunc", DateEx.Now.ToString(CultureInfo.InvariantCulture));
    }

    private static long? ReadStamp(string aName)
    {
        var key = aName + "OpenFunc";
        if (Store == null || !Store.HasKey(key)) return null;
        return long.TryParse(Store.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
