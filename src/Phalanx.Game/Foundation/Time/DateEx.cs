using System.Globalization;

namespace Phalanx.Game.Foundation.Time;

/// <summary>
/// Calendar time of the meta game. Second and millisecond counts are true Unix time (UTC); days, week days
/// and midnights are those of the local zone <see cref="Zone"/>, so a day is 23 or 25 hours long across a
/// daylight-saving change and still starts at local midnight. "Now" follows the server clock once it is
/// known, the device clock <see cref="Clock"/> before. Tests fix both the clock and the zone.
/// </summary>
public static class DateEx
{
    public const string fmt_yyyy_MM_dd_HH_mm_ss = "yyyy-MM-dd HH:mm:ss";
    public const string fmt_yyyy_MM_dd_HH_mm_ss_fname = "yyyyMMdd_HHmmss";
    public const string fmt_MM_dd_HH_mm = "MM-dd HH:mm";
    public const string fmt_yyyy_MM_dd = "yyyy-MM-dd";
    public const string fmt_yyyyMMdd = "yyyyMMdd";
    public const string fmt_yyyyMMddHHmm = "yyyyMMddHHmm";
    public const string fmt_HH_mm_ss = "HH:mm:ss";

    public const long TIME_MILLISECOND = 1;
    public const long TIME_SECOND = 1000;
    public const long TIME_MINUTE = 60000;
    public const long TIME_HOUR = 3600000;
    public const long TIME_DAY = 86400000;
    public const long TIME_WEEK = 604800000;
    public const long TIME_YEAR = 31536000000;

    public const long TIME_SECOND_SC = 1;
    public const long TIME_MINUTE_SC = 60;
    public const long TIME_HOUR_SC = 3600;
    public const long TIME_DAY_SC = 86400;
    public const long TIME_WEEK_SC = 604800;
    public const long TIME_YEAR_SC = 31536000;

    private static readonly Func<DateTimeOffset> DeviceClock = static () => DateTimeOffset.UtcNow;

    private sealed class Device
    {
        public Func<DateTimeOffset> Clock = DeviceClock;
        public TimeZoneInfo Zone = TimeZoneInfo.Local;
    }

    private static readonly Phalanx.Host.Scene.HostState<Device> device = new(machine: true);

    /// <summary>The device clock.</summary>
    public static Func<DateTimeOffset> Clock
    {
        get => device.Value.Clock;
        set => device.Value.Clock = value;
    }

    /// <summary>Back to the device clock and zone (tests that fixed them).</summary>
    public static void UseDeviceClock()
    {
        Clock = DeviceClock;
        Zone = TimeZoneInfo.Local;
    }

    /// <summary>The zone whose midnights start the days.</summary>
    public static TimeZoneInfo Zone
    {
        get => device.Value.Zone;
        set => device.Value.Zone = value;
    }

    /// <summary>Unix milliseconds of "now": the server clock when the updater holds one, else the device clock.</summary>
    public static long NowMilliseconds
    {
        get
        {
            // Asks the slot first so a scene without an updater is not searched on every read.
            var updater = TimeStampUpdater.IsOnDestroy() ? TimeStampUpdater.Inst : null;
            if (updater != null && updater.UseServerStamp) return updater.ServerStampMilliseconds;
            return Clock().ToUnixTimeMilliseconds();
        }
    }

    /// <summary>"Now" as a local wall-clock value of <see cref="Zone"/>.</summary>
    public static DateTime dateNow => ToLocal(NowMilliseconds);

    public static long Now => FloorDiv(NowMilliseconds, 1000);

    public static long CurMilliTimeStamp() => NowMilliseconds;

    public static long NowDay0 => MidnightOf(dateNow.Date);

    public static long NextDays(int day) => MidnightOf(dateNow.Date.AddDays(Math.Max(0, day)));

    public static long NextDay0 => NextDays(1);

    public static long NextDay => Now + TIME_DAY_SC;

    /// <summary>The midnight that starts the next <paramref name="day"/>; today itself unless <paramref name="igronToday"/>.</summary>
    public static long NextWeekDay(DayOfWeek day, bool igronToday)
    {
        var today = (int)dateNow.DayOfWeek;
        var wanted = (int)day;
        if (today == wanted) return igronToday ? NextDays(7) : NowDay0;
        if (today == 0) today = 7;
        if (wanted == 0) wanted = 7;
        return NextDays((wanted < today ? wanted + 7 : wanted) - today);
    }

    public static int NowDayMonthSt() => dateNow.Day;

    /// <summary>Sunday 0 to Saturday 6.</summary>
    public static int NowDayWeek() => (int)dateNow.DayOfWeek;

    /// <summary>100 ns steps since 1601-01-01 UTC.</summary>
    public static long NowFileTime => DateTimeOffset.FromUnixTimeMilliseconds(NowMilliseconds).ToFileTime();

    public static long NowFileTimeMS => NowFileTime / 10000;

    public static string Format(string fmt) => Format(dateNow, fmt);

    public static string Format(DateTime d, string fmt) => d.ToString(fmt, CultureInfo.InvariantCulture);

    public static string NowString() => Format(fmt_yyyy_MM_dd_HH_mm_ss);

    /// <summary>Local wall-clock value of a Unix millisecond count.</summary>
    public static DateTime ToLocal(long unixMilliseconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds), Zone).DateTime;

    /// <summary>
    /// Unix seconds of the first moment of a local date: its midnight, or the end of the gap when the
    /// clocks jump forward over midnight.
    /// </summary>
    public static long MidnightOf(DateTime localDate)
    {
        var midnight = DateTime.SpecifyKind(localDate.Date, DateTimeKind.Unspecified);
        return LocalToUnixSeconds(midnight);
    }

    /// <summary>The local calendar day of a second count, as days since 1970-01-01.</summary>
    public static long DayNumber(long unixSeconds) =>
        (long)(ToLocal(unixSeconds * 1000).Date - DateTime.UnixEpoch.Date).TotalDays;

    /// <summary>Unix seconds of a local wall-clock value; an ambiguous hour takes its first occurrence.</summary>
    public static long LocalToUnixSeconds(DateTime local)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // The offsets in force a day either side bound every offset the zone can take around this moment.
        var before = Zone.GetUtcOffset(DateTime.SpecifyKind(local.AddDays(-1), DateTimeKind.Unspecified));
        var after = Zone.GetUtcOffset(DateTime.SpecifyKind(local.AddDays(1), DateTimeKind.Unspecified));
        long best = long.MaxValue;
        foreach (var offset in new[] { before, after, Zone.BaseUtcOffset })
        {
            var utc = new DateTimeOffset(local, offset);
            if (TimeZoneInfo.ConvertTime(utc, Zone).DateTime == local) best = Math.Min(best, utc.ToUnixTimeSeconds());
        }
        if (best != long.MaxValue) return best;
        // Inside a forward gap: the moment the clocks jump, which the offset before the gap places at this time.
        return new DateTimeOffset(local, before).ToUnixTimeSeconds();
    }

    /// <summary>Days, hours, minutes, seconds and milliseconds of a duration; 0 or less is all milliseconds.</summary>
    public static int[] GetTimeArray(long ms)
    {
        if (ms <= 0) return new[] { 0, 0, 0, 0, (int)Math.Max(ms, int.MinValue) };
        return new[]
        {
            (int)(ms / TIME_DAY), (int)(ms % TIME_DAY / TIME_HOUR), (int)(ms % TIME_HOUR / TIME_MINUTE),
            (int)(ms % TIME_MINUTE / TIME_SECOND), (int)(ms % TIME_SECOND),
        };
    }

    /// <summary>Hours within the day, minutes and seconds of a duration in milliseconds.</summary>
    public static string ToHHMMSS(long ms)
    {
        var a = GetTimeArray(ms);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", a[1], a[2], a[3]);
    }

    public static string ToMMSS(long ms)
    {
        var a = GetTimeArray(ms);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}", a[2], a[3]);
    }

    /// <summary>Whole days fold into the hours, so 25 hours reads 25:00:00.</summary>
    public static string ToHHMMSBySec(long s)
    {
        var a = GetTimeArray(s * 1000);
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", a[0] * 24 + a[1], a[2], a[3]);
    }

    /// <summary>Hours (when any), minutes and seconds, each with its unit word; whole days are dropped.</summary>
    public static string ToHHMMSSBySec(long s)
    {
        var a = GetTimeArray(s * 1000);
        var text = a[1] > 0 ? D2(a[1]) + Language(446) : "";
        return text + D2(a[2]) + Language(447) + D2(a[3]) + Language(448);
    }

    /// <summary>Days (when any), hours and minutes, each with its unit word.</summary>
    public static string ToDDHHMMBySec(long s)
    {
        var a = GetTimeArray(s * 1000);
        var text = a[0] > 0 ? D2(a[0]) + Language(431) : "";
        return text + D2(a[1]) + Language(446) + D2(a[2]) + Language(447);
    }

    private static string D2(int v) => v.ToString("d2", CultureInfo.InvariantCulture);

    private static string Language(int id) => Ui.UIManager.GetLanguage(id);

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
