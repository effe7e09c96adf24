using System.Numerics;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Small shapes for things on the field, in the game's world coordinates, fed straight into the render batch
/// (which joins them into few draw calls). Faces are shaded by a fixed sun so the shapes read as solids without a
/// light program.
/// </summary>
public static class FieldDraw
{
    private const int Segments = 32;
    private static readonly float[] Cos = new float[Segments + 1], Sin = new float[Segments + 1];

    /// <summary>Where the light comes from (up, a little from the camera's side).</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, 1f, -0.55f));

    static FieldDraw()
    {
        for (int i = 0; i <= Segments; i++)
        {
            Cos[i] = MathF.Cos(MathF.Tau * i / Segments);
            Sin[i] = MathF.Sin(MathF.Tau * i / Segments);
        }
    }

    public static Color Shade(Color c, Vector3 normal)
    {
        // A face looking straight up shows its colour as it is; faces turned from the sun darken.
        var k = MathF.Min(1f, 0.55f + 0.45f * MathF.Max(0f, Vector3.Dot(normal, Sun)) / Sun.Y);
        return Scale(c, k);
    }

    public static Color Scale(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(a * 255f, 0, 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>While set, the shapes go into this builder instead of the render batch (the static map is made so).</summary>
    public static MeshBuilder? Recording { get; set; }

    private static void V(Vector3 p)
    {
        if (Recording is { } r) r.Vertex(p);
        else Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void C(Color c)
    {
        if (Recording is { } r) r.Color = c;
        else Rlgl.Color4ub(c.R, c.G, c.B, c.A);
    }

    private static void Begin()
    {
        if (Recording == null) Rlgl.Begin((int)DrawMode.Triangles);
    }

    private static void End()
    {
        if (Recording == null) Rlgl.End();
    }

    public static void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Begin();
        C(color);
        V(a); V(b); V(c);
        End();
    }

    public static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Begin();
        C(color);
        V(a); V(b); V(c);
        V(a); V(c); V(d);
        End();
    }

    /// <summary>A box from its centre and three half-axes (turned and sized as the caller likes).</summary>
    public static void Box(Vector3 centre, Vector3 hx, Vector3 hy, Vector3 hz, Color color)
    {
        var nx = Vector3.Normalize(hx); var ny = Vector3.Normalize(hy); var nz = Vector3.Normalize(hz);
        Face(centre + hy, hx, hz, Shade(color, ny));
        Face(centre - hy, hx, hz, Shade(color, -ny));
        Face(centre + hx, hy, hz, Shade(color, nx));
        Face(centre - hx, hy, hz, Shade(color, -nx));
        Face(centre + hz, hx, hy, Shade(color, nz));
        Face(centre - hz, hx, hy, Shade(color, -nz));
    }

    /// <summary>An upright box turned by <paramref name="yaw"/> radians about the vertical.</summary>
    public static void Box(Vector3 centre, Vector3 half, float yaw, Color color)
    {
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        Box(centre, new Vector3(c, 0, -s) * half.X, new Vector3(0, half.Y, 0), new Vector3(s, 0, c) * half.Z, color);
    }

    private static void Face(Vector3 centre, Vector3 u, Vector3 v, Color color) =>
        Quad(centre - u - v, centre + u - v, centre + u + v, centre - u + v, color);

    /// <summary>A flat disc lying on the ground at the centre's height.</summary>
    public static void Disc(Vector3 centre, float radius, Color color, int step = 1)
    {
        Begin();
        C(color);
        for (int i = 0; i < Segments; i += step)
        {
            int j = Math.Min(i + step, Segments);
            V(centre);
            V(centre + new Vector3(Cos[i], 0, Sin[i]) * radius);
            V(centre + new Vector3(Cos[j], 0, Sin[j]) * radius);
        }
        End();
    }

    /// <summary>A flat ring on the ground; the inner edge may be more transparent than the outer one. Up to 32 sides
    /// come from the shared table; more (large circles, where 32 would show as corners) are worked out.</summary>
    public static void Ring(Vector3 centre, float inner, float outer, Color innerColor, Color outerColor, int segments = Segments)
    {
        var n = segments <= Segments ? Segments / Math.Max(1, Segments / Math.Max(1, segments)) : segments;
        Begin();
        for (int i = 0; i < n; i++)
        {
            var a = Around(i, n); var b = Around(i + 1, n);
            C(innerColor); V(centre + a * inner);
            C(outerColor); V(centre + a * outer);
            C(outerColor); V(centre + b * outer);
            C(innerColor); V(centre + a * inner);
            C(outerColor); V(centre + b * outer);
            C(innerColor); V(centre + b * inner);
        }
        End();
    }

    /// <summary>The i-th of n points round the unit circle on the ground.</summary>
    private static Vector3 Around(int i, int n)
    {
        if (Segments % n == 0)
        {
            var k = i * (Segments / n);
            return new Vector3(Cos[k], 0, Sin[k]);
        }
        var a = MathF.Tau * i / n;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    /// <summary>The side of an upright cylinder, colours from foot to top (a glowing wall when the top fades out).</summary>
    public static void Wall(Vector3 foot, float radius, float height, Color bottom, Color top, int segments)
    {
        Begin();
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p = foot + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var q = foot + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            C(bottom); V(p); C(top); V(p + up); C(top); V(q + up);
            C(bottom); V(p); C(top); V(q + up); C(bottom); V(q);
        }
        End();
    }

    /// <summary>A frustum between two horizontal circles (cones, funnels, posts), shaded by the sun.</summary>
    public static void Frustum(Vector3 foot, float footRadius, float height, float topRadius, Color color, int sides = 10)
    {
        var step = Math.Max(1, Segments / sides);
        Begin();
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < Segments; i += step)
        {
            int j = Math.Min(i + step, Segments);
            var a = new Vector3(Cos[i], 0, Sin[i]); var b = new Vector3(Cos[j], 0, Sin[j]);
            var n = Vector3.Normalize(a + b);
            C(Shade(color, n));
            V(foot + a * footRadius); V(foot + up + a * topRadius); V(foot + up + b * topRadius);
            V(foot + a * footRadius); V(foot + up + b * topRadius); V(foot + b * footRadius);
            C(Shade(color, Vector3.UnitY));
            V(foot + up); V(foot + up + a * topRadius); V(foot + up + b * topRadius);
        }
        End();
    }

    /// <summary>A low-poly ball (eight sides round, four bands up), shaded by the sun.</summary>
    public static void Ball(Vector3 centre, float radius, Color color)
    {
        const int bands = 4, sides = 8;
        Begin();
        for (int b = 0; b < bands; b++)
        {
            float t0 = MathF.PI * b / bands - MathF.PI / 2, t1 = MathF.PI * (b + 1) / bands - MathF.PI / 2;
            for (int s = 0; s < sides; s++)
            {
                int i = s * Segments / sides, j = (s + 1) * Segments / sides;
                var p00 = Dir(t0, i); var p01 = Dir(t0, j); var p10 = Dir(t1, i); var p11 = Dir(t1, j);
                C(Shade(color, Vector3.Normalize(p00 + p01 + p10 + p11)));
                V(centre + p00 * radius); V(centre + p10 * radius); V(centre + p11 * radius);
                V(centre + p00 * radius); V(centre + p11 * radius); V(centre + p01 * radius);
            }
        }
        End();
    }

    private static Vector3 Dir(float lat, int i) => new(MathF.Cos(lat) * Cos[i], MathF.Sin(lat), MathF.Cos(lat) * Sin[i]);

    /// <summary>A thick segment seen from any side: a flat ribbon turned toward the eye.</summary>
    public static void Streak(Vector3 a, Vector3 b, float width, Color from, Color to, Vector3 eye)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        Begin();
        C(from); V(a - side); C(to); V(b - side); C(to); V(b + side);
        C(from); V(a - side); C(to); V(b + side); C(from); V(a + side);
        End();
    }

    /// <summary>A textured square facing the eye (the camera's right and up axes given), for particles.</summary>
    public static void Billboard(uint texture, Vector3 at, float size, Color color, Vector3 right, Vector3 up)
    {
        var r = right * (size * 0.5f); var u = up * (size * 0.5f);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        C(color);
        Rlgl.TexCoord2f(0, 1); V(at - r - u);
        Rlgl.TexCoord2f(1, 1); V(at + r - u);
        Rlgl.TexCoord2f(1, 0); V(at + r + u);
        Rlgl.TexCoord2f(0, 0); V(at - r + u);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
