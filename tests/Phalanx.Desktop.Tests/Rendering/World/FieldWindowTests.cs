using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Desktop.Ui;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using Phalanx.Host.Scene;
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
    private static (int, int, int, int) Rect(Screenshot s, HostCamera cam, Vector3 min, Vector3 max)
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

    [Fact]
    public void The_circle_a_chest_an_airdrop_and_a_hazard_each_show_where_they_stand()
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx field test");
        Raylib.SetWindowSize(500, 1000);
        var battle = new BattleRenderLayer(host);
        window.Layers.Add(battle);
        using var ui = new UiRenderLayer { ReadInput = false, WorldToDesign = battle.WorldToDesign, DrawnInWorld = CampDrawer.OwnsPanel };
        window.Layers.Add(ui);

        var driver = BattleShowcase.Open(host, seed: 5);
        var bm = driver.Manager!;
        window.RunFrames(20);
        var cam = bm.MainCamera!;
        var hero = bm.GetPlayerActor()!.Transform.Position;
        var fwd = Flat(cam.Transform.Forward);
        var right = Flat(cam.Transform.Right);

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
        var circle = PoisonCircle.Instance!;
        var centre = circle.Transform.Position with { Y = 0 };
        var r = Vector3.Distance(centre, hero with { Y = 0 }) + 3f;
        // Looked at toward the lower right, where the showcase puts nothing of its own.
        var outward = Vector3.Normalize(right - fwd);
        circle.ORG = circle.mCurScale = new Vector3(2f * r, circle.ORG.Y, 2f * r);
        window.RunFrames(30);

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
            ("the ground inside the circle", hero - fwd * 2.6f - right * 1.8f, hero - fwd * 2f - right * 1.2f, Greenish, 0.8),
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
}
