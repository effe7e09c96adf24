using System.Numerics;
using System.Runtime.CompilerServices;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Navigation;

/// <summary>The walkable grid of the loaded map, one per scene host.</summary>
public sealed class NavWorld
{
    private static readonly ConditionalWeakTable<SceneHost, NavWorld> Worlds = new();

    public static NavWorld Of(SceneHost host) => Worlds.GetValue(host, static _ => new NavWorld());

    public static NavWorld Current => Of(SceneHost.Current);

    /// <summary>The map's grid; none before a map is loaded, and agents then walk straight.</summary>
    public NavGrid? Grid { get; set; }

    /// <summary>Nearest walkable point; false without a grid or without one in reach.</summary>
    public bool SamplePosition(Vector3 p, out NavHit hit, float maxDistance, int areaMask = NavGrid.AllAreas)
    {
        hit = default;
        return Grid != null && Grid.SamplePosition(p, out hit, maxDistance, areaMask);
    }
}
