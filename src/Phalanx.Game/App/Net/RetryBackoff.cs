namespace Phalanx.Game.App.Net;

/// <summary>
/// Spacing of re-sends after errors: 0.5 s, doubling to 5 s, in unscaled real time, so a dead server
/// is not hammered every frame. Start-up steps keep one per request kind.
/// </summary>
public sealed class RetryBackoff
{
    private readonly NetworkSettings settings;
    private float delay;
    private double readyAt = double.NegativeInfinity;

    public RetryBackoff(NetworkSettings settings)
    {
        this.settings = settings;
        delay = settings.RetryInitialDelay;
    }

    /// <summary>The wait the next failure will impose.</summary>
    public float NextDelay => delay;

    public bool IsReady(double realTime) => realTime >= readyAt;

    public void Failed(double realTime)
    {
        readyAt = realTime + delay;
        delay = Math.Min(delay * 2f, settings.RetryMaxDelay);
    }

    public void Succeeded()
    {
        delay = settings.RetryInitialDelay;
        readyAt = double.NegativeInfinity;
    }
}
