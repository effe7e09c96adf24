/*
 * Tests the calendar functions of DateEx, the new-day event and the server clock without depending
 * on the machine's time zone or date. The constructor points the static DateEx at a fixed zone and
 * at a field, so a test moves time by assigning utcNow. Tick then runs one update of the
 * day-change dispatcher, which compares the current local day with the one stored in the player's
 * daily tasks, and the listener counts the events.
 */
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Tests.Foundation;

/// <summary>
/// The calendar and the day change in a fixed zone with summer time (UTC+1, UTC+2 from the last Sunday of
/// March 02:00 to the last Sunday of October 03:00) and a clock the test moves.
/// </summary>
public class ClockTests
{
    /// <summary>
    /// Week 5 in these rules means the last such weekday of the month. The hours are local wall
    /// time, so the end at 03:00 is given in summer time.
    /// </summary>
    public static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test/Summer", "Std", "Dst",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    private DateTimeOffset utcNow;
    private int newDays;

    public ClockTests()
    {
        DateEx.Zone = Summer;
        // The lambda reads the field at each call, so a later assignment to utcNow takes effect at
        // once.
        DateEx.Clock = () => utcNow;
        // New daily tasks start with a stored day of 0, so the first Tick of a test counts as a
        // new day unless the test sets another.
        Player.Inst.DlyTask = new DaliyTask();
        GameEvents.NewDay.Listen(() => newDays++);
    }

    /// <summary>
    /// The added Z makes the text parse as UTC, whatever the zone of the machine.
    /// </summary>
    private static DateTimeOffset Utc(string iso) => DateTimeOffset.Parse(iso + "Z", System.Globalization.CultureInfo.InvariantCulture);

    private void Tick() => DateTimeEventDispitcher.GetSingleton().OnUpdate();

    public static TheoryData<string, string, string> Midnights => new()
    {
        // last local midnight, a second before the next, the next (all UTC)
        { "2026-03-28T23:00:00", "2026-03-29T21:59:59", "2026-03-29T22:00:00" }, // spring forward: a 23-hour day
        { "2026-10-24T22:00:00", "2026-10-25T22:59:59", "2026-10-25T23:00:00" }, // fall back: a 25-hour day
        { "2026-07-01T22:00:00", "2026-07-02T21:59:59", "2026-07-02T22:00:00" }, // a summer day
    };

    [Theory]
    [MemberData(nameof(Midnights))]
    public void NEW_DAY_comes_at_local_midnight_whatever_the_length_of_the_day(string lastMidnight, string justBefore, string next)
    {
        utcNow = Utc(lastMidnight);
        Tick(); // the stored day of 0 is older than today
        Assert.Equal(1, newDays);
        Assert.Equal(Utc(lastMidnight).ToUnixTimeSeconds(), Player.Inst.DlyTask.NowDay);

        utcNow = Utc(justBefore);
        Tick();
        Assert.Equal(1, newDays);

        utcNow = Utc(next);
        // Cleared first, so that finding it set afterwards shows this day change asked for a save.
        Player.Inst.mSaveFlag = false;
        Tick();
        Assert.Equal(2, newDays);
        Assert.Equal(Utc(next).ToUnixTimeSeconds(), Player.Inst.DlyTask.NowDay);
        Assert.True(Player.Inst.mSaveFlag);
        // A second update at the same instant must not raise the event again, since the stored day
        // is now today.
        Tick();
        Assert.Equal(2, newDays);
    }

    [Fact]
    public void Handlers_see_the_old_day_missed_days_give_one_event_and_a_clock_going_back_gives_none()
    {
        utcNow = Utc("2026-05-10T10:00:00");
        // The stored day is 6 May and today is 10 May: four midnights have passed, yet just one
        // event is expected.
        Player.Inst.DlyTask.NowDay = DateEx.MidnightOf(new DateTime(2026, 5, 6));
        long seen = 0;
        // Reads the stored day while the event is being raised. It still shows 6 May, so handlers
        // run before the new day is written.
        GameEvents.NewDay.Listen(() => seen = Player.Inst.DlyTask.NowDay);
        Tick();
        Tick();
        Assert.Equal(1, newDays);
        Assert.Equal(DateEx.MidnightOf(new DateTime(2026, 5, 6)), seen);

        // Today is now older than the stored 10 May, and only a later day raises the event.
        utcNow = Utc("2026-05-08T10:00:00");
        Tick();
        Assert.Equal(1, newDays);
    }

    [Fact]
    public void Second_counts_are_unix_time_while_days_follow_the_local_calendar()
    {
        utcNow = Utc("2026-07-01T21:30:15.250"); // 23:30 local, summer time
        Assert.Equal(utcNow.ToUnixTimeSeconds(), DateEx.Now);
        Assert.Equal(utcNow.ToUnixTimeMilliseconds(), DateEx.CurMilliTimeStamp());
        Assert.Equal("2026-07-01 23:30:15", DateEx.NowString());
        Assert.Equal(Utc("2026-06-30T22:00:00").ToUnixTimeSeconds(), DateEx.NowDay0);
        Assert.Equal(Utc("2026-07-01T22:00:00").ToUnixTimeSeconds(), DateEx.NextDay0);
        // Negative counts are treated as zero, so this gives today's midnight.
        Assert.Equal(DateEx.NowDay0, DateEx.NextDays(-3));
        // This is exactly 86400 seconds from now, unlike NextDay0 above, which is the coming local
        // midnight.
        Assert.Equal(DateEx.Now + 86400, DateEx.NextDay);
        Assert.Equal(3, DateEx.NowDayWeek()); // a Wednesday
        Assert.Equal(1, DateEx.NowDayMonthSt());
    }

    [Theory]
    [InlineData("2026-07-06T10:00:00", DayOfWeek.Sunday, false, 6)] // asked on a Monday
    [InlineData("2026-07-06T10:00:00", DayOfWeek.Monday, false, 0)]
    [InlineData("2026-07-06T10:00:00", DayOfWeek.Monday, true, 7)]
    [InlineData("2026-07-05T10:00:00", DayOfWeek.Monday, false, 1)] // asked on a Sunday
    [InlineData("2026-07-09T10:00:00", DayOfWeek.Tuesday, false, 5)] // asked on a Thursday
    public void NextWeekDay_finds_the_midnight_that_starts_the_day_asked_for(string now, DayOfWeek day, bool skipToday, int days)
    {
        utcNow = Utc(now);
        // Today counts as a match unless skipToday is set, so Monday asked on a Monday gives 0
        // days or 7. From Thursday to Tuesday it is 5.
        Assert.Equal(DateEx.NextDays(days), DateEx.NextWeekDay(day, skipToday));
    }

    [Fact]
    public void A_midnight_skipped_by_the_clocks_starts_the_day_at_the_jump()
    {
        // Summer time that starts at midnight: local 00:00 to 00:59 never happen on that day.
        var atMidnight = TimeZoneInfo.CreateCustomTimeZone("Test/Midnight", TimeSpan.FromHours(-3), "Test/Midnight", "Std", "Dst",
            new[]
            {
                TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 11, 1, DayOfWeek.Sunday),
                    TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 0, 0, 0), 2, 3, DayOfWeek.Sunday)),
            });
        DateEx.Zone = atMidnight;
        utcNow = Utc("2026-11-01T12:00:00"); // 1 November 2026 is the first Sunday
        // At UTC-3 the missing midnight would fall at 03:00 UTC, the instant when local clocks
        // jump to 01:00. The day starts there.
        Assert.Equal(Utc("2026-11-01T03:00:00").ToUnixTimeSeconds(), DateEx.NowDay0);
    }

    [Fact]
    public void The_server_clock_moves_now_and_runs_on_unscaled_frame_time_without_rounding()
    {
        var headless = new HeadlessHost();
        var updater = headless.Host.CreateObject("TimeStampUpdater").AddComponent<TimeStampUpdater>();
        utcNow = Utc("2026-07-01T10:00:00");
        var device = DateEx.Now;

        // Zero and negative stamps are ignored, so the device clock stays in use.
        updater.SetServerStamp(0);
        updater.SetServerStamp(-5);
        Assert.Equal(device, DateEx.Now);

        // The stamp is in milliseconds, while DateEx.Now counts seconds.
        updater.SetServerStamp((device + 10) * 1000);
        Assert.Equal(device + 10, DateEx.Now);

        // With game time stopped, the clock can advance only by unscaled frame time. utcNow is not
        // moved either, so the extra second, from 10 to 11, comes from the 30 frames.
        headless.Host.Clock.TimeScale = 0f;
        headless.StepFrames(30); // rounding each 1/30 s frame to 33 ms would give 990 ms
        Assert.Equal((device + 11) * 1000, DateEx.CurMilliTimeStamp());
    }
}
