using Phalanx.Desktop.Rendering.World;
using Phalanx.Game.Battle;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>The battlefield's lists follow the scene as things come and go, without a search of the scene.</summary>
public sealed class FieldIndexTests
{
    private static BoxCollider Box(SceneHost host, string name, string tag)
    {
        var o = host.CreateObject(name);
        var box = o.AddComponent<BoxCollider>();
        // Templates tag an object after its components are added; the index files a collider only once it is whole.
        o.Tag = tag;
        return box;
    }

    [Fact]
    public void Only_environment_colliders_are_obstacles_so_hit_boxes_coming_and_going_never_rebuild_the_map()
    {
        var host = new SceneHost();
        using var index = new FieldIndex(host);
        var rock = Box(host, "Rock", BattleUnit.EnvironmentTag);
        index.SortNewColliders();
        var built = index.MapVersion;
        Assert.Equal(new[] { rock }, index.Obstacles);

        var hit = Box(host, "HitPoint", "Untagged");
        index.SortNewColliders();
        host.DestroyImmediate(hit.SceneObject);
        Assert.Equal(built, index.MapVersion);
        Assert.Equal(new[] { rock }, index.Obstacles);

        host.DestroyImmediate(rock.SceneObject);
        Assert.NotEqual(built, index.MapVersion);
        Assert.Empty(index.Obstacles);
    }
}
