using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Presentation;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Things in flight and effects: arrows and bolts as shafts along their flight, fireballs and orbs as glowing balls
/// with trails, beams as glowing streaks, and every playing particle effect as a handful of camera-facing spots
/// placed from the effect's own fields (rate, life, size, speed, radius, colour). Bright effects add light; dark
/// ones (blood, dust) are blended.
/// </summary>
public sealed class EffectDrawer : IWorldDrawer
{
    /// <summary>At most this many spots per effect: enough to read as a burst, few enough for a crowd of effects.</summary>
    public const int MaxSpots = 18;

    private readonly FieldIndex index;
    private readonly FieldTextures textures;

    public EffectDrawer(FieldIndex index, FieldTextures textures)
    {
        this.index = index;
        this.textures = textures;
    }

    public void Draw(in WorldFrame f)
    {
        var right = f.Host.Transform.Right;
        var up = f.Host.Transform.Up;
        var eye = f.Host.Transform.Position;
        foreach (var b in index.Bullets) if (b.IsActiveAndEnabled) BulletBody(b, eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // The frame's glowing effects, gathered while the dark ones draw.
        var glowing = index.GlowingEffects;
        glowing.Clear();
        foreach (var ps in index.Effects)
        {
            if (!Drawn(ps)) continue;
            if (Glows(ps)) glowing.Add(ps);
            else Spots(ps, right, up);
        }
        Rlgl.DrawRenderBatchActive();

        // Added light comes out the same in whatever order it is added, so the ribbons and rings go first and the
        // glowing spots after them: every switch between the two shapes is a draw call of its own, and a crowd's
        // hits would otherwise make two per effect.
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var b in index.Bullets) if (b.IsActiveAndEnabled) BulletTrail(b, eye);
        foreach (var l in index.Beams) if (l.IsActiveAndEnabled && l.PositionCount >= 2) Beam(l, eye);
        foreach (var ps in glowing) Blast(ps);
        foreach (var b in index.Bullets) if (b.IsActiveAndEnabled) BulletGlow(b, right, up);
        foreach (var ps in glowing) Spots(ps, right, up);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    // ----- bullets and beams -----

    private static Vector3 Heading(Bullet b)
    {
        var d = b.Transform.Position - b.mLastPostion;
        if (d.LengthSquared() > 1e-6f) return Vector3.Normalize(d);
        var fwd = b.Transform.Forward;
        return fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
    }

    private static void BulletBody(Bullet b, Vector3 eye)
    {
        var shape = b.SceneObject.GetComponent<ShapeRenderer>();
        if (shape == null || shape.Kind != ShapeKind.Box) return;
        // A long box is a shaft: a dark stick with a pale head, lying along the flight.
        var at = b.Transform.Position;
        var dir = Heading(b);
        var len = MathF.Max(shape.Size.Z, 0.3f);
        var color = FieldObjectDrawer.ToRay(shape.DrawColor);
        var tail = at - dir * len * 0.5f;
        var tip = at + dir * len * 0.5f;
        FieldDraw.Streak(tail, tip, MathF.Max(shape.Size.X, 0.06f) * 1.4f, color, color, eye);
        FieldDraw.Streak(tip - dir * 0.14f, tip + dir * 0.06f, 0.16f, new Color(220, 220, 230, 255), new Color(200, 200, 210, 255), eye);
        FieldDraw.Streak(tail - dir * 0.02f, tail + dir * 0.16f, 0.2f, new Color(240, 240, 240, 255), new Color(200, 60, 50, 255), eye);
    }

    /// <summary>A glowing shot's colour and size, or false for a shaft (drawn solid instead).</summary>
    private static bool Glowing(Bullet b, out Color color, out float size)
    {
        var shape = b.SceneObject.GetComponent<ShapeRenderer>();
        color = shape != null ? FieldObjectDrawer.ToRay(shape.DrawColor) : new Color(255, 235, 120, 255);
        size = shape != null ? MathF.Max(shape.Size.X, 0.2f) : 0.3f;
        return shape == null || shape.Kind != ShapeKind.Box;
    }

    /// <summary>A streak fading out behind a glowing shot, longer for larger shots.</summary>
    private static void BulletTrail(Bullet b, Vector3 eye)
    {
        if (!Glowing(b, out var color, out var size)) return;
        var at = b.Transform.Position;
        var dir = Heading(b);
        FieldDraw.Streak(at - dir * size * 4f, at, size * 0.9f, FieldDraw.WithAlpha(color, 0f), FieldDraw.WithAlpha(color, 0.8f), eye);
    }

    private void BulletGlow(Bullet b, Vector3 right, Vector3 up)
    {
        if (!Glowing(b, out var color, out var size)) return;
        var at = b.Transform.Position;
        FieldDraw.Billboard(textures.Glow.Id, at, size * 3f, FieldDraw.WithAlpha(color, 0.9f), right, up);
        FieldDraw.Billboard(textures.Glow.Id, at, size * 1.4f, new Color(255, 250, 230, 255), right, up);
    }

    private static void Beam(LineRenderer l, Vector3 eye)
    {
        var color = FieldObjectDrawer.ToRay(l.Color);
        var w = MathF.Max(l.Width, 0.08f);
        for (int i = 0; i + 1 < l.PositionCount; i++)
        {
            var a = l.GetPosition(i);
            var b = l.GetPosition(i + 1);
            FieldDraw.Streak(a, b, w * 3f, FieldDraw.WithAlpha(color, 0.45f), FieldDraw.WithAlpha(color, 0.45f), eye);
            FieldDraw.Streak(a, b, w, new Color(255, 255, 255, 230), new Color(255, 255, 255, 230), eye);
        }
    }

    // ----- particles -----

    /// <summary>The circle's particles are its look on a phone; the circle's wall and tint stand for them here.</summary>
    private static bool UnderCircle(Phalanx.Host.Scene.Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<PoisonCircle>() != null) return true;
        return false;
    }

    private static bool Drawn(ParticleSystem ps) =>
        ps.IsActiveAndEnabled && ps.IsPlaying && ps.SceneObject.GetComponent<ShapeRenderer>() == null && !UnderCircle(ps.Transform);

    /// <summary>Light-coloured effects (fire, sparks, magic, heals) add light; dark ones (blood, dust) do not.</summary>
    public static bool Glows(ParticleSystem ps)
    {
        var c = ps.StartColor.Color;
        var luminance = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        var saturation = MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
        return luminance > 0.5f || (luminance > 0.35f && saturation > 0.5f);
    }

    private static float Hash(uint h)
    {
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }

    private void Spots(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var life = MathF.Max(ps.StartLifetime, 0.05f);
        var n = Math.Min(ps.ParticleCount, MaxSpots);
        if (n <= 0) return;
        var scale = MathF.Abs(ps.Transform.LossyScale.X);
        var origin = ps.Transform.Position;
        // From the effect's place in the order of making, so the same course shows the same spots run after run.
        var id = (uint)ps.Serial * 0x9E3779B9u;
        var c = ps.StartColor;
        // Spots are spread evenly over one life so the effect keeps its look whatever its rate.
        for (int k = 0; k < n; k++)
        {
            var seed = id * 31u + (uint)k * 7919u;
            var age = (ps.Time + life * k / n) % life / life;
            if (!ps.Loop && ps.Time > ps.Duration) age = Math.Clamp((ps.Time - ps.Duration) / life + (float)k / n * 0.3f, 0f, 1f);
            if (age >= 1f) continue;
            float a = Hash(seed) * MathF.Tau, e = Hash(seed + 1) * 0.9f + 0.1f, rr = Hash(seed + 2);
            var dir = new Vector3(MathF.Cos(a) * (1 - e * 0.5f), e, MathF.Sin(a) * (1 - e * 0.5f));
            var reach = (ps.ShapeRadius * rr + ps.StartSpeed * age * life * 0.35f) * scale;
            var at = origin + dir * reach;
            var size = ps.StartSize * scale * (0.45f + 0.55f * (1f - age)) * (0.7f + 0.6f * Hash(seed + 3));
            var tint = c.Mode == ParticleColorMode.Color ? c.Color : (Hash(seed + 4) < 0.5f ? c.ColorMin : c.ColorMax);
            var color = FieldObjectDrawer.ToRay(tint, (1f - age) * 0.85f);
            FieldDraw.Billboard(textures.Glow.Id, at, size, color, right, up);
        }
    }

    /// <summary>Large bright effects near the ground (blasts, heals, buffs) also send a ring out across the ground.</summary>
    private static void Blast(ParticleSystem ps)
    {
        var origin = ps.Transform.Position;
        var scale = MathF.Abs(ps.Transform.LossyScale.X);
        var size = ps.StartSize * scale;
        if (size < 1.2f || origin.Y > 1.2f) return;
        var life = MathF.Max(ps.Duration, 0.1f);
        var k = ps.Loop ? ps.Time % life / life : Math.Clamp(ps.Time / life, 0f, 1f);
        var color = FieldObjectDrawer.ToRay(ps.StartColor.Color);
        var r = size * (0.4f + 0.8f * k);
        FieldDraw.Ring(origin with { Y = 0.06f }, r * 0.7f, r, FieldDraw.WithAlpha(color, 0f), FieldDraw.WithAlpha(color, 0.8f * (1f - k)));
    }
}
