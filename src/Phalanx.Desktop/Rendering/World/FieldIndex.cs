using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// The things on the field the drawers look at, kept as lists that follow the scene's components as they are
/// added and destroyed; a frame walks them without searching the scene. Inactive (pooled) ones stay listed and
/// are skipped when drawn.
/// </summary>
public sealed class FieldIndex : IDisposable
{
    private readonly ComponentWatch watch;

    public readonly List<ChestObj> Chests = new();
    public readonly List<KongtouObj> Airdrops = new();
    public readonly List<BuffObj> Pickups = new();
    public readonly List<Trap> Traps = new();
    public readonly List<SpecialArea> Areas = new();
    public readonly List<LandmineObj> Mines = new();
    public readonly List<LineRaysTrap> Strikes = new();
    public readonly List<TmodeFireWall> FireWalls = new();
    public readonly List<AerolithBev> Meteors = new();
    public readonly List<TornadoBev> Tornadoes = new();
    public readonly List<Bullet> Bullets = new();
    public readonly List<LineRenderer> Beams = new();
    public readonly List<ParticleSystem> Effects = new();

    /// <summary>Room for the frame's glowing effects, which the effect drawer gathers apart: kept as large as
    /// <see cref="Effects"/> as effects join, so gathering them never grows it in a drawn frame.</summary>
    public readonly List<ParticleSystem> GlowingEffects = new();
    private readonly List<ShapeRenderer> newShapes = new();
    private readonly List<BoxCollider> newColliders = new();

    /// <summary>Shapes no other drawer stands for (developer scenes' walls, markers and walkers; ground rings that
    /// follow legions). Sorted from the newly added ones at <see cref="SortNewShapes"/>, once their object is whole.</summary>
    public readonly List<ShapeRenderer> LooseShapes = new();
    /// <summary>The map's obstacles: box colliders of environment objects, filed from the newly added colliders at
    /// <see cref="SortNewColliders"/>. Units' hit boxes come and go all battle long and never land here.</summary>
    public readonly List<BoxCollider> Obstacles = new();
    public readonly List<MapGround> Grounds = new();

    /// <summary>Components that draw developer lines, in the order they came.</summary>
    public readonly List<Component> GizmoDrawers = new();

    /// <summary>Bumped whenever an obstacle or a ground joins or leaves: the static map is rebuilt from it.</summary>
    public int MapVersion { get; private set; }

    public FieldIndex(SceneHost host) => watch = new ComponentWatch(host, Add, Remove);

    public void Dispose() => watch.Dispose();

    private void Add(Component c)
    {
        if (c is IGizmoDrawer) GizmoDrawers.Add(c);
        switch (c)
        {
            case ChestObj x: Chests.Add(x); break;
            case KongtouObj x: Airdrops.Add(x); break;
            case BuffObj x: Pickups.Add(x); break;
            case Trap x: Traps.Add(x); break;
            case SpecialArea x: Areas.Add(x); break;
            case LandmineObj x: Mines.Add(x); break;
            case LineRaysTrap x: Strikes.Add(x); break;
            case TmodeFireWall x: FireWalls.Add(x); break;
            case AerolithBev x: Meteors.Add(x); break;
            case TornadoBev x: Tornadoes.Add(x); break;
            case Bullet x: Bullets.Add(x); break;
            case LineRenderer x: Beams.Add(x); break;
            case ParticleSystem x:
                Effects.Add(x);
                GlowingEffects.EnsureCapacity(Effects.Count);
                break;
            // The lists the new ones are filed into later, in a drawn frame, grow now, while the objects are made.
            case ShapeRenderer x:
                newShapes.Add(x);
                LooseShapes.EnsureCapacity(LooseShapes.Count + newShapes.Count);
                break;
            case BoxCollider x:
                newColliders.Add(x);
                Obstacles.EnsureCapacity(Obstacles.Count + newColliders.Count);
                break;
            case MapGround x: Grounds.Add(x); MapVersion++; break;
        }
    }

    private void Remove(Component c)
    {
        if (c is IGizmoDrawer) GizmoDrawers.Remove(c);
        switch (c)
        {
            case ChestObj x: Drop(Chests, x); break;
            case KongtouObj x: Drop(Airdrops, x); break;
            case BuffObj x: Drop(Pickups, x); break;
            case Trap x: Drop(Traps, x); break;
            case SpecialArea x: Drop(Areas, x); break;
            case LandmineObj x: Drop(Mines, x); break;
            case LineRaysTrap x: Drop(Strikes, x); break;
            case TmodeFireWall x: Drop(FireWalls, x); break;
            case AerolithBev x: Drop(Meteors, x); break;
            case TornadoBev x: Drop(Tornadoes, x); break;
            case Bullet x: Drop(Bullets, x); break;
            case LineRenderer x: Drop(Beams, x); break;
            case ParticleSystem x: Drop(Effects, x); break;
            case ShapeRenderer x: Drop(newShapes, x); Drop(LooseShapes, x); break;
            case BoxCollider x:
                Drop(newColliders, x);
                if (Drop(Obstacles, x)) MapVersion++;
                break;
            case MapGround x: Drop(Grounds, x); MapVersion++; break;
        }
    }

    /// <summary>Files the shapes added since the last call: a shape is loose unless a drawer of its own stands for its
    /// object (units, chests, airdrops, pickups, bullets, tornadoes, strikes, fire walls, mines, the ground, the
    /// map's obstacles, the circle).</summary>
    public void SortNewShapes()
    {
        for (int i = 0; i < newShapes.Count; i++)
        {
            var s = newShapes[i];
            if (IsLoose(s)) LooseShapes.Add(s);
        }
        newShapes.Clear();
    }

    /// <summary>Files the box colliders added since the last call, once their object is whole and tagged: those of
    /// environment objects are the map's obstacles.</summary>
    public void SortNewColliders()
    {
        for (int i = 0; i < newColliders.Count; i++)
        {
            var c = newColliders[i];
            if (c.SceneObject.CompareTag(BattleUnit.EnvironmentTag))
            {
                Obstacles.Add(c);
                MapVersion++;
            }
        }
        newColliders.Clear();
    }

    private static bool IsLoose(ShapeRenderer s)
    {
        var o = s.SceneObject;
        if (o.GetComponent<BattleUnit>() != null || o.GetComponent<ChestObj>() != null || o.GetComponent<KongtouObj>() != null
            || o.GetComponent<BuffObj>() != null || o.GetComponent<Bullet>() != null || o.GetComponent<MapGround>() != null
            || o.GetComponent<TornadoBev>() != null || o.GetComponent<LineRaysTrap>() != null || o.GetComponent<TmodeFireWall>() != null
            || o.GetComponent<LandmineObj>() != null) return false;
        // A skill area's own ring stands for its flat mark; a shape standing in it (a whirlwind) is still drawn.
        if (o.GetComponent<SpecialArea>() != null && s.Kind is ShapeKind.Disc or ShapeKind.Quad) return false;
        if (o.GetComponent<BoxCollider>() != null && o.CompareTag(BattleUnit.EnvironmentTag)) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<PoisonCircle>() != null) return false;
        return true;
    }

    /// <summary>Order does not matter to the drawers, so the last item fills the gap.</summary>
    private static bool Drop<T>(List<T> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return false;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
        return true;
    }
}
