// Stand-ins for the foundation's clocks, until they land.
using Phalanx.Game.Foundation;

namespace Phalanx.Game.App.Pending;

/// <summary>The server clock as start-up sets it.</summary>
// TODO(#2): the foundation's server clock replaces this stand-in.
public sealed class TimeStampUpdater : SceneSingleton<TimeStampUpdater>
{
    public bool UseServerStamp { get; private set; }
    public long ServerStampMilliseconds { get; private set; }

    /// <summary>A time of 0 or less is no time and is ignored.</summary>
    public void SetServerStamp(long aMilliSecond)
    {
        if (aMilliSecond <= 0) return;
        UseServerStamp = true;
        ServerStampMilliseconds = aMilliSecond;
    }
}

/// <summary>The day change as the main tick drives it.</summary>
// TODO(#2): the foundation's day-change dispatcher replaces this stand-in.
public sealed class DateTimeEventDispitcher : CSingleton<DateTimeEventDispitcher>
{
    public void OnUpdate() { }
}
