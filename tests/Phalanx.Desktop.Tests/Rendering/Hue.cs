using Raylib_cs;

namespace Phalanx.Desktop.Tests.Rendering;

/// <summary>
/// Colour matching that survives light: a lit face and a shaded one of the same cloth differ in brightness, not in
/// hue, so regions are checked for pixels of a colour's hue and a fair share of its saturation.
/// </summary>
internal static class Hue
{
    public static (float H, float S, float V) Hsv(float r, float g, float b)
    {
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        float h = 0f;
        if (d > 1e-5f)
        {
            if (max == r) h = 60f * (((g - b) / d) % 6f);
            else if (max == g) h = 60f * ((b - r) / d + 2f);
            else h = 60f * ((r - g) / d + 4f);
        }
        if (h < 0f) h += 360f;
        return (h, max <= 0f ? 0f : d / max, max);
    }

    public static (float H, float S, float V) Hsv(Color c) => Hsv(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Whether <paramref name="pixel"/> reads as <paramref name="wanted"/> under light and shade.</summary>
    public static bool Matches(Color pixel, (float H, float S, float V) wanted, float hueTolerance = 16f)
    {
        var p = Hsv(pixel);
        if (p.V < 0.12f || p.S < MathF.Max(0.18f, wanted.S * 0.45f)) return false;
        var dh = MathF.Abs(p.H - wanted.H);
        return MathF.Min(dh, 360f - dh) <= hueTolerance;
    }

    /// <summary>Pixels of a hue in [x0, x1) x [y0, y1) of a screenshot, clipped to it.</summary>
    public static int Count(Screenshot s, (float H, float S, float V) wanted, int x0, int y0, int x1, int y1, float hueTolerance = 16f)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(s.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(s.Width, x1); x++)
                if (Matches(s.At(x, y), wanted, hueTolerance)) n++;
        return n;
    }
}
