namespace Phalanx.Host.Scene;

/// <summary>Waits until the condition holds; checked at the yield and then once a frame.</summary>
public sealed class WaitUntil : IRoutineWait
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool KeepWaiting(FrameClock clock) => !condition();
}
