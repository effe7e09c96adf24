// Stand-ins for the foundation services this folder needs, until they land. Nothing outside the
// progression code and the SDK front (App/Sdk) uses this namespace.
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Progression.Pending;
/// <summary>
/// The bus of named events, three payload kinds apart. A raise calls the list as it stood when the
/// raise began: callbacks removed meanwhile still run, callbacks added meanwhile wait for the next raise.
/// </summary>
// TODO(#2): the foundation's event bus replaces this stand-in.
public class EventHelper : NormalSingleton<EventHelper>
{
    public readonly Dictionary<string, List<Action>> mEvent0s = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<object>>> mEvent1s = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<object[]>>> mEvent2s = new(StringComparer.Ordinal);

    public void Add(string aEventName, Action aEvent) => AddTo(mEvent0s, aEventName, aEvent);
    public void Add(string aEventName, Action<object> aEvent) => AddTo(mEvent1s, aEventName, aEvent);
    public void Add(string aEventName, Action<object[]> aEvent) => AddTo(mEvent2s, aEventName, aEvent);

    public void Remove(string aEventName, Action aEvent) => RemoveFrom(mEvent0s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object> aEvent) => RemoveFrom(mEvent1s, aEventName, aEvent);
    public void Remove(string aEventName, Action<object[]> aEvent) => RemoveFrom(mEvent2s, aEventName, aEvent);

    public void On(string aEventName)
    {
        if (mEvent0s.TryGetValue(aEventName, out var list) && list.Count > 0)
            foreach (var cb in list.ToArray()) cb();
    }

    public void On(string aEventName, object arg)
    {
        if (mEvent1s.TryGetValue(aEventName, out var list) && list.Count > 0)
            foreach (var cb in list.ToArray()) cb(arg);
    }

    public void On(string aEventName, object[] args)
    {
        if (mEvent2s.TryGetValue(aEventName, out var list) && list.Count > 0)
            foreach (var cb in list.ToArray()) cb(args);
    }

    private static void AddTo<T>(Dictionary<string, List<T>> map, string name, T cb)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<T>();
        list.Add(cb);
    }

    private static void RemoveFrom<T>(Dictionary<string, List<T>> map, string name, T cb) where T : Delegate
    {
        if (!map.TryGetValue(name, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Equals(cb)) { list.RemoveAt(i); return; }
        }
    }
}
/// <summary>
/// The calendar clock of the meta game. Second counts are true Unix seconds; days and midnights are
/// those of the local zone, so they stay right across daylight-saving changes. Tests fix both
/// <see cref="Clock"/> and <see cref="Zone"/>.
/// </summary>
// TODO(#2): the foundation's clock (server time, formatting, the day-change dispatcher) replaces this stand-in.
public static class DateEx
{
    public const long TIME_DAY_SC = 86400;

    /// <summary>The source of "now".</summary>
    public static Func<DateTimeOffset> Clock = () => DateTimeOffset.UtcNow;

    /// <summary>The zone whose midnights start the days.</summary>
    public static TimeZoneInfo Zone = TimeZoneInfo.Local;

    public static DateTimeOffset dateNow => Clock();

    public static long Now => dateNow.ToUnixTimeSeconds();

    public static long CurMilliTimeStamp() => dateNow.ToUnixTimeMilliseconds();

    private static DateTime LocalDate(long unixSeconds) =>
        TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds), Zone).DateTime.Date;

    private static DateTime LocalToday => TimeZoneInfo.ConvertTime(dateNow, Zone).DateTime;

    /// <summary>Unix seconds of the first valid moment of a local date (midnight, or just after a gap).</summary>
    public static long MidnightOf(DateTime localDate)
    {
        var t = DateTime.SpecifyKind(localDate.Date, DateTimeKind.Unspecified);
        while (Zone.IsInvalidTime(t)) t = t.AddMinutes(30);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(t, Zone)).ToUnixTimeSeconds();
    }

    public static long NowDay0 => MidnightOf(LocalToday.Date);

    public static long NextDays(int day) => MidnightOf(LocalToday.Date.AddDays(Math.Max(0, day)));

    public static long NextDay0 => NextDays(1);

    public static int NowDayMonthSt() => LocalToday.Day;

    /// <summary>Sunday 0 to Saturday 6.</summary>
    public static int NowDayWeek() => (int)LocalToday.DayOfWeek;

    /// <summary>The local calendar day of a second count, as days since 1970-01-01.</summary>
    public static long DayNumber(long unixSeconds) => (long)(LocalDate(unixSeconds) - DateTime.UnixEpoch.Date).TotalDays;

    /// <summary>Days, hours, minutes, seconds and milliseconds of a duration.</summary>
    public static int[] GetTimeArray(long ms)
    {
        if (ms <= 0) return new[] { 0, 0, 0, 0, (int)ms };
        return new[]
        {
            (int)(ms / 86400000), (int)(ms % 86400000 / 3600000), (int)(ms % 3600000 / 60000), (int)(ms % 60000 / 1000), (int)(ms % 1000),
        };
    }
}
