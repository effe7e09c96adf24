/*
 * Converts between wall-clock times, UTC times and millisecond counts, taking the current instant
 * and the time zone from DateEx. Two counts exist: UTC ticks run from the Unix epoch, while local
 * ticks run from that same instant as the local wall clock showed it. The mixed conversions at the
 * end chain the simple ones, so a rule changed in one of those reaches them too.
 */
namespace Phalanx.Game.Foundation.Time;

/// <summary>Conversions between calendar values and millisecond counts since 1970-01-01 00:00 UTC.</summary>
public static class TicksTimeConvert
{
    public static readonly DateTime InitUTCTime = DateTime.UnixEpoch;
    public static readonly long InitUTCTicks = InitUTCTime.Ticks;

    /// <summary>The Unix epoch on the local wall clock (08:00 for a zone at UTC+8).</summary>
    public static DateTime InitLocalTime => UTCTime2LocalTime(InitUTCTime);

    public static long InitLocalTicks => InitLocalTime.Ticks;

    public static DateTime GetNowLocalTime() => DateEx.ToLocal(DateEx.Clock().ToUnixTimeMilliseconds());
    public static long GetNowLocalTicks() => LocalTime2LocalTicks(GetNowLocalTime());
    /// <summary>
    /// Subtracts the epoch's wall time, so the count equals Unix milliseconds only while the zone's
    /// offset is what it was in 1970. In a zone then at +1 and now at +2, it reads 3,600,000
    /// higher.
    /// </summary>
    public static long LocalTime2LocalTicks(DateTime t) => (t.Ticks - InitLocalTicks) / TimeSpan.TicksPerMillisecond;
    public static DateTime LocalTicks2LocalTime(long ms) => InitLocalTime.AddMilliseconds(ms);

    public static DateTime GetNowUTCTime() => DateEx.Clock().UtcDateTime;
    public static long GetNowUTCTicks() => UTCTime2UTCTicks(GetNowUTCTime());
    public static long UTCTime2UTCTicks(DateTime t) => (t.Ticks - InitUTCTicks) / TimeSpan.TicksPerMillisecond;
    public static DateTime UTCTicks2UTCTime(long ms) => DateTime.SpecifyKind(InitUTCTime.AddMilliseconds(ms), DateTimeKind.Utc);

    public static DateTime UTCTime2LocalTime(DateTime t) =>
        TimeZoneInfo.ConvertTime(new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Utc)), DateEx.Zone).DateTime;

    /// <summary>
    /// LocalToUnixSeconds yields seconds, so the fraction is added back: a time ending in .250
    /// regains 2,500,000 ticks.
    /// </summary>
    public static DateTime LocalTime2UTCTime(DateTime t) =>
        DateTime.SpecifyKind(DateTimeOffset.FromUnixTimeSeconds(DateEx.LocalToUnixSeconds(t)).UtcDateTime.AddTicks(t.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Utc);

    public static long UTCTime2LocalTicks(DateTime t) => LocalTime2LocalTicks(UTCTime2LocalTime(t));
    public static long LocalTime2UTCTicks(DateTime t) => UTCTime2UTCTicks(LocalTime2UTCTime(t));
    public static DateTime UTCTicks2LocalTime(long ms) => UTCTime2LocalTime(UTCTicks2UTCTime(ms));
    public static DateTime LocalTicks2UTCTime(long ms) => LocalTime2UTCTime(LocalTicks2LocalTime(ms));
}
