using System.Runtime.InteropServices;

namespace Phalanx.Bench;

/// <summary>
/// CPU time of the calling thread, where the system tells it (Linux). On a shared machine the wall clock also
/// counts the time other work held the core; the thread's own CPU time does not, so it compares runs better.
/// </summary>
internal static class ThreadClock
{
    private const int ClockProcessCpuTime = 2;
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static readonly bool Available = Probe();

    private static bool Probe()
    {
        try
        {
            return OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Milliseconds of CPU this thread has used, or 0 where the system does not tell.</summary>
    public static double Milliseconds() => Read(ClockThreadCpuTime);

    /// <summary>Milliseconds of CPU all threads of the process have used (a software GL driver's own workers among
    /// them), or 0 where the system does not tell.</summary>
    public static double ProcessMilliseconds() => Read(ClockProcessCpuTime);

    private static double Read(int clock)
    {
        if (!Available || ClockGetTime(clock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
