using System.Collections;

namespace Phalanx.Host.Scene;

public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public SceneHost Host => SceneObject.Host;

    /// <summary>Which of the per-frame steps this kind of component has a body for: the frame skips the others, and
    /// with them the walk up the object tree that asks whether the component is active.</summary>
    internal readonly FrameSteps Steps;

    protected Component() => Steps = FrameStepsOf(GetType());

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameSteps> StepsByType = new();

    private static FrameSteps FrameStepsOf(Type type) => StepsByType.GetOrAdd(type, static t =>
    {
        static bool Has(Type t, string name) =>
            t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Has(t, nameof(Tick)) ? FrameSteps.Tick : 0) | (Has(t, nameof(LateTick)) ? FrameSteps.LateTick : 0) |
               (Has(t, nameof(FixedTick)) ? FrameSteps.FixedTick : 0);
    });

    /// <summary>Where the component came in the order its host made components: the same in every run of the same
    /// course, so what looks derive from it (a crowd's sway, an effect's spots) comes out the same, where a hash code
    /// would differ from run to run.</summary>
    public long Serial { get; internal set; }

    /// <summary>The profiler's phase for this component's callbacks, looked up at its first measured call.</summary>
    internal sbyte ProfilePhase = -1;

    internal StepSlots StepSlots;

    /// <summary>Whether the host steps this component now; the step lists mark it from <see cref="RefreshStepping"/>.</summary>
    internal bool CanStep => Started && !Gone && enabled && SceneObject.IsLiveInHierarchy;

    /// <summary>Tells the step lists whether this component steps now; called wherever one of the states it depends on
    /// changes (started, enabled, destroyed, and its object's place in the hierarchy).</summary>
    internal void RefreshStepping()
    {
        if (Steps != 0 && SceneObject != null) Host.MarkStepping(this);
    }

    /// <summary>Where the component came in the order of wakes (0: not woken), which is the order of starts.</summary>
    internal long StartTicket;
    internal bool StartQueued;

    internal bool Woken;
    internal bool Started;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal bool WakeQueued;

    /// <summary>Destroyed, or scheduled to be at the end of the frame.</summary>
    internal bool Gone => Destroyed || DestroyPending;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshStepping();
            if (value && Woken) Host.QueueStart(this);
            // Before its wake a component hears nothing; the wake itself reports the enabled state.
            if (Destroyed || !Woken || !SceneObject.ActiveInHierarchy) return;
            if (value) OnEnabled(); else OnDisabled();
        }
    }

    /// <summary>True while the host steps this component.</summary>
    public bool IsActiveAndEnabled => !Gone && enabled && SceneObject.IsLiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    /// <summary>Routines survive a disabled component but not an inactive or departing object.</summary>
    internal bool CanRunRoutines => !Gone && SceneObject.IsLiveInHierarchy;

    protected virtual void OnWake() { }
    protected virtual void OnStart() { }
    protected virtual void Tick() { }
    protected virtual void LateTick() { }
    protected virtual void FixedTick() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnSceneLoaded(Scene scene) { }
    /// <summary>Immediate-mode developer menu hook; called by the desktop backend when menus draw.</summary>
    protected virtual void OnDrawMenu() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallOnWake() => OnWake();
    internal void CallOnStart() => OnStart();
    internal void CallTick() => Tick();
    internal void CallLateTick() => LateTick();
    internal void CallFixedTick() => FixedTick();
    internal void CallOnEnabled() => OnEnabled();
    internal void CallOnDisabled() => OnDisabled();
    internal void CallOnDestroyed() => OnDestroyed();
    internal void CallOnSceneLoaded(Scene scene) => OnSceneLoaded(scene);
    internal void CallOnDrawMenu() => OnDrawMenu();
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the component goes away or its object
    /// turns inactive. An inactive object cannot start one (an error line, and the routine is already done).</summary>
    public Routine StartRoutine(IEnumerator body) => Host.Routines.Start(body, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Host.Routines.StopAllOwnedBy(this);
}
