using System.Numerics;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>The families of screen effects, each drawn with a look of its own.</summary>
public enum UiEffectKind
{
    /// <summary>A shine of light with turning rays and sparks: a level, a reward, an unlock.</summary>
    Burst,

    /// <summary>A soft glow with slow rays behind a chest, in the chest's colour.</summary>
    Glow,

    /// <summary>Embers rising over a warm haze at the foot of the place.</summary>
    Fire,

    /// <summary>Grey puffs swelling out from the middle.</summary>
    Smoke,

    /// <summary>A small bright spark, for something flying across the screen.</summary>
    Spark,
}

/// <summary>
/// Draws the screens' effects. The screens name them by address ("Effect/UI_Effect/UI_LevelUp1"); the name says
/// which family an effect belongs to, and each family is drawn from a few shapes, allocating nothing.
/// </summary>
public static class UiEffectLook
{
    public static UiEffectKind KindOf(string? url)
    {
        var name = url ?? "";
        if (name.Contains("smoke", StringComparison.OrdinalIgnoreCase)) return UiEffectKind.Smoke;
        if (name.Contains("fire", StringComparison.OrdinalIgnoreCase)) return UiEffectKind.Fire;
        if (name.Contains("Chest_LV", StringComparison.OrdinalIgnoreCase)) return UiEffectKind.Glow;
        if (name.Contains("fly", StringComparison.OrdinalIgnoreCase)) return UiEffectKind.Spark;
        return UiEffectKind.Burst;
    }

    /// <summary>The effect's colour: chests glow in the colour of their rank, the rest in reward gold.</summary>
    public static UiColor TintOf(string? url)
    {
        var name = url ?? "";
        if (name.EndsWith("Chest_LV1", StringComparison.OrdinalIgnoreCase)) return new UiColor(255, 190, 120);
        if (name.EndsWith("Chest_LV2", StringComparison.OrdinalIgnoreCase)) return new UiColor(150, 200, 255);
        if (name.EndsWith("Chest_LV3", StringComparison.OrdinalIgnoreCase)) return new UiColor(230, 150, 255);
        if (name.Contains("smoke", StringComparison.OrdinalIgnoreCase)) return new UiColor(200, 205, 215);
        if (name.Contains("fire", StringComparison.OrdinalIgnoreCase)) return new UiColor(255, 150, 60);
        return new UiColor(255, 220, 110);
    }

    public static void Draw(string? url, Rectangle r, float alpha, double time)
    {
        if (r.Width <= 0 || r.Height <= 0 || alpha <= 0) return;
        var tint = TintOf(url);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float radius = MathF.Min(r.Width, r.Height) / 2;
        switch (KindOf(url))
        {
            case UiEffectKind.Burst: Shine(centre, radius, tint, alpha, time, rays: 12, spin: 0.35f, sparks: 8); break;
            case UiEffectKind.Glow: Shine(centre, radius, tint, alpha * 0.8f, time, rays: 8, spin: 0.15f, sparks: 4); break;
            case UiEffectKind.Fire: Fire(r, tint, alpha, time); break;
            case UiEffectKind.Smoke: Smoke(centre, radius, tint, alpha, time); break;
            case UiEffectKind.Spark: Spark(centre, MathF.Max(6, radius * 0.5f), tint, alpha, 0.8f + 0.2f * MathF.Sin((float)time * 9)); break;
        }
    }

    private static Color Of(UiColor c, float a) => new(c.R, c.G, c.B, (int)Math.Clamp(255 * a, 0, 255));

    /// <summary>A number in [0, 1) fixed for a seed, so each spark and ember keeps its own path.</summary>
    private static float Hash(int seed)
    {
        uint h = (uint)seed * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static void Shine(Vector2 c, float radius, UiColor tint, float alpha, double time, int rays, float spin, int sparks)
    {
        float t = (float)time;
        float pulse = 0.85f + 0.15f * MathF.Sin(t * 2.6f);
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius * 0.75f * pulse, Of(tint, 0.55f * alpha), Of(tint, 0));
        float turn = t * spin;
        for (int i = 0; i < rays; i++)
        {
            float a = turn + i * MathF.Tau / rays;
            // Each ray is a long faint wedge over a short brighter one, so it fades as it reaches out.
            Ray(c, a, MathF.PI / rays * 0.3f, radius, Of(tint, 0.1f * alpha));
            Ray(c, a, MathF.PI / rays * 0.22f, radius * 0.6f, Of(tint, 0.16f * alpha));
        }
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, radius * 0.3f, Of(UiColor.White, 0.7f * alpha), Of(tint, 0));
        for (int i = 0; i < sparks; i++)
        {
            const float period = 1.6f;
            float phase = (t / period + Hash(i)) % 1f;
            float a = Hash(i + 101) * MathF.Tau;
            float d = radius * (0.25f + 0.7f * phase);
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            Spark(at, MathF.Max(3, radius * 0.09f), tint, alpha * (1 - phase), 1);
        }
    }

    private static void Ray(Vector2 c, float angle, float half, float length, Color col) =>
        Triangle(c, c + new Vector2(MathF.Cos(angle - half), MathF.Sin(angle - half)) * length,
            c + new Vector2(MathF.Cos(angle + half), MathF.Sin(angle + half)) * length, col);

    /// <summary>Raylib fills only triangles wound counter-clockwise on screen; this takes either winding.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>A four-pointed star with a white heart.</summary>
    private static void Spark(Vector2 at, float size, UiColor tint, float alpha, float scale)
    {
        float s = size * scale, w = s * 0.28f;
        var col = Of(tint, alpha);
        Triangle(at + new Vector2(0, -s), at + new Vector2(-w, 0), at + new Vector2(w, 0), col);
        Triangle(at + new Vector2(0, s), at + new Vector2(w, 0), at + new Vector2(-w, 0), col);
        Triangle(at + new Vector2(-s, 0), at + new Vector2(0, w), at + new Vector2(0, -w), col);
        Triangle(at + new Vector2(s, 0), at + new Vector2(0, -w), at + new Vector2(0, w), col);
        Raylib.DrawCircleV(at, w * 0.8f, Of(UiColor.White, alpha));
    }

    private static void Fire(Rectangle r, UiColor tint, float alpha, double time)
    {
        float t = (float)time;
        // The haze is a row of soft glows along the foot, breathing a little, so it has no edges.
        const int glows = 4;
        for (int i = 0; i < glows; i++)
        {
            float gx = r.X + r.Width * (i + 0.5f) / glows;
            float size = r.Width / glows * (1.1f + 0.1f * MathF.Sin(t * 1.3f + i * 2));
            Raylib.DrawCircleGradient((int)gx, (int)(r.Y + r.Height * 0.92f), size, Of(tint, 0.3f * alpha), Of(tint, 0));
        }
        const int embers = 18;
        for (int i = 0; i < embers; i++)
        {
            float period = 2.2f + Hash(i + 7) * 1.6f;
            float phase = (t / period + Hash(i)) % 1f;
            float x = r.X + r.Width * (0.05f + 0.9f * Hash(i + 31)) + MathF.Sin(t * 1.7f + i) * r.Width * 0.02f;
            float y = r.Y + r.Height * (1 - phase);
            float size = MathF.Max(2, MathF.Min(r.Width, r.Height) * (0.012f + 0.012f * Hash(i + 57)));
            float a = alpha * MathF.Sin(phase * MathF.PI);
            Raylib.DrawCircleGradient((int)x, (int)y, size * 2.5f, Of(tint, 0.45f * a), Of(tint, 0));
            Raylib.DrawCircleV(new Vector2(x, y), size * 0.6f, Of(new UiColor(255, 235, 170), 0.9f * a));
        }
    }

    private static void Smoke(Vector2 c, float radius, UiColor tint, float alpha, double time)
    {
        float t = (float)time;
        const int puffs = 7;
        for (int i = 0; i < puffs; i++)
        {
            const float period = 2.4f;
            float phase = (t / period + i / (float)puffs) % 1f;
            float a = Hash(i + 13) * MathF.Tau;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.55f * phase;
            float size = radius * (0.35f + 0.4f * phase);
            Raylib.DrawCircleGradient((int)at.X, (int)at.Y, size, Of(tint, 0.6f * alpha * (1 - phase * 0.8f)), Of(tint, 0));
        }
    }
}
