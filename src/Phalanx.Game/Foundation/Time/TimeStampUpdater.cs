using Phalanx.Game.App.Net;
using Phalanx.Protocol;

namespace Phalanx.Game.Foundation.Time;

/// <summary>
/// Holds the server clock once the server has told the time, and runs it on by real elapsed time: neither the
/// battle's slow-down and pauses nor simulation frames dropped while the window stalls slow the calendar. Asks the
/// server again when the game regains focus and after a long gap between frames (a stall, a sleeping machine).
/// </summary>
public sealed class TimeStampUpdater : SceneSingleton<TimeStampUpdater>
{
    /// <summary>
    /// Seconds of real time from any fixed start, as the program's monotonic clock counts them. Unset, the host's
    /// unscaled frame time summed is taken, so headless runs stay exact; the desktop program sets its real clock.
    /// </summary>
    public static Func<double>? DefaultRealClock
    {
        get => defaultRealClock.Value;
        set => defaultRealClock.Value = value;
    }

    private static readonly Phalanx.Host.Scene.HostSlot<Func<double>> defaultRealClock = new(machine: true);

    /// <summary>This updater's real clock (tests); unset, <see cref="DefaultRealClock"/>.</summary>
    public Func<double>? RealClock { get; set; }

    /// <summary>Real seconds between two frames beyond which the server is asked for its time again.</summary>
    public double ResyncAfterGap { get; set; } = 30;

    // The real time since the last server time is kept apart from it and unrounded: rounding every frame to
    // whole milliseconds, or adding fractions to a count of a trillion, drifts.
    private long serverBase;
    private double baseReal;
    private double lastReal = double.NaN;
    private Common.Timestamp.Request? reqs;

    public bool UseServerStamp { get; private set; }

    /// <summary>The server's now as Unix milliseconds.</summary>
    public long ServerStampMilliseconds => serverBase + (long)Math.Floor(Math.Max(0, (RealNow - baseReal) * 1000.0) + 1e-6);

    /// <summary>The server's now on the local wall clock.</summary>
    public DateTime ServerStamp => DateEx.ToLocal(ServerStampMilliseconds);

    private double RealNow => (RealClock ?? DefaultRealClock)?.Invoke() ?? Host.Clock.RealTime;

    /// <summary>Sets the clock from a server time in Unix milliseconds. A time of 0 or less is no time and is ignored.</summary>
    public void SetServerStamp(long aMilliSecond)
    {
        if (aMilliSecond <= 0) return;
        UseServerStamp = true;
        serverBase = aMilliSecond;
        baseReal = RealNow;
    }

    protected override void Tick()
    {
        var now = RealNow;
        var gap = double.IsNaN(lastReal) ? 0 : now - lastReal;
        lastReal = now;
        if (!UseServerStamp) return;
        if (gap > ResyncAfterGap)
        {
            DebugTools.Log("A gap of " + gap.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s between frames: asking the server for its time");
            RefreshTimestamp();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        DebugTools.Log("OnApplicationFocus : " + (focused ? "True" : "False"));
        if (focused) RefreshTimestamp();
    }

    /// <summary>Asks the server for its time; nothing while there is no session.</summary>
    public void RefreshTimestamp()
    {
        var network = NetworkHelper.Inst;
        if (network == null || string.IsNullOrEmpty(network.TOKEN)) return;
        reqs ??= new Common.Timestamp.Request { token = network.TOKEN };
        network.URL_Post<Common.Timestamp.Response>("common", reqs, (msg, error) =>
        {
            if (error != null)
            {
                DebugTools.Log("Timestamp Respons Error : " + ProtocolJson.Serialize<ErrorReturn.Response?>(error));
                return;
            }
            if (msg != null) SetServerStamp(msg.timestamp);
        });
    }
}
