/*
 * Carries the outcome of a queued scene load from the host to waiting routines and Completed
 * listeners.
 */
namespace Phalanx.Host.Scene;

/// <summary>An additive scene load in progress; polled by routines.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string name) => Name = name;
    public string Name { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public Scene? Scene { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    /// <summary>
    /// The host sets Scene and Failed beforehand; a failed load completes too, with Scene null.
    /// </summary>
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
    public bool KeepWaiting(FrameClock clock) => !IsDone;
}
