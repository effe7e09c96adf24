using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// The map: its ground in the map's material, a darker border past the edge, the obstacles of its colliders drawn
/// as walls, rocks or crates, and decoration scattered by the looks stream. All of it stands still, so it is built
/// into two meshes when the map changes and drawn as two calls each frame, each over only the cells of the ground in
/// view: the camera sees a corner of the field, and the rest would cost the driver its corners for nothing.
/// </summary>
public sealed class MapDrawer : IWorldDrawer, IDisposable
{
    private readonly FieldIndex index;
    private readonly FieldTextures textures;
    private CulledMesh? ground, props;

    /// <summary>The side of a ground cell the meshes are cut into for drawing what is in view.</summary>
    private const float Cell = 8f;
    private Material groundMaterial, propMaterial;
    private Shader defaultShader;
    private bool materials;
    private int builtVersion = -1;
    private float builtSignature = float.NaN;
    private bool builtBattle;

    public MapDrawer(FieldIndex index, FieldTextures textures)
    {
        this.index = index;
        this.textures = textures;
    }

    /// <summary>The ground of the map drawn last (for the window tests).</summary>
    public GroundMaterial Material { get; private set; }

    /// <summary>True once a map has been built (its field below is then the map's own).</summary>
    public bool Built => builtVersion >= 0;

    /// <summary>The playable square drawn last, min and max corner on the ground.</summary>
    public (Vector2 Min, Vector2 Max) Field { get; private set; }

    public int LastDraws { get; private set; }

    /// <summary>Draws every cell, in view or not (for the window tests, which compare the two pictures).</summary>
    internal bool DrawWhole { get; set; }

    /// <summary>Triangles of the ground, obstacles and decoration the last frame drew, and the whole map's.</summary>
    public int DrawnTriangles => (ground?.DrawnTriangles ?? 0) + (props?.DrawnTriangles ?? 0);
    public int TotalTriangles => (ground?.TotalTriangles ?? 0) + (props?.TotalTriangles ?? 0);

    public void Draw(in WorldFrame f)
    {
        index.SortNewColliders();
        var sig = ObstacleSignature();
        if (builtVersion != index.MapVersion || sig != builtSignature || builtBattle != f.IsBattle) Rebuild(f.IsBattle, sig);
        // Through the world's light, so the sun and the fog toward the edge reach the ground as they reach the figures;
        // the obstacles and decoration carry their own shading and take the fog only. Unlit, both use the default program.
        var lit = f.Shader.IsLit;
        var program = lit ? f.Shader.Plain.Shader : defaultShader;
        groundMaterial.Shader = propMaterial.Shader = program;
        int draws = 0;
        if (ground != null && ground.Draw(in f, groundMaterial, DrawWhole)) draws++;
        if (lit) f.Shader.Plain.SetBaked(true);
        if (props != null && props.Draw(in f, propMaterial, DrawWhole)) draws++;
        if (lit) f.Shader.Plain.SetBaked(false);
        LastDraws = draws;
    }

    /// <summary>A sum over the standing obstacles' places and sizes: a change means the map has changed.</summary>
    private float ObstacleSignature()
    {
        float s = 0;
        var list = index.Obstacles;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!IsObstacle(c)) continue;
            var p = c.Transform.Position;
            s += p.X * 1.3f + p.Z * 0.7f + c.Size.X + c.Size.Z * 2.1f + 1f;
        }
        return s;
    }

    private static bool IsObstacle(BoxCollider c) => c.IsActiveAndEnabled;

    private void Rebuild(bool battle, float signature)
    {
        Unload();
        builtVersion = index.MapVersion;
        builtSignature = signature;
        builtBattle = battle;
        MapGround? mg = null;
        foreach (var g in index.Grounds) if (g.IsActiveAndEnabled) { mg = g; break; }
        Material = mg?.Material ?? GroundMaterial.Grass;
        var look = GroundLook.Of(Material);

        // The playable square: the ground node's own shape when the map has one, the tuning's map size otherwise,
        // a small floor round the origin in a developer scene.
        Vector2 min, max;
        var shape = mg?.SceneObject.GetComponent<ShapeRenderer>();
        if (shape != null)
        {
            var c = mg!.Transform.Position;
            var half = new Vector2(shape.Size.X, shape.Size.Z) * 0.5f;
            min = new Vector2(c.X, c.Z) - half;
            max = new Vector2(c.X, c.Z) + half;
        }
        else if (battle) { min = Vector2.Zero; max = new Vector2(CommonData.Instance.MapAera); }
        else { min = new Vector2(-20); max = new Vector2(20); }
        Field = (min, max);

        var seed = RandomStreams.Looks.Seed ^ (int)(min.X * 73856093) ^ (int)(max.Y * 19349663) ^ ((int)Material << 24);
        var rng = new RandomStream(seed);

        var gb = new MeshBuilder { TileSize = 6f };
        gb.Record(() => BuildGround(min, max, look));
        ground = gb.UploadCulled(Cell);

        var obstacles = new List<(Vector2 Centre, float Radius)>();
        var pb = new MeshBuilder();
        pb.Record(() =>
        {
            foreach (var c in index.Obstacles)
                if (IsObstacle(c)) obstacles.Add(Obstacle(c, look, rng));
            Scatter(min, max, look, rng, obstacles);
        });
        props = pb.UploadCulled(Cell);

        if (!materials)
        {
            groundMaterial = Raylib.LoadMaterialDefault();
            propMaterial = Raylib.LoadMaterialDefault();
            defaultShader = groundMaterial.Shader;
            materials = true;
        }
        Raylib.SetMaterialTexture(ref groundMaterial, MaterialMapIndex.Albedo, textures.Ground(Material));
    }

    private void Unload()
    {
        ground?.Dispose();
        props?.Dispose();
        ground = props = null;
    }

    public void Dispose()
    {
        Unload();
        // The materials share the textures' lifetime; only their own map arrays go.
        if (materials)
        {
            unsafe
            {
                Raylib.MemFree(groundMaterial.Maps);
                Raylib.MemFree(propMaterial.Maps);
            }
            materials = false;
        }
    }

    // ----- ground and edge -----

    private const float Apron = 60f;

    /// <summary>The field in its material, fading at the edge into a darker border that runs out of sight.</summary>
    private static void BuildGround(Vector2 min, Vector2 max, GroundLook look)
    {
        const int cells = 40;
        var lo = min - new Vector2(Apron);
        var hi = max + new Vector2(Apron);
        var step = (hi - lo) / cells;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                var a = lo + new Vector2(i, j) * step;
                var b = a + step;
                FieldDraw.Recording!.Color = Color.White;
                Corner(a.X, a.Y, min, max, look, out var ca); Corner(b.X, a.Y, min, max, look, out var cb);
                Corner(b.X, b.Y, min, max, look, out var cc); Corner(a.X, b.Y, min, max, look, out var cd);
                var r = FieldDraw.Recording!;
                r.Color = ca; r.Vertex(new(a.X, 0, a.Y)); r.Color = cb; r.Vertex(new(b.X, 0, a.Y)); r.Color = cc; r.Vertex(new(b.X, 0, b.Y));
                r.Color = ca; r.Vertex(new(a.X, 0, a.Y)); r.Color = cc; r.Vertex(new(b.X, 0, b.Y)); r.Color = cd; r.Vertex(new(a.X, 0, b.Y));
            }
        // A trodden strip just inside the edge marks where the field ends.
        var s = new Vector3(0, 0.015f, 0);
        var band = 0.9f;
        var edge = FieldDraw.WithAlpha(FieldDraw.Scale(look.Ground, 0.72f), 1f);
        FieldDraw.Quad(new Vector3(min.X, 0, min.Y) + s, new Vector3(max.X, 0, min.Y) + s, new Vector3(max.X, 0, min.Y + band) + s, new Vector3(min.X, 0, min.Y + band) + s, edge);
        FieldDraw.Quad(new Vector3(min.X, 0, max.Y - band) + s, new Vector3(max.X, 0, max.Y - band) + s, new Vector3(max.X, 0, max.Y) + s, new Vector3(min.X, 0, max.Y) + s, edge);
        FieldDraw.Quad(new Vector3(min.X, 0, min.Y) + s, new Vector3(min.X + band, 0, min.Y) + s, new Vector3(min.X + band, 0, max.Y) + s, new Vector3(min.X, 0, max.Y) + s, edge);
        FieldDraw.Quad(new Vector3(max.X - band, 0, min.Y) + s, new Vector3(max.X, 0, min.Y) + s, new Vector3(max.X, 0, max.Y) + s, new Vector3(max.X - band, 0, max.Y) + s, edge);
    }

    private static void Corner(float x, float z, Vector2 min, Vector2 max, GroundLook look, out Color c)
    {
        // Distance outside the field, 0 inside.
        var dx = MathF.Max(0, MathF.Max(min.X - x, x - max.X));
        var dz = MathF.Max(0, MathF.Max(min.Y - z, z - max.Y));
        var d = MathF.Sqrt(dx * dx + dz * dz);
        c = d <= 0 ? look.Ground : FieldDraw.Lerp(look.Border, look.Far, d / Apron);
    }

    // ----- obstacles -----

    /// <summary>An obstacle drawn by its footprint's shape: long and thin is a wall, small is a crate, the rest a heap
    /// or a ridge of rocks. Returns the footprint's centre and reach, which decoration keeps clear of.</summary>
    private static (Vector2, float) Obstacle(BoxCollider col, GroundLook look, RandomStream rng)
    {
        var t = col.Transform;
        var centre = t.TransformPoint(col.Center);
        var scale = t.LossyScale;
        var half = new Vector3(col.Size.X * MathF.Abs(scale.X), col.Size.Y * MathF.Abs(scale.Y), col.Size.Z * MathF.Abs(scale.Z)) * 0.5f;
        var yaw = t.EulerAngles.Y * MathF.PI / 180f;
        var foot = new Vector3(centre.X, 0, centre.Z);
        // The footprint's own axes on the ground, as the collider stands turned.
        var ax = Flat(Vector3.Transform(Vector3.UnitX, t.Rotation), Vector3.UnitX);
        var az = Flat(Vector3.Transform(Vector3.UnitZ, t.Rotation), Vector3.UnitZ);
        float longSide = MathF.Max(half.X, half.Z), shortSide = MathF.Min(half.X, half.Z);
        if (longSide > shortSide * 4f) WallOf(foot, half, yaw, look, rng);
        else if (longSide < 0.8f) Crate(foot, half, yaw);
        else if (longSide > shortSide * 1.6f) Ridge(foot, half, half.X >= half.Z ? ax : az, half.X >= half.Z ? az : ax, look, rng);
        else Rocks(foot, half, yaw, look, rng);
        return (new Vector2(foot.X, foot.Z), new Vector2(half.X, half.Z).Length());
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>The turn about the vertical, as <see cref="FieldDraw.Box(Vector3, Vector3, float, Color)"/> takes it, that
    /// lays a shape's own x along <paramref name="axis"/>.</summary>
    private static float YawAlong(Vector3 axis) => MathF.Atan2(-axis.Z, axis.X);

    private static void WallOf(Vector3 foot, Vector3 half, float yaw, GroundLook look, RandomStream rng)
    {
        bool alongX = half.X >= half.Z;
        float length = (alongX ? half.X : half.Z) * 2f;
        var axis = alongX ? new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)) : new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        float thick = alongX ? half.Z : half.X;
        int blocks = Math.Max(1, (int)(length / 2.4f));
        float each = length / blocks;
        var start = foot - axis * (length / 2f);
        for (int i = 0; i < blocks; i++)
        {
            var at = start + axis * (each * (i + 0.5f));
            var h = half.Y * rng.Range(0.85f, 1.05f);
            var blockYaw = yaw + (alongX ? 0 : MathF.PI / 2) + rng.Range(-0.03f, 0.03f);
            var tone = FieldDraw.Scale(look.Wall, rng.Range(0.88f, 1.08f));
            FieldDraw.Box(at + new Vector3(0, h, 0), new Vector3(each * 0.49f, h, thick * 1.05f), blockYaw, tone);
            // A cap a little wider than the stones below.
            FieldDraw.Box(at + new Vector3(0, h * 2f + 0.08f, 0), new Vector3(each * 0.5f, 0.08f, thick * 1.2f), blockYaw, look.WallCap);
        }
        // Posts where blocks meet.
        for (int i = 0; i <= blocks; i++)
        {
            var at = start + axis * (each * i);
            FieldDraw.Box(at + new Vector3(0, half.Y * 1.15f, 0), new Vector3(thick * 1.35f, half.Y * 1.15f, thick * 1.35f), yaw, FieldDraw.Scale(look.Wall, 0.8f));
        }
    }

    private static readonly Color Wood = new(150, 104, 58, 255);
    private static readonly Color WoodBand = new(96, 64, 36, 255);

    private static void Crate(Vector3 foot, Vector3 half, float yaw)
    {
        FieldDraw.Box(foot + new Vector3(0, half.Y, 0), half, yaw, Wood);
        FieldDraw.Box(foot + new Vector3(0, half.Y, 0), new Vector3(half.X * 1.03f, half.Y * 0.18f, half.Z * 1.03f), yaw, WoodBand);
        FieldDraw.Box(foot + new Vector3(0, half.Y * 2f, 0), new Vector3(half.X * 1.03f, half.Y * 0.06f, half.Z * 1.03f), yaw, WoodBand);
    }

    /// <summary>A squarish footprint: one big stone filling most of it, and smaller ones at its corners.</summary>
    private static void Rocks(Vector3 foot, Vector3 half, float yaw, GroundLook look, RandomStream rng)
    {
        var tone = FieldDraw.Scale(look.Rock, rng.Range(0.9f, 1.05f));
        Boulder(foot, new Vector3(half.X * 0.95f, half.Y * 1.1f, half.Z * 0.95f), yaw, tone, rng);
        int n = rng.Range(2, 5);
        for (int i = 0; i < n; i++)
        {
            var a = rng.Range(0f, MathF.Tau);
            var at = foot + new Vector3(MathF.Cos(a) * half.X, 0, MathF.Sin(a) * half.Z) * 0.85f;
            var s = rng.Range(0.3f, 0.5f);
            Boulder(at, new Vector3(half.X * s, half.Y * s * 1.2f, half.Z * s), a, FieldDraw.Scale(look.Rock, rng.Range(0.8f, 1.1f)), rng);
        }
    }

    /// <summary>A long footprint: a ridge of stones shoulder to shoulder along it, highest in the middle, so that it
    /// reads as rock and not as one stone pulled out of shape.</summary>
    private static void Ridge(Vector3 foot, Vector3 half, Vector3 along, Vector3 across, GroundLook look, RandomStream rng)
    {
        float length = MathF.Max(half.X, half.Z), width = MathF.Min(half.X, half.Z);
        int n = Math.Clamp((int)MathF.Round(length / width), 2, 8);
        float each = 2f * length / n;
        for (int i = 0; i < n; i++)
        {
            var at = foot + along * (-length + each * (i + 0.5f)) + across * (width * rng.Range(-0.1f, 0.1f));
            var rise = 0.8f + 0.3f * MathF.Sin(MathF.PI * (i + 0.5f) / n);
            var size = new Vector3(each * 0.5f * rng.Range(1.05f, 1.2f), half.Y * rise * rng.Range(0.9f, 1.05f), width * rng.Range(0.85f, 1f));
            Boulder(at, size, YawAlong(along) + rng.Range(-0.12f, 0.12f), FieldDraw.Scale(look.Rock, rng.Range(0.85f, 1.08f)), rng);
        }
        // Loose stones at its foot.
        int loose = rng.Range(2, 5);
        for (int i = 0; i < loose; i++)
        {
            var side = rng.NextFloat() < 0.5f ? -1f : 1f;
            var at = foot + along * (length * rng.Range(-0.9f, 0.9f)) + across * (side * width * rng.Range(0.95f, 1.15f));
            var s = width * rng.Range(0.25f, 0.4f);
            Boulder(at, new Vector3(s, s * 0.8f, s), rng.Range(0f, MathF.Tau), FieldDraw.Scale(look.Rock, rng.Range(0.8f, 1.05f)), rng);
        }
    }

    /// <summary>A faceted stone: a squashed ball whose ring points are pushed in and out, turned by <paramref name="yaw"/>
    /// as a box and the obstacle's collider are.</summary>
    private static void Boulder(Vector3 foot, Vector3 half, float yaw, Color color, RandomStream rng)
    {
        const int sides = 7;
        Span<Vector3> ring = stackalloc Vector3[sides];
        Span<Vector3> top = stackalloc Vector3[sides];
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            float k = rng.Range(0.8f, 1.1f);
            var local = new Vector2(MathF.Cos(a) * half.X * k, MathF.Sin(a) * half.Z * k);
            var d = new Vector3(local.X * c + local.Y * s, 0, -local.X * s + local.Y * c);
            ring[i] = foot + d + new Vector3(0, half.Y * rng.Range(0.6f, 0.9f), 0);
            top[i] = foot + d * rng.Range(0.45f, 0.6f) + new Vector3(0, half.Y * rng.Range(1.55f, 1.8f), 0);
        }
        var peak = foot + new Vector3(rng.Range(-0.1f, 0.1f) * half.X, half.Y * 1.9f, rng.Range(-0.1f, 0.1f) * half.Z);
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            var g0 = new Vector3(ring[i].X, 0, ring[i].Z) + (foot - new Vector3(ring[i].X, 0, ring[i].Z)) * 0.05f;
            var g1 = new Vector3(ring[j].X, 0, ring[j].Z) + (foot - new Vector3(ring[j].X, 0, ring[j].Z)) * 0.05f;
            Face(foot, g0, g1, ring[j], ring[i], color);
            Face(foot, ring[i], ring[j], top[j], top[i], color);
            var n = Vector3.Normalize(Vector3.Cross(top[j] - top[i], peak - top[i]));
            if (n.Y < 0) n = -n;
            FieldDraw.Triangle(top[i], top[j], peak, FieldDraw.Shade(color, n));
        }
    }

    private static void Face(Vector3 foot, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, d - a);
        n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
        // Shaded as seen from outside: the normal turned away from the stone's upright axis.
        var mid = (a + b + c + d) * 0.25f;
        if (Vector3.Dot(n, new Vector3(mid.X - foot.X, 0, mid.Z - foot.Z)) < 0) n = -n;
        FieldDraw.Quad(a, b, c, d, FieldDraw.Shade(color, n));
    }

    // ----- decoration -----

    private static void Scatter(Vector2 min, Vector2 max, GroundLook look, RandomStream rng, List<(Vector2 Centre, float Radius)> obstacles)
    {
        var area = (max.X - min.X) * (max.Y - min.Y);
        int count = (int)Math.Clamp(area / 18f, 30, 600);
        for (int i = 0; i < count; i++)
        {
            var p = new Vector2(rng.Range(min.X + 1.5f, max.X - 1.5f), rng.Range(min.Y + 1.5f, max.Y - 1.5f));
            bool clear = true;
            foreach (var (c, r) in obstacles)
                if (Vector2.DistanceSquared(p, c) < (r + 0.8f) * (r + 0.8f)) { clear = false; break; }
            if (!clear) continue;
            Small(new Vector3(p.X, 0, p.Y), look, rng);
        }
        // Bigger growth in the border, framing the field.
        int border = (int)Math.Clamp((max.X - min.X) * 1.2f, 20, 200);
        for (int i = 0; i < border; i++)
        {
            var side = rng.Range(0, 4);
            float along = rng.Range(0f, 1f), out_ = rng.Range(2.5f, 14f);
            var p = side switch
            {
                0 => new Vector2(min.X + (max.X - min.X) * along, min.Y - out_),
                1 => new Vector2(min.X + (max.X - min.X) * along, max.Y + out_),
                2 => new Vector2(min.X - out_, min.Y + (max.Y - min.Y) * along),
                _ => new Vector2(max.X + out_, min.Y + (max.Y - min.Y) * along),
            };
            Tall(new Vector3(p.X, 0, p.Y), look, rng);
        }
    }

    /// <summary>Something small on the field: a tuft, a flower, a pebble or a patch, as the ground suits.</summary>
    private static void Small(Vector3 at, GroundLook look, RandomStream rng)
    {
        var roll = rng.NextFloat();
        if (roll < 0.45f)
        {
            // A tuft: three thin blades leaning out.
            for (int k = 0; k < 3; k++)
            {
                var a = rng.Range(0f, MathF.Tau);
                var lean = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.12f;
                var h = rng.Range(0.25f, 0.45f);
                var b0 = at + new Vector3(MathF.Sin(a) * 0.06f, 0, -MathF.Cos(a) * 0.06f);
                var b1 = at - new Vector3(MathF.Sin(a) * 0.06f, 0, -MathF.Cos(a) * 0.06f);
                FieldDraw.Triangle(b0, b1, at + lean + new Vector3(0, h, 0), FieldDraw.Scale(look.Tuft, rng.Range(0.85f, 1.1f)));
            }
        }
        else if (roll < 0.65f)
        {
            FieldDraw.Ball(at + new Vector3(0, 0.06f, 0), rng.Range(0.1f, 0.22f), FieldDraw.Scale(look.Pebble, rng.Range(0.85f, 1.1f)));
        }
        else if (roll < 0.8f)
        {
            var c = look.Accents[rng.Range(0, look.Accents.Length)];
            FieldDraw.Frustum(at, 0.02f, 0.22f, 0.02f, look.Tuft, 4);
            FieldDraw.Ball(at + new Vector3(0, 0.26f, 0), 0.07f, c);
        }
        else
        {
            // A patch of a darker shade lying flat.
            FieldDraw.Disc(at + new Vector3(0, 0.01f, 0), rng.Range(0.5f, 1.3f), FieldDraw.Scale(look.Ground, rng.Range(0.82f, 0.92f)), 4);
        }
    }

    /// <summary>A tree, bush or boulder beyond the edge.</summary>
    private static void Tall(Vector3 at, GroundLook look, RandomStream rng)
    {
        var roll = rng.NextFloat();
        if (roll < look.TreeShare)
        {
            var h = rng.Range(3f, 5.5f);
            FieldDraw.Frustum(at, 0.22f, h * 0.3f, 0.16f, new Color(110, 78, 50, 255), 6);
            var leaves = FieldDraw.Scale(look.Tree, rng.Range(0.85f, 1.1f));
            FieldDraw.Frustum(at + new Vector3(0, h * 0.25f, 0), h * 0.3f, h * 0.45f, h * 0.08f, leaves, 7);
            FieldDraw.Frustum(at + new Vector3(0, h * 0.55f, 0), h * 0.22f, h * 0.45f, 0.02f, FieldDraw.Scale(leaves, 1.08f), 7);
        }
        else if (roll < 0.8f)
        {
            var r = rng.Range(0.6f, 1.2f);
            FieldDraw.Ball(at + new Vector3(0, r * 0.6f, 0), r, FieldDraw.Scale(look.Bush, rng.Range(0.85f, 1.1f)));
        }
        else
        {
            var s = rng.Range(0.5f, 1.1f);
            Boulder(at, new Vector3(s, s * 0.6f, s * 0.8f), rng.Range(0f, MathF.Tau), FieldDraw.Scale(look.Rock, rng.Range(0.8f, 1.05f)), rng);
        }
    }
}
