using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>The set-up hook of a plain singleton.</summary>
public interface InterfaceSingleton
{
    void Inite();
}

/// <summary>
/// Every holder slot registers a way to empty itself, so a test (or a fresh headless run in the same
/// process) can start from nothing. The game itself never resets a slot.
/// </summary>
public static class SingletonSlots
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}

/// <summary>Plain object created on first read of <see cref="Inst"/>; its <see cref="Inite"/> runs once after.</summary>
public abstract class NormalSingleton<T> : InterfaceSingleton where T : NormalSingleton<T>, new()
{
    private static T? instance;
    private static bool registered;

    public static T Inst
    {
        get
        {
            if (instance == null)
            {
                if (!registered) { registered = true; SingletonSlots.Register(static () => instance = null); }
                // The slot is filled before Inite so that a read from inside Inite sees this object.
                instance = new T();
                instance.Inite();
            }
            return instance;
        }
    }

    internal static bool HasInstance => instance != null;

    public virtual void Inite() { }
}

/// <summary>Plain object created on first <see cref="GetSingleton"/>; no set-up hook.</summary>
public abstract class CSingleton<T> where T : CSingleton<T>, new()
{
    private static T? _Instance;
    private static bool registered;

    public static T GetSingleton()
    {
        if (_Instance == null)
        {
            if (!registered) { registered = true; SingletonSlots.Register(static () => _Instance = null); }
            _Instance = new T();
        }
        return _Instance;
    }

    internal static bool HasInstance => _Instance != null;
}

internal static class SceneSlot
{
    /// <summary>A stored component counts only while alive and part of the running host.</summary>
    public static bool IsLive(Component? c) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && SceneHost.HasCurrent && c.Host == SceneHost.Current;
}

/// <summary>A scene component that must already be in the loaded scenes; never created by the holder.</summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private static T? instance;
    private static bool registered;

    public static T? Inst
    {
        get
        {
            if (SceneSlot.IsLive(instance)) return instance;
            if (!SceneHost.HasCurrent) return null;
            var found = SceneHost.Current.FindObjectsOfType<T>();
            if (found.Count == 0) return SceneSlot.IsLive(instance) ? instance : null;
            for (int i = 0; i < found.Count - 1; i++) SceneHost.Current.Destroy(found[i].SceneObject);
            Store(found[^1]);
            return instance;
        }
    }

    public static bool IsOnDestroy() => SceneSlot.IsLive(instance);

    protected override void OnWake()
    {
        var first = SceneObject.GetComponent<T>();
        if (first != null && !SceneSlot.IsLive(instance)) Store(first);
    }

    private static void Store(T value)
    {
        if (!registered) { registered = true; SingletonSlots.Register(static () => instance = null); }
        instance = value;
    }
}

/// <summary>A scene component kept across scene loads, created when missing. Exactly one runs: a later
/// copy that wakes while one is registered is destroyed.</summary>
public abstract class PersistentSceneSingleton<T> : Component where T : PersistentSceneSingleton<T>, new()
{
    private static T? instance;
    private static bool registered;

    public static T Inst
    {
        get
        {
            if (SceneSlot.IsLive(instance)) return instance!;
            var host = SceneHost.Current;
            var found = host.FindObjectsOfType<T>();
            if (found.Count > 0)
            {
                for (int i = 0; i < found.Count - 1; i++) host.Destroy(found[i].SceneObject);
                var last = found[^1];
                host.DontDestroyOnLoad(last.SceneObject);
                Store(last);
            }
            if (!SceneSlot.IsLive(instance))
            {
                var obj = host.CreateObject(typeof(T).Name);
                host.DontDestroyOnLoad(obj);
                var created = obj.AddComponent<T>();
                Store(created);
            }
            return instance!;
        }
    }

    public static bool IsOnDestroy() => SceneSlot.IsLive(instance);

    protected override void OnWake()
    {
        if (SceneSlot.IsLive(instance) && instance != this)
        {
            // One instance runs; the newcomer goes away instead of taking over.
            Host.Destroy(SceneObject);
            return;
        }
        Host.DontDestroyOnLoad(SceneObject);
        Store((T)this);
    }

    /// <summary>True when this component is the registered instance (false for a copy being removed).</summary>
    protected bool IsRegisteredInstance => ReferenceEquals(instance, this);

    private static void Store(T value)
    {
        if (!registered) { registered = true; SingletonSlots.Register(static () => instance = null); }
        instance = value;
    }
}
