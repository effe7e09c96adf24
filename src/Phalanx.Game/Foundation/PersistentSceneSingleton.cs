using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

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
