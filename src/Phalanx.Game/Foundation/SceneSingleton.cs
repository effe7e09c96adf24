/*
 * Holds one live T per host context in a slot that OnWake fills, or that Inst refills by searching
 * the scene once the stored one is gone.
 */
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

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
            // Keeps the last one found and destroys the whole objects of the others: of three, the
            // third stays.
            for (int i = 0; i < found.Count - 1; i++) host.Destroy(found[i].SceneObject);
            slot.Value = found[^1];
            return found[^1];
        }
    }

    /// <summary>
    /// True while the slot holds a live instance; no scene search is made.
    /// </summary>
    public static bool IsOnDestroy() => SceneSlot.IsLive(slot.Value, HostContext.Current);

    protected override void OnWake()
    {
        var first = SceneObject.GetComponent<T>();
        // A live holder keeps the slot; only an empty or dead one is replaced.
        if (first != null && !SceneSlot.IsLive(slot.In(Host.Context), Host.Context)) slot.Set(Host.Context, first);
    }
}
