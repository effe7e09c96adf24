namespace Phalanx.Host.Platform;

/// <summary>Switches of the desktop stand-in for the phone's native SDK, for developers.</summary>
public sealed record SdkStandInSettings
{
    /// <summary>Initialisation answers a failure (start-up then waits for a tap to try again).</summary>
    public bool InitFails { get; init; }

    /// <summary>The guest login answers a failure.</summary>
    public bool LoginFails { get; init; }

    /// <summary>Seconds the stand-in video runs before it may be closed as watched.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>Payments the stand-in is asked for succeed (false: the player cancels).</summary>
    public bool PaymentSucceeds { get; init; } = true;

    /// <summary>A rewarded video is ready when asked for.</summary>
    public bool VideoReady { get; init; } = true;
}
