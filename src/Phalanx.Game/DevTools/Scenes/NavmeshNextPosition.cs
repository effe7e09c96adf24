/*
 * Asks the host's navigation grid on Space whether a path joins two target positions, passing them
 * on as they are, without snapping them to the ground first.
 */
using System.Numerics;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Space asks for a way between its two targets.</summary>
public sealed class NavmeshNextPosition : Component
{
    public NavAgent? Agent;
    public CharacterController? Charc;
    public Transform? Target1, Target2;

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space) && Target1 != null && Target2 != null)
            CaculatePaht2Destion(Target1.Position, Target2.Position, NavGrid.AllAreas);
    }

    /// <summary>
    /// False when there is no grid; the corners go into a throwaway list, so a caller learns only
    /// whether a way exists.
    /// </summary>
    public bool CaculatePaht2Destion(Vector3 aSource, Vector3 aDes, int Layer)
    {
        var grid = NavWorld.Of(Host).Grid;
        return grid != null && grid.FindPath(aSource, aDes, new List<Vector3>());
    }
}
