using Phalanx.Game.App.Net;
using Phalanx.Protocol;

namespace Phalanx.Game.Foundation;

/// <summary>
/// Holds the server clock once the server has told the time, and runs it on by unscaled frame time, so the
/// battle's slow-down and pauses never slow the calendar. Asks the server again when the game regains focus.
/// </summary>
public sealed class TimeStampUpdater : SceneSingleton<TimeStampUpdater>
{
    // The frame time since the last server time is kept apart from it and unrounded: rounding every frame to
    // whole milliseconds, or adding fractions to a count of a trillion, drifts.
    private long serverBase;
    private double sinceBase;
    private Common.Timestamp.Request? reqs;

    public bool UseServerStamp { get; private set; }

    /// <summary>The server's now as Unix milliseconds.</summary>
    public long ServerStampMilliseconds => serverBase + (long)Math.Floor(sinceBase + 1e-6);

    /// <summary>The server's now on the local wall clock.</summary>
    public DateTime ServerStamp => DateEx.ToLocal(ServerStampMilliseconds);

    /// <summary>Sets the clock from a server time in Unix milliseconds. A time of 0 or less is no time and is ignored.</summary>
    public void SetServerStamp(long aMilliSecond)
    {
        if (aMilliSecond <= 0) return;
        UseServerStamp = true;
        serverBase = aMilliSecond;
        sinceBase = 0;
    }

    protected override void Tick()
    {
        if (UseServerStamp) sinceBase += Host.Clock.UnscaledDeltaTime * 1000.0;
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
                DebugTools.Log("Timestamp Respons Error : " + ProtocolJson.Serialize(error, typeof(ErrorReturn.Response)));
                return;
            }
            if (msg != null) SetServerStamp(msg.timestamp);
        });
    }
}
