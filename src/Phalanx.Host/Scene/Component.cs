using System.Collections;

namespace Phalanx.Host.Scene;

/// <summary>
/// Behaviour attached to a scene object. The host calls OnWake when it is added (or when its object
/// first becomes active), OnStart before its first tick, then Tick, LateTick and FixedTick while it is
/// enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public SceneHost Host => SceneObject.Host;

    internal bool Woken;
    internal bool Started;
    internal bool Destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Destroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) OnEnabled(); else OnDisabled();
        }
    }

    /// <summary>True while the host steps this component.</summary>
    public bool IsActiveAndEnabled => !Destroyed && enabled && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void OnWake() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void Tick() { }
    protected internal virtual void LateTick() { }
    protected internal virtual void FixedTick() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnSceneLoaded(Scene scene) { }
    /// <summary>Immediate-mode developer menu hook; called by the desktop backend when menus draw.</summary>
    protected internal virtual void OnDrawMenu() { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the component or its object goes away.</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAllOwnedBy(this);
}
