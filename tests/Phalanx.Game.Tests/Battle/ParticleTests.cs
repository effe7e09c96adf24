/*
 * Tests three particle helpers: ParticleLoader, ParticleScaler and RandomRotOnEnable. A loader
 * looks in the static ParticleLoader.s_atlases for its texture and shader, then gives its effect
 * the atlas material, tile and tint. Atlas therefore has to run before Effect, whose object binds
 * on being switched on. The scaler and rotation tests build their own host and need no atlas.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Battle;

public class ParticleTests
{
    /// <summary>
    /// Both atlases hold a "spark" and differ in shader name, so a lookup by texture alone would
    /// bind one of the two effects wrongly.
    /// </summary>
    private static (SceneHost host, ParticleAtlases atlases, Material a, Material b) Atlas()
    {
        var host = new HeadlessHost().Host;
        var atlasObj = host.CreateObject("particle_atlas");
        var atlases = atlasObj.AddComponent<ParticleAtlases>();
        var a = new Material("AtlasA", 3000);
        var b = new Material("AtlasB", 3000);
        atlases.Atlases = new[]
        {
            new ParticleAtlases.Atlas
            {
                Material = a,
                Textures = new[]
                {
                    new ParticleAtlases.TextureItem { Name = "spark", ShaderName = "Additive", Index = 5, NumTilesX = 4, NumTilesY = 4, Color = new Color(0.5f, 1, 1), Depth = 3100 },
                },
            },
            new ParticleAtlases.Atlas
            {
                Material = b,
                Textures = new[]
                {
                    new ParticleAtlases.TextureItem { Name = "spark", ShaderName = "Blend", Index = 1, NumTilesX = 2, NumTilesY = 2, Depth = 0 },
                },
            },
        };
        ParticleLoader.s_atlases = atlases;
        return (host, atlases, a, b);
    }

    private static (ParticleSystem ps, ParticleRenderer r) Effect(SceneHost host, string texture, string shader, ParticleColor color)
    {
        var o = host.CreateObject("fx");
        // The object stays off while it is put together, so that the loader binds only once the
        // colour and renderer are there.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        var r = o.AddComponent<ParticleRenderer>();
        // A material named "own" shows later whether the loader replaced it.
        r.SharedMaterial = new Material("own");
        o.AddComponent(new ParticleLoader { TextureName = texture, ShaderName = shader });
        o.SetActive(true);
        return (ps, r);
    }

    [Fact]
    public void Loaders_bind_to_the_entry_matching_both_texture_and_shader()
    {
        var (host, _, a, b) = Atlas();
        var (ps1, r1) = Effect(host, "spark", "Additive", new Color(1, 0.5f, 1));
        var (ps2, r2) = Effect(host, "spark", "Blend", ParticleColor.Between(new Color(1, 1, 1), new Color(0.5f, 0.5f, 0.5f)));
        // No atlas has "smoke", so this effect must keep its own material and its texture sheet
        // must stay off.
        var (ps3, r3) = Effect(host, "smoke", "Additive", Color.White);

        Assert.Same(a, r1.SharedMaterial);
        // Tile 5 of a 4 by 4 sheet starts at 5 / 16 = 0.3125.
        Assert.Equal(0.3125f, ps1.TextureSheet.FrameOverTime, 5);
        Assert.True(ps1.TextureSheet.Enabled);
        // The entry's tint multiplies the start colour part by part: (1, 0.5, 1) times (0.5, 1, 1)
        // is (0.5, 0.5, 1). The material's own tint stays white.
        Assert.Equal(new Color(0.5f, 0.5f, 1), ps1.StartColor.Color);
        Assert.Equal(3100, a.RenderQueue);
        Assert.Equal(Color.White, a.GetColor("_TintColor"));

        Assert.Same(b, r2.SharedMaterial);
        // A start colour ranging between two colours must still be a range after tinting.
        Assert.Equal(ParticleColorMode.TwoColors, ps2.StartColor.Mode);
        Assert.Equal(0.25f, ps2.TextureSheet.FrameOverTime, 5);
        // A Depth of 0 leaves the material's queue at 3000, while 3100 above replaced it.
        Assert.Equal(3000, b.RenderQueue);

        Assert.Equal("own", r3.SharedMaterial!.Name);
        Assert.False(ps3.TextureSheet.Enabled);
    }

    [Fact]
    public void A_loader_binds_once_and_keeps_its_binding_when_reused()
    {
        var (host, _, a, _) = Atlas();
        var (ps, r) = Effect(host, "spark", "Additive", Color.White);
        // Binding again would put the atlas material back, so "changed" surviving the off and on
        // proves there was one binding.
        r.SharedMaterial = new Material("changed");
        ps.SceneObject.SetActive(false);
        ps.SceneObject.SetActive(true);
        Assert.Equal("changed", r.SharedMaterial.Name);
    }

    [Fact]
    public void Scaling_always_starts_from_the_template_sizes()
    {
        var host = new HeadlessHost().Host;
        var o = host.CreateObject("pickup");
        var p1 = host.CreateObject("a", o.Transform).AddComponent<ParticleSystem>();
        var p2 = host.CreateObject("b", o.Transform).AddComponent<ParticleSystem>();
        p1.StartSize = 1f;
        p2.StartSize = 3f;
        // The factor is the beat times BaseBeat: 2 gives 1 and keeps the sizes 1 and 3, while 4
        // gives 2 and makes them 2 and 6.
        var scaler = o.AddComponent(new ParticleScaler { Trans = new ParticleSystem?[] { p1, p2 }, BaseBeat = 0.5f }) as ParticleScaler;

        scaler!.ChangeTo(2f);
        scaler.ChangeTo(2f);
        Assert.Equal(new[] { 1f, 3f }, new[] { p1.StartSize, p2.StartSize });
        scaler.ChangeTo(4f);
        Assert.Equal(new[] { 2f, 6f }, new[] { p1.StartSize, p2.StartSize });
        scaler.Reseter();
        Assert.Equal(new[] { 1f, 3f }, new[] { p1.StartSize, p2.StartSize });
    }

    [Fact]
    public void A_scaler_without_systems_does_nothing()
    {
        var host = new HeadlessHost().Host;
        var scaler = (ParticleScaler)host.CreateObject("x").AddComponent(new ParticleScaler());
        scaler.ChangeTo(3f);
        // With no systems to measure, the scaler never marks itself as set up.
        Assert.False(scaler.Init);
    }

    [Fact]
    public void Only_the_flagged_axes_are_randomised()
    {
        var host = new HeadlessHost().Host;
        var o = host.CreateObject("spin");
        o.SetActive(false);
        // X and z have ranges too, but only y is flagged. A turn on either of them would tilt the
        // object's up vector, which is checked below.
        o.AddComponent(new RandomRotOnEnable { y = true, xyzStart = new Vector3(10, 0, 10), xyzEnd = new Vector3(80, 360, 80) });
        var yaws = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            o.SetActive(true);
            var up = o.Transform.Up;
            Assert.Equal(1f, up.Y, 4);
            yaws.Add((int)MathF.Round(o.Transform.LocalEulerAngles.Y));
            o.SetActive(false);
        }
        // Each switch-on rolls a new yaw. Two rolls may round to the same degree, so six different
        // values out of ten are enough.
        Assert.True(yaws.Count > 5);
    }
}
