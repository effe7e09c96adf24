using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>The set-up hook of a plain singleton.</summary>
public interface InterfaceSingleton
{
    void Inite();
}

/// <summary>Plain object created on first read of <see cref="Inst"/> in each run; its <see cref="Inite"/> runs once after.</summary>
public abstract class NormalSingleton<T> : InterfaceSingleton where T : NormalSingleton<T>, new()
{
    private static readonly HostSlot<T> instance = new();

    public static T Inst => instance.Value ?? Make();

    private static T Make()
    {
        // The slot is filled before Inite so that a read from inside Inite sees this object.
        var made = new T();
        instance.Value = made;
        made.Inite();
        return made;
    }

    internal static bool HasInstance => instance.Value != null;

    public virtual void Inite() { }
}

/// <summary>Plain object created on first <see cref="GetSingleton"/> in each run; no set-up hook.</summary>
public abstract class CSingleton<T> where T : CSingleton<T>, new()
{
    private static readonly HostSlot<T> _Instance = new();

    public static T GetSingleton() => _Instance.Value ?? (_Instance.Value = new T());

    internal static bool HasInstance => _Instance.Value != null;
}

internal static class SceneSlot
{
    /// <summary>A stored component counts only while alive and part of the run's host.</summary>
    public static bool IsLive(Component? c, HostContext run) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.Host.Context == run;
}

/// <summary>A scene component that must already be in the loaded scenes; never created by the holder.</summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static readonly HostSlot<T> slot = new();

    public static T? Inst
    {
        get
        {
            var run = HostContext.Current;
            var stored = slot.In(run);
            if (SceneSlot.IsLive(stored, run)) return stored;
            var host = run.Host;
            if (host == null) return null;
            var found = host.FindObjectsOfType<T>();
            if (found.Count == 0) return null;
            for (int i = 0; i < found.Count - 1; i++) host.Destroy(found[i].SceneObject);
            slot.Value = found[^1];
            return found[^1];
        }
    }

    public static bool IsOnDestroy() => SceneSlot.IsLive(slot.Value, HostContext.Current);

    protected override void OnWake()
    {
        var first = SceneObject.GetComponent<T>();
        if (first != null && !SceneSlot.IsLive(slot.In(Host.Context), Host.Context)) slot.Set(Host.Context, first);
    }
}

/// <summary>A scene component kept across scene loads, created when missing. Exactly one runs: a later
/// copy that wakes while one is registered is destroyed.</summary>
public abstract class PersistentSceneSingleton<T> : Component where T : PersistentSceneSingleton<T>, new()
{
    private static readonly HostSlot<T> slot = new();

    public static T Inst
    {
        get
        {
            var run = HostContext.Current;
            var stored = slot.In(run);
            if (SceneSlot.IsLive(stored, run)) return stored!;
            var host = SceneHost.Current;
            var found = host.FindObjectsOfType<T>();
            if (found.Count > 0)
            {
                for (int i = 0; i < found.Count - 1; i++) host.Destroy(found[i].SceneObject);
                var last = found[^1];
                host.DontDestroyOnLoad(last.SceneObject);
                slot.Set(run, last);
            }
            if (!SceneSlot.IsLive(slot.In(run), run))
            {
                var obj = host.CreateObject(typeof(T).Name);
                host.DontDestroyOnLoad(obj);
                slot.Set(run, obj.AddComponent<T>());
            }
            return slot.In(run)!;
        }
    }

    public static bool IsOnDestroy() => SceneSlot.IsLive(slot.Value, HostContext.Current);

    protected override void OnWake()
    {
        var run = Host.Context;
        var stored = slot.In(run);
        if (SceneSlot.IsLive(stored, run) && stored != this)
        {
            // One instance runs; the newcomer goes away instead of taking over.
            Host.Destroy(SceneObject);
            return;
        }
        Host.DontDestroyOnLoad(SceneObject);
        slot.Set(run, (T)this);
    }

    /// <summary>True when this component is the registered instance (false for a copy being removed).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(slot.In(Host.Context), this);
}
