using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

internal static class SceneSlot
{
    /// <summary>A stored component counts only while alive and part of the run's host.</summary>
    public static bool IsLive(Component? c, HostContext run) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.Host.Context == run;
}
