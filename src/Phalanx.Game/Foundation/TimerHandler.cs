namespace Phalanx.Game.Foundation;

/// <summary>One scheduled callback of <see cref="TimerHelper"/>.</summary>
public sealed class TimerHandler
{
    /// <summary>The period: frames for a frame timer, milliseconds for a time timer.</summary>
    public long Time;

    /// <summary>Frames left, or the due time in milliseconds of the host clock.</summary>
    public long CurTime;

    public Delegate? Method;

    /// <summary>Runs still to go; negative runs for ever.</summary>
    public int Count;

    public object?[]? Arg;

    internal void Run() => Method?.DynamicInvoke(Arg is { Length: > 0 } ? Arg : null);

    internal void Clear()
    {
        Method = null;
        Arg = null;
        Time = CurTime = 0;
        Count = 0;
    }
}
