using Phalanx.Host.Scene;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// The battlefield's drawers in the order the 3D pass runs them: the map, the things standing on it, the camp
/// circles, then the see-through poison and the glowing effects. Made once the window exists (its textures need
/// the graphics context) and kept for the host's life.
/// </summary>
public sealed class FieldWorld : IDisposable
{
    private readonly FieldTextures textures;
    private readonly MapDrawer map;

    public FieldWorld(SceneHost host)
    {
        Index = new FieldIndex(host);
        textures = new FieldTextures();
        map = new MapDrawer(Index, textures);
        Ground = [new Unculled(map)];
        Field = [new Unculled(new ShapeDrawer(Index)), new Unculled(new FieldObjectDrawer(Index, textures)), new Unculled(new CampDrawer()),
            new Unculled(new PoisonDrawer()), new Unculled(new EffectDrawer(Index, textures))];
    }

    public FieldIndex Index { get; }

    /// <summary>Drawn first: the ground, its obstacles and decoration.</summary>
    public IReadOnlyList<IWorldDrawer> Ground { get; }

    /// <summary>Drawn after the figures: things on the field, camps, the circle and effects.</summary>
    public IReadOnlyList<IWorldDrawer> Field { get; }

    public MapDrawer Map => map;

    /// <summary>The field's shapes are seen from both sides (ground marks, ribbons, open lids): culling is off while
    /// they draw and back on for the drawers after them.</summary>
    private sealed class Unculled(IWorldDrawer inner) : IWorldDrawer
    {
        public int LastDraws => inner.LastDraws;

        public string Name => inner.Name;

        public void Draw(in WorldFrame f)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            inner.Draw(in f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        public void DrawOverlay(in WorldFrame f) => inner.DrawOverlay(in f);
    }

    public void Dispose()
    {
        map.Dispose();
        textures.Dispose();
        Index.Dispose();
    }
}
