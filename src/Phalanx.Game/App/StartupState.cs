namespace Phalanx.Game.App;

/// <summary>
/// How far start-up got: the steps that are done and the steps with a request out. A log-out forgets only the
/// logins, so a restart does not ask the server again for what this run already has.
/// </summary>
public sealed class StartupState
{
    public StartupStep Done { get; private set; }
    public StartupStep Asking { get; private set; }

    public bool IsDone(StartupStep step) => (Done & step) == step;
    public bool IsAsking(StartupStep step) => (Asking & step) == step;

    public void SetDone(StartupStep step, bool done) => Done = done ? Done | step : Done & ~step;
    public void SetAsking(StartupStep step, bool asking) => Asking = asking ? Asking | step : Asking & ~step;

    /// <summary>Takes the steps back to not started: neither done nor asked for.</summary>
    public void Forget(StartupStep steps)
    {
        Done &= ~steps;
        Asking &= ~steps;
    }

    public override string ToString() => $"done {Done}, asking {Asking}";
}
