using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Physics;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Raylib_cs;
using Xunit.Abstractions;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>
/// The battlefield drawn in a real window: the circle, a chest, an airdrop and a hazard, each looked for in the
/// rectangle its world box projects to. The pictures are kept in a folder the test prints, for a person to open.
/// </summary>
[Collection("in-process window")]
public sealed class FieldWindowTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-field-")
{
    private static readonly DirectoryInfo Kept = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "phalanx-field-shots"));

    public override void Dispose()
    {
        base.Dispose();
        CommonDefine.DeltaTime = 0f;
    }

    private Screenshot Keep(DesktopWindow window, string name)
    {
        var file = Path.Combine(Kept.FullName, name);
        Assert.True(window.RunForScreenshot(1, file), "the screenshot was written");
        output.WriteLine($"picture kept at {file}");
        return Screenshot.Load(file);
    }

    /// <summary>A world box's rectangle in the window, through the camera, as (x0, y0, x1, y1).</summary>
    internal static (int X0, int Y0, int X1, int Y1) Rect(Screenshot s, HostCamera cam, Vector3 min, Vector3 max)
    {
        var lb = Letterbox.Fit(s.Width, s.Height);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var d = BattleRenderLayer.ToCanvas(cam, p);
            var w = lb.ToWindow(new Vector2(d.X, d.Y));
            x0 = MathF.Min(x0, w.X); y0 = MathF.Min(y0, w.Y); x1 = MathF.Max(x1, w.X); y1 = MathF.Max(y1, w.Y);
        }
        return ((int)x0, (int)y0, (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
    }

    /// <summary>The share of pixels in the rectangle that pass <paramref name="test"/>, and the rectangle's size.</summary>
    private static (double Share, int Area) Share(Screenshot s, (int X0, int Y0, int X1, int Y1) r, Func<Color, bool> test)
    {
        int n = 0, area = 0;
        for (int y = Math.Max(0, r.Y0); y < Math.Min(s.Height, r.Y1); y++)
            for (int x = Math.Max(0, r.X0); x < Math.Min(s.Width, r.X1); x++)
            {
                area++;
                if (test(s.At(x, y))) n++;
            }
        return (area == 0 ? 0 : (double)n / area, area);
    }

    private static bool Purple(Color c) => c.B > c.G + 25 && c.R > c.G + 10;
    private static bool Gold(Color c) => c.R > 190 && c.G > 140 && c.B < 130 && c.R - c.B > 90;
    private static bool Red(Color c) => c.R > 130 && c.R > c.G + 60 && c.R > c.B + 60;
    private static bool Greenish(Color c) => c.G > c.R + 10 && c.G > c.B + 20;

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });

    /// <summary>The showcase battle in a phone-shaped window, a little way in, and the camera's ground axes.</summary>
    private sealed record Showcase(SceneHost Host, DesktopWindow Window, UiRenderLayer? Hud, BattleManager Manager, HostCamera Cam,
        Vector3 Hero, Vector3 Fwd, Vector3 Right) : IDisposable
    {
        public void Dispose()
        {
            Hud?.Dispose();
            Window.Dispose();
        }
    }

    private Showcase OpenShowcase(string title, bool withHud)
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        var window = OpenWindow(host, title);
        SizeWindow(window, 500, 1000);
        var (_, hud) = AddBattleLayers(window, host, withHud);
        // The fixtures are laid out round the hero where it was born, with no soldier of its own standing over them.
        var driver = BattleShowcase.Open(host, seed: 5, playerSoldiers: 0);
        driver.Autopilot = false;
        var bm = driver.Manager!;
        // Past the intro's zoom and its ready caption: the camera follows the hero from its own distance.
        window.StepFrames(30 * 5);
        var cam = bm.MainCamera!;
        return new Showcase(host, window, hud, bm, cam, bm.GetPlayerActor()!.Transform.Position, Flat(cam.Transform.Forward), Flat(cam.Transform.Right));
    }

    [Fact]
    public void The_circle_a_chest_an_airdrop_and_a_hazard_each_show_where_they_stand()
    {
        using var run = OpenShowcase("Phalanx field test", withHud: true);
        var (host, window, bm, cam, hero, fwd, right) = (run.Host, run.Window, run.Manager, run.Cam, run.Hero, run.Fwd, run.Right);

        // The fixture: a chest ahead, a crate coming down to the right, a trap to the left, all in sight, and the
        // circle's edge a few steps past the player.
        var chestAt = hero + fwd * 3.5f - right * 1.5f;
        var chest = ChestDropMgr.GetSingleton().DropChest(7013, chestAt)!;
        var crateAt = hero + fwd * 6f - right * 3f;
        var crate = bm.CreatePooledObject<KongtouObj>(BuffObjMgr.BoxPrefix + "Buff_Heal")!;
        crate.Transform.Position = crateAt;
        crate.KongtouBuff("Buff_Heal", crateAt, 4f, 0.75f);
        var trapAt = hero - right * 4.5f + fwd * 1f;
        var trapObj = host.CreateObject("FieldTestTrap");
        trapObj.Transform.Position = trapAt;
        var trap = trapObj.AddComponent<Trap>();
        trap.Range = 1.6f;
        trap.LifeTime = 60f;
        // A small circle whose edge passes three steps past the hero, looked at toward the lower right, where the
        // showcase puts nothing of its own.
        var circle = PoisonCircle.Instance!;
        var outward = Vector3.Normalize(right - fwd);
        const float r = 6f;
        circle.Transform.Position = (hero - outward * (r - 3f)) with { Y = circle.Transform.Position.Y };
        var centre = circle.Transform.Position with { Y = 0 };
        circle.ORG = circle.mCurScale = new Vector3(2f * r, circle.ORG.Y, 2f * r);
        window.StepFrames(30);

        var shot = Keep(window, "field.png");
        var edge = centre + outward * r;
        var beyond = centre + outward * (r + 3f);
        var checks = new (string What, Vector3 Min, Vector3 Max, Func<Color, bool> Test, double AtLeast)[]
        {
            ("the poison tint beyond the edge", beyond - new Vector3(0.6f, 0, 0.6f), beyond + new Vector3(0.6f, 0, 0.6f), Purple, 0.6),
            ("the glowing foot of the wall at the edge", edge + new Vector3(-0.3f, 0.1f, -0.3f), edge + new Vector3(0.3f, 0.8f, 0.3f), Purple, 0.4),
            ("the chest's gold", chest.Transform.Position + new Vector3(-0.45f, 0, -0.32f), chest.Transform.Position + new Vector3(0.45f, 0.5f, 0.32f), Gold, 0.12),
            ("the airdrop's canopy", crate.Transform.Position + new Vector3(-1.6f, 0, -1.6f) + Vector3.UnitY * (3.2f + (1f - crate.FallProgress) * 14f),
                crate.Transform.Position + new Vector3(1.6f, 0, 1.6f) + Vector3.UnitY * (4.4f + (1f - crate.FallProgress) * 14f), Red, 0.08),
            ("the trap's red ring", trapAt + new Vector3(-1.6f, 0, -1.6f), trapAt + new Vector3(1.6f, 0, 1.6f), Red, 0.08),
            ("the ground inside the circle", hero + fwd * 3.3f - right * 3.7f, hero + fwd * 3.7f - right * 3.3f, Greenish, 0.8),
        };
        foreach (var (what, min, max, test, atLeast) in checks)
        {
            var rect = Rect(shot, cam, min, max);
            var (share, area) = Share(shot, rect, test);
            Assert.True(area > 0, $"{what}: its rectangle {rect} lies off the picture");
            Assert.True(share >= atLeast, $"{what}: {share:P0} of {area} pixels in {rect}");
        }
        Assert.True(crate.FallProgress < 1f, "the crate is still coming down");
        Assert.Empty(Errors);
    }

    private static bool Grey(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 40 && c.R > 110;

    [Fact]
    public void A_tornado_and_the_warning_marks_of_a_meteor_shower_show_where_they_strike()
    {
        using var run = OpenShowcase("Phalanx hazards test", withHud: false);
        var (window, bm, cam, hero, fwd, right) = (run.Window, run.Manager, run.Cam, run.Hero, run.Fwd, run.Right);
        var tornado = bm.CreatePooledObject<TornadoBev>("Hazard_Tornado")!;
        tornado.Transform.Position = hero + fwd * 6f + right * 3f;
        tornado.OnInit();
        tornado.ChangeState(TornadoState.OnMove);
        var shower = bm.CreatePooledObject<AerolithBev>("Hazard_Meteor")!;
        shower.ReadyToEmit(hero - fwd * 3f - right * 2f);
        window.StepFrames(10);

        var shot = Keep(window, "hazards.png");
        Assert.Equal(AerolithState.Ready, shower.state);
        var foot = tornado.Transform.Position with { Y = 0 };
        var checks = new List<(string What, Vector3 Min, Vector3 Max, Func<Color, bool> Test, double AtLeast)>
        {
            ("the tornado's funnel", foot + new Vector3(-1.5f, 1f, -1.5f), foot + new Vector3(1.5f, 5f, 1.5f), Grey, 0.06),
        };
        foreach (var p in shower.emitPos)
            checks.Add(("a meteor's warning mark", p + new Vector3(-1.6f, 0, -1.6f), p + new Vector3(1.6f, 0, 1.6f), Red, 0.08));
        Assert.NotEmpty(shower.emitPos);
        foreach (var (what, min, max, test, atLeast) in checks)
        {
            var rect = Rect(shot, cam, min, max);
            var (share, area) = Share(shot, rect, test);
            Assert.True(area > 0, $"{what}: its rectangle {rect} lies off the picture");
            Assert.True(share >= atLeast, $"{what}: {share:P0} of {area} pixels in {rect}");
        }
        Assert.Empty(Errors);
    }

    /// <summary>Draws only the map, through a camera of the test's own.</summary>
    private sealed class MapOnly(SceneHost host, HostCamera camera) : IRenderLayer, IDisposable
    {
        public readonly FieldWorld Field = new(host);
        private readonly WorldShader shader = WorldShader.Load();
        public int Order => RenderOrder.World;

        public void Dispose() => Field.Dispose();

        public void Draw(RenderFrame frame)
        {
            float w = frame.DesignWidth, h = frame.DesignHeight;
            var light = WorldLight.Day(Vector2.Zero, 100f);
            var f = new WorldFrame(WorldCamera.From(camera, w / h), camera, shader, light, 0f, w, h, Vector3.Zero, new Vector3(80, 0, 80), true);
            WorldCamera.Begin(camera, w / h);
            shader.SetLight(light, camera.Transform.Position);
            foreach (var d in Field.Ground) d.Draw(in f);
            WorldCamera.End();
        }
    }

    private static (double R, double G, double B) Mean(Screenshot s, (int X0, int Y0, int X1, int Y1) r)
    {
        double red = 0, green = 0, blue = 0;
        int n = 0;
        for (int y = Math.Max(0, r.Y0); y < Math.Min(s.Height, r.Y1); y++)
            for (int x = Math.Max(0, r.X0); x < Math.Min(s.Width, r.X1); x++)
            {
                var c = s.At(x, y);
                red += c.R; green += c.G; blue += c.B;
                n++;
            }
        Assert.True(n > 0, $"the rectangle {r} lies off the picture");
        return (red / n, green / n, blue / n);
    }

    private static double Distance((double R, double G, double B) a, Color b) =>
        Math.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>A shipped map loaded as a battle loads it, in a phone-shaped window; nothing is drawn until the test
    /// adds its layer.</summary>
    private sealed record MapWindow(SceneHost Host, DesktopWindow Window, Scene Scene) : IDisposable
    {
        public void Dispose() => Window.Dispose();
    }

    private MapWindow OpenMap(string map)
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        var window = OpenWindow(host, "Phalanx map test " + map);
        SizeWindow(window, 360, 720);
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
        MapScenes.Register(host);
        var scene = host.LoadSceneNow(MapScenes.Folder + "/" + map);
        Assert.True(scene != null, string.Join("; ", Errors));
        return new MapWindow(host, window, scene!);
    }

    /// <summary>Each shipped map, seen over its near edge: the field in its own material, the boundary wall standing on
    /// the edge in the wall's colour, and the border beyond it darker than the field.</summary>
    public static TheoryData<string> ShippedMaps => new() { "Map1_1", "Map2_1", "Map3_1", "Map3_2", "Map_Tutorial", "Map_Tutorial2", "Map_Tutorial3", "Map_Tutorial4" };

    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_shipped_map_shows_its_ground_its_boundary_wall_and_the_border_past_it(string map)
    {
        using var run = OpenMap(map);
        var (host, window) = (run.Host, run.Window);
        var ground = MapGround.Find(host)!;
        var cx = ground.Transform.Position.X;
        var cam = FieldOnly.Eye(host, new Vector3(cx, 16f, -14f), 40f);
        using var layer = new MapOnly(host, cam);
        window.Layers.Add(layer);

        var shot = Keep(window, $"map-{map}.png");
        Assert.Equal(ground.Material, layer.Field.Map.Material);
        var look = GroundLook.Of(ground.Material);
        var (min, max) = layer.Field.Map.Field;
        // The field a few steps in from the near edge, away from decoration's larger pieces; the wall on the near
        // edge; the border a few steps out.
        var field = Mean(shot, Rect(shot, cam, new Vector3(cx - 4f, 0, min.Y + 8f), new Vector3(cx + 4f, 0, min.Y + 12f)));
        var wall = Mean(shot, Rect(shot, cam, new Vector3(cx - 2f, 0.6f, min.Y - 0.5f), new Vector3(cx + 2f, 1.4f, min.Y - 0.5f)));
        var border = Mean(shot, Rect(shot, cam, new Vector3(cx - 4f, 0, min.Y - 5f), new Vector3(cx + 4f, 0, min.Y - 4f)));
        Assert.True(Distance(field, look.Ground) < 48, $"{map}: the field is {field}, its ground is {look.Ground}");
        Assert.True(Distance(wall, look.Ground) > 30, $"{map}: the wall ({wall}) does not stand out from the ground ({look.Ground})");
        Assert.True(border.R + border.G + border.B < field.R + field.G + field.B - 40, $"{map}: the border ({border}) is not darker than the field ({field})");
    }

    /// <summary>Each shipped map's obstacles, each looked at from close by: the middle of its footprint and both ends of
    /// its long side show stone, not ground, so what stops a legion is drawn where it stands and turned as it is.</summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Every_obstacle_of_a_shipped_map_is_drawn_over_its_whole_footprint(string map)
    {
        using var run = OpenMap(map);
        var (host, window, scene) = (run.Host, run.Window, run.Scene);
        var obstacles = scene.Roots.Where(r => r.Name == "Obstacles").SelectMany(r => r.Transform.Children)
            .Select(t => t.SceneObject.GetComponent<BoxCollider>()).OfType<BoxCollider>().ToList();
        var look = GroundLook.Of(MapGround.Find(host)!.Material);
        var cam = FieldOnly.Eye(host, Vector3.Zero, 54.5f);
        using var layer = new MapOnly(host, cam);
        window.Layers.Add(layer);
        foreach (var col in obstacles)
        {
            var t = col.Transform;
            var centre = t.TransformPoint(col.Center) with { Y = 0 };
            cam.Transform.Position = centre + new Vector3(0, 14f, -10f);
            var shot = Keep(window, $"obstacle-{map}-{col.SceneObject.Name}.png");
            // Along the footprint's long side, as the collider is turned.
            var longAxis = col.Size.X >= col.Size.Z ? Vector3.Transform(Vector3.UnitX, t.Rotation) : Vector3.Transform(Vector3.UnitZ, t.Rotation);
            var reach = MathF.Max(col.Size.X, col.Size.Z) / 2f;
            foreach (var k in new[] { -0.6f, 0f, 0.6f })
            {
                var p = centre + longAxis with { Y = 0 } * (reach * k) + new Vector3(0, 0.4f, 0);
                var seen = Mean(shot, Rect(shot, cam, p - new Vector3(0.15f, 0, 0.15f), p + new Vector3(0.15f, 0, 0.15f)));
                Assert.True(Distance(seen, look.Ground) > 40, $"{map} {col.SceneObject.Name}: at {k:+0.0;-0.0} of its long side the picture shows {seen}, the ground's {look.Ground}");
            }
        }
        Assert.Empty(Errors);
    }

    /// <summary>Where the battle camera looks on a map, as (looked-at point on the ground, distance back along its view).</summary>
    public static TheoryData<string, float, float, float> Views => new()
    {
        { "Map1_1", 40f, 40f, 25f },   // the middle of the field, a small legion's distance
        { "Map1_1", 4f, 4f, 25f },     // a corner, the border and the trees beyond in view
        { "Map2_1", 40f, 77f, 25f },   // the far edge, looking out over the wall
        { "Map3_2", 40f, 40f, 70f },   // from far back, a full legion's camera and more
        { "Map_Tutorial", 15f, 15f, 25f },
    };

    /// <summary>Only the cells of the map in view are drawn, and the picture is the one the whole map draws.</summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void Drawing_only_the_map_in_view_gives_the_picture_of_the_whole_map(string map, float x, float z, float back)
    {
        using var run = OpenMap(map);
        var (host, window, scene) = (run.Host, run.Window, run.Scene);
        var cam = scene.Roots.Single(r => r.Name == "Main Camera").GetComponent<HostCamera>()!;
        cam.Transform.Position = new Vector3(x, 0, z) - cam.Transform.Forward * back;
        using var layer = new MapOnly(host, cam);
        window.Layers.Add(layer);

        var culled = Keep(window, $"cells-{map}-{x}-{z}-{back}.png");
        var drawn = layer.Field.Map.DrawnTriangles;
        var total = layer.Field.Map.TotalTriangles;
        layer.Field.Map.DrawWhole = true;
        var whole = Keep(window, $"cells-{map}-{x}-{z}-{back}-whole.png");
        Assert.Equal(total, layer.Field.Map.DrawnTriangles);
        Assert.True(drawn < total, $"{map}: {drawn} of {total} triangles drawn from here");
        int differ = 0;
        for (int py = 0; py < culled.Height; py++)
            for (int px = 0; px < culled.Width; px++)
                if (!culled.At(px, py).Equals(whole.At(px, py))) differ++;
        Assert.True(differ == 0, $"{map}: {differ} pixels differ from the whole map's picture");
    }

    /// <summary>The ground goes through the world's light: far from the field's centre it fades into the fog, as the
    /// figures do. When the light programs do not compile, it is still drawn whole in its material, only without fog.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ground_fades_into_the_fog_far_out_and_is_drawn_whole_without_the_light(bool lit)
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx fog test");
        Raylib.SetWindowSize(360, 720);
        var cam = FieldOnly.Eye(host, new Vector3(0f, 12f, -16f), 40f);
        var shader = lit ? WorldShader.Load() : WorldShader.Load(fragmentOverride: "this does not compile");
        Assert.Equal(lit, shader.IsLit);
        // A small field's light: the fog is whole from about 14 units out.
        var light = WorldLight.Day(Vector2.Zero, 6f);
        using var layer = new FieldOnly(host, cam, shader, light);
        window.Layers.Add(layer);

        var shot = Keep(window, lit ? "fog-lit.png" : "fog-unlit.png");
        var ground = GroundLook.Of(GroundMaterial.Grass).Ground;
        var fog = new Color((byte)(light.Fog.X * 255), (byte)(light.Fog.Y * 255), (byte)(light.Fog.Z * 255), (byte)255);
        var near = Mean(shot, Rect(shot, cam, new Vector3(-2f, 0, -2f), new Vector3(2f, 0, 2f)));
        var far = Mean(shot, Rect(shot, cam, new Vector3(-3f, 0, 16f), new Vector3(3f, 0, 18f)));
        Assert.True(Distance(near, ground) < 48, $"the ground near the centre is {near}, its material {ground}");
        if (lit) Assert.True(Distance(far, fog) < Distance(far, ground), $"far out the ground ({far}) has not faded toward the fog ({fog})");
        else Assert.True(Distance(far, ground) < Distance(far, fog), $"far out the unlit ground ({far}) is not its material ({ground})");
    }
}
