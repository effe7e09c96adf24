using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>
/// A wait step that listens to one battle cue from the first frame its object is active until it is destroyed.
/// </summary>
public abstract class Tutorial_EventTrigger<T> : Tutorial_Trigger
{
    private Action<T>? handler;
    private ValueEvent<T>? listened;

    /// <summary>The cue; null listens to nothing.</summary>
    protected abstract ValueEvent<T>? ListenTo { get; }

    protected override void OnStart()
    {
        listened = ListenTo;
        handler = OnEvent;
        listened?.Listen(handler);
    }

    protected override void OnDestroyed()
    {
        if (handler != null) listened?.Unlisten(handler);
        handler = null;
        listened = null;
    }

    private void OnEvent(T arg)
    {
        if (mExcuted && !Repeat) return;
        Handle(arg);
    }

    protected abstract void Handle(T arg);
}
