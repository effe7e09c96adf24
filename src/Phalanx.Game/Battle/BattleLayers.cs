using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>
/// The battle's own collision layers. A legion's controller is the invisible anchor of its formation:
/// it stands where its hero stands and its soldiers crowd round it, so it must slide only along the
/// field's walls and obstacles, never against units (its own or anyone's), or it would be wedged in
/// by its own hero from the first step.
/// </summary>
public static class BattleLayers
{
    public const int Unit = 8;
    public const int Legion = 9;

    static BattleLayers()
    {
        Layers.SetName(Unit, "Unit");
        Layers.SetName(Legion, "Legion");
    }

    /// <summary>Puts a unit on its layer and keeps legions out of units' way in that host's physics.</summary>
    public static void MarkUnit(SceneObject obj)
    {
        obj.Layer = Unit;
        Separate(obj.Host);
    }

    public static void MarkLegion(SceneObject obj)
    {
        obj.Layer = Legion;
        Separate(obj.Host);
    }

    private static void Separate(SceneHost host) => PhysicsWorld.Of(host).IgnoreLayerCollision(Unit, Legion);
}
