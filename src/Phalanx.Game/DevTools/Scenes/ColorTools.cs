/*
 * Converts a hue, saturation and value into the colour type used for drawing.
 */
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools.Scenes;

public static class ColorTools
{
    /// <summary>An opaque colour from hue, saturation and value, each 0..1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        // Hue 0.5 gives sector 3 with f 0; at full s and v that is (0, 1, 1). The remainder
        // catches a hue that rounds up to 6.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
