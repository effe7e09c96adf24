using System.Numerics;

namespace Phalanx.Desktop.Rendering;

/// <summary>Fits the UI's design canvas (720x1440, portrait) into a window, keeping its aspect; the bars
/// left over are letterbox.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public const int DesignWidth = 720;
    public const int DesignHeight = 1440;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0);
        var scale = MathF.Min(windowWidth / (float)DesignWidth, windowHeight / (float)DesignHeight);
        var w = DesignWidth * scale;
        var h = DesignHeight * scale;
        return new Letterbox((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h, scale);
    }

    /// <summary>A window point in design units (input); points in the bars fall outside 0..720 x 0..1440.</summary>
    public Vector2 ToDesign(Vector2 window) => Scale <= 0 ? Vector2.Zero : new Vector2((window.X - X) / Scale, (window.Y - Y) / Scale);

    public Vector2 ToWindow(Vector2 design) => new(X + design.X * Scale, Y + design.Y * Scale);
}
