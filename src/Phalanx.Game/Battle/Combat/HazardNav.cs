using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

internal static class HazardNav
{
    /// <summary>
    /// The nearest walkable point within 1000, else the point itself. The hazards once asked for an area named
    /// after a layer no map has, which never matched, so they would never have snapped; they use every walkable area.
    /// </summary>
    public static Vector3 Snap(Vector3 pos)
    {
        if (SceneHost.HasCurrent && NavWorld.Current.SamplePosition(pos, out var hit, 1000f, NavGrid.AllAreas)) return hit.Position;
        return pos;
    }
}
