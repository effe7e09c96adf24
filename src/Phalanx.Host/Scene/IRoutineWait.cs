namespace Phalanx.Host.Scene;

/// <summary>Something a routine can yield to wait on; the routine resumes once KeepWaiting turns false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting(FrameClock clock);
}
