using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Templates;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Raylib_cs;
using Xunit.Abstractions;
using Color = Raylib_cs.Color;
using HostCamera = Phalanx.Host.Presentation.Camera;
using HostColor = Phalanx.Host.Presentation.Color;

namespace Phalanx.Desktop.Tests.Rendering.World;

/// <summary>
/// Skill objects and effects drawn in a small scene of the test's own, without a battle: a fire wall, a mine, a strike,
/// a beam, a muzzle flash and a hit spark, each looked for in the rectangle its world box projects to and in its own
/// colours. The picture is kept in a folder the test prints, for a person to open.
/// </summary>
[Collection("in-process window")]
public sealed class EffectWindowTests(XServer x, ITestOutputHelper output) : InProcessWindowTest(x, "phalanx-effects-")
{
    private static int Count(Screenshot s, (int X0, int Y0, int X1, int Y1) r, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Y0); y < Math.Min(s.Height, r.Y1); y++)
            for (int x = Math.Max(0, r.X0); x < Math.Min(s.Width, r.X1); x++)
                if (test(s.At(x, y))) n++;
        return n;
    }

    // Flames: orange to yellow, never blue-white.
    private static bool Fire(Color c) => c.R > 200 && c.G > 70 && c.B < 120 && c.R - c.B > 120;
    // A mine's iron casing: a dark grey.
    private static bool Iron(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) < 110 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 24;
    private static bool Lamp(Color c) => Hue.Matches(c, Hue.Hsv(1f, 0.24f, 0.16f), 20f);
    // The strike's light: pale and cold.
    private static bool ColdLight(Color c) => c.B > 170 && c.B > c.G && c.B >= c.R + 20;
    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;
    // The glow of a shot or a hit: bright and warm.
    private static bool WarmGlow(Color c) => c.R > 225 && c.G > 185 && c.B < c.G - 25;

    private static ParticleSystem Effect(SceneHost host, string name, Vector3 at)
    {
        var o = TemplateLibrary.Current.Instantiate(name, host);
        Assert.NotNull(o);
        o!.Transform.Position = at;
        var ps = o.GetComponent<ParticleSystem>()!;
        Assert.True(ps.IsPlaying, $"{name} plays once it is made");
        return ps;
    }

    [Fact]
    public void A_fire_wall_a_mine_a_strike_a_beam_a_muzzle_flash_and_a_spark_each_show_where_they_stand_in_their_colours()
    {
        ResetGame();
        ForgetBattleCaches();
        var host = new SceneHost();
        using var window = OpenWindow(host, "Phalanx effects test");
        Raylib.SetWindowSize(360, 720);
        BattleTemplateKinds.RegisterAll(TemplateLibrary.Current);
        TemplateLibrary.Current.LoadFolder("Effect");
        var cam = FieldOnly.Eye(host, new Vector3(0f, 12f, -6.4f), 55f);

        // The fixture, in rows from the back so that no box covers another on the picture: a strike, whose light
        // rises up the picture; a fire wall and a mine; a beam across; a muzzle flash and a spark.
        var strikeAt = new Vector3(0f, 0, 9.5f);
        var strikeObj = host.CreateObject("Strike");
        strikeObj.Transform.Position = strikeAt;
        // Struck: its light comes down and its ring lies on the ground, until it fades.
        strikeObj.AddComponent<LineRaysTrap>().mState = 3;
        var wallAt = new Vector3(-1.3f, 0, 6f);
        var wall = host.CreateObject("Fire Wall").AddComponent<TmodeFireWall>();
        wall.mState = 1;
        wall.NowBox2DArea = [wallAt + new Vector3(-1.2f, 0, -0.5f), wallAt + new Vector3(1.2f, 0, -0.5f), wallAt + new Vector3(1.2f, 0, 0.5f),
            wallAt + new Vector3(-1.2f, 0, 0.5f)];
        var mineAt = new Vector3(1.8f, 0, 6f);
        var mineObj = host.CreateObject("Mine");
        mineObj.Transform.Position = mineAt;
        mineObj.AddComponent<LandmineObj>().mState = 1;
        var beamColor = new HostColor(0.25f, 0.75f, 1f);
        var beam = host.CreateObject("Beam").AddComponent<LineRenderer>();
        (beam.Color, beam.Width) = (beamColor, 0.15f);
        var beamFrom = new Vector3(-3f, 0.8f, 3f);
        var beamTo = new Vector3(3f, 0.8f, 3f);
        beam.SetPosition(0, beamFrom);
        beam.SetPosition(1, beamTo);
        var muzzleAt = new Vector3(-1.5f, 0.6f, -0.5f);
        var sparkAt = new Vector3(1.5f, 0.6f, -0.5f);
        Effect(host, "Effect_Muzzle", muzzleAt);
        Effect(host, "Effect_Hit_Spark", sparkAt);

        using var layer = new FieldOnly(host, cam, WorldShader.Load(), WorldLight.Day(Vector2.Zero, FieldOnly.FloorHalf));
        window.Layers.Add(layer);
        var file = Path.Combine(FigureWindowTests.KeptFolder("effects"), "effects.png");
        // A few frames in: the flash and the spark are still burning.
        Assert.True(window.RunForScreenshot(3, file));
        output.WriteLine($"picture kept at {file}");
        var shot = Screenshot.Load(file);

        var mid = (beamFrom + beamTo) / 2f;
        var checks = new (string What, Vector3 Min, Vector3 Max, Func<Color, bool> Test, int AtLeast)[]
        {
            ("the fire wall's flames", wallAt + new Vector3(-1.2f, 0, -0.5f), wallAt + new Vector3(1.2f, 1.4f, 0.5f), Fire, 150),
            ("the mine's iron casing", mineAt + new Vector3(-0.32f, 0, -0.32f), mineAt + new Vector3(0.32f, 0.25f, 0.32f), Iron, 6),
            ("the mine's lamp", mineAt + new Vector3(-0.1f, 0.1f, -0.1f), mineAt + new Vector3(0.1f, 0.25f, 0.1f), Lamp, 1),
            ("the strike's column of light", strikeAt + new Vector3(-0.5f, 2f, -0.5f), strikeAt + new Vector3(0.5f, 6f, 0.5f), White, 40),
            ("the strike's ring on the ground", strikeAt + new Vector3(-1.5f, 0, -1.5f), strikeAt + new Vector3(1.5f, 0, 1.5f), ColdLight, 60),
            ("the beam's white core", mid + new Vector3(-1f, -0.1f, -0.1f), mid + new Vector3(1f, 0.1f, 0.1f), White, 20),
            // The glow adds its light to the grass under it: the beam's strong blue shows through.
            ("the beam's glow in its colour", mid + new Vector3(-1f, -0.3f, -0.3f), mid + new Vector3(1f, 0.3f, 0.3f),
                c => c.B > 160 && c.B > c.R + 30 && !White(c), 20),
            ("the muzzle flash", muzzleAt + new Vector3(-1.2f, -0.6f, -1.2f), muzzleAt + new Vector3(1.2f, 1.4f, 1.2f), WarmGlow, 15),
            ("the hit spark", sparkAt + new Vector3(-1.2f, -0.6f, -1.2f), sparkAt + new Vector3(1.2f, 1.4f, 1.2f), WarmGlow, 15),
        };
        foreach (var (what, min, max, test, atLeast) in checks)
        {
            var rect = FieldWindowTests.Rect(shot, cam, min, max);
            var n = Count(shot, rect, test);
            Assert.True(rect.X1 > 0 && rect.X0 < shot.Width && rect.Y1 > 0 && rect.Y0 < shot.Height, $"{what}: its rectangle {rect} lies off the picture");
            Assert.True(n >= atLeast, $"{what}: {n} pixels in {rect}, at least {atLeast} wanted");
        }
        Assert.Empty(Errors);
    }
}
