namespace Phalanx.Host.Scene;

/// <summary>Waits while the condition holds; checked at the yield and then once a frame.</summary>
public sealed class WaitWhile : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => condition();
}
