using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>
/// The battle's own collision layers. A legion's controller is the invisible anchor of its formation:
/// it stands where its hero stands and its soldiers crowd round it, so it must slide only along the
/// field's walls and obstacles, never against units (its own or anyone's), or it would be wedged in
/// by its own hero from the first step. Neutral soldiers wait to be recruited by a legion walking over them, so
/// they stand in nobody's way either: a hero stopped by them while its legion walked on was left behind.
/// </summary>
public static class BattleLayers
{
    public const int Unit = 8;
    public const int Legion = 9;
    public const int Neutral = 10;

    static BattleLayers()
    {
        Layers.SetName(Unit, "Unit");
        Layers.SetName(Legion, "Legion");
        Layers.SetName(Neutral, "Neutral");
    }

    /// <summary>Puts a unit on its layer and keeps legions out of units' way in that host's physics.</summary>
    public static void MarkUnit(SceneObject obj)
    {
        obj.Layer = Unit;
        Separate(obj.Host);
    }

    /// <summary>Moves a unit between the neutral layer and the units' one as its team changes.</summary>
    public static void MarkTeam(SceneObject obj, bool neutral)
    {
        if (obj.Layer != Unit && obj.Layer != Neutral) return;
        obj.Layer = neutral ? Neutral : Unit;
    }

    public static void MarkLegion(SceneObject obj)
    {
        obj.Layer = Legion;
        Separate(obj.Host);
    }

    private static void Separate(SceneHost host)
    {
        var world = PhysicsWorld.Of(host);
        world.IgnoreLayerCollision(Unit, Legion);
        world.IgnoreLayerCollision(Neutral, Unit);
        world.IgnoreLayerCollision(Neutral, Legion);
        world.IgnoreLayerCollision(Neutral, Neutral);
    }
}
