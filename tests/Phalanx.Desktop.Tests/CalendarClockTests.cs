using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Desktop.Tests;

/// <summary>The calendar through the window's own frame stepper, which drops simulation frames after a stall.</summary>
public class CalendarClockTests
{
    private const long ServerNow = 1_782_900_000_000;

    // Drawn frames per second, seconds played, then one stall of this many seconds (0: none).
    [Theory]
    [InlineData(60, 10, 0)]
    [InlineData(5, 10, 0)]
    [InlineData(1, 20, 0)]
    [InlineData(30, 2, 3600)]
    [InlineData(30, 2, 0.9)]
    public void The_calendar_keeps_real_time_whatever_frames_the_window_drops(double fps, double seconds, double stall)
    {
        var host = new SceneHost();
        double real = 100;
        var updater = host.CreateObject("TimeStampUpdater").AddComponent<TimeStampUpdater>();
        updater.RealClock = () => real;
        var stepper = new FrameStepper();
        host.Step();
        updater.SetServerStamp(ServerNow);

        void Draw(double dt)
        {
            real += dt;
            for (int i = stepper.Advance(dt); i > 0; i--) host.Step(FrameClock.SimulationStep);
        }

        long frames = host.Clock.FrameCount;
        int drawn = (int)Math.Round(fps * seconds);
        for (int i = 0; i < drawn / 2; i++) Draw(1 / fps);
        if (stall > 0) Draw(stall);
        for (int i = drawn / 2; i < drawn; i++) Draw(1 / fps);
        // The last stepped frame ran at the last real moment seen.
        Draw(1 / 30.0);

        var expected = ServerNow + (long)Math.Round((seconds + stall + 1 / 30.0) * 1000);
        Assert.InRange(updater.ServerStampMilliseconds, expected - 1, expected + 1);
        // The simulation itself lost frames (the cap per drawn frame), which is what used to slow the calendar.
        if (fps < 7.5 || stall > 1) Assert.True(host.Clock.RealTime < seconds + stall, $"{host.Clock.FrameCount - frames} frames stepped");
    }
}
