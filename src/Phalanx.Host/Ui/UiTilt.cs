using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// The perspective of a node tilted about its horizontal axis (<see cref="UiNode.RotationX"/>): a point of the
/// node, taken from its pivot, is turned about the pivot's horizontal line and seen by an eye straight in front of
/// the pivot. A positive tilt leans the top away from the viewer, so what lies above the pivot shrinks and what
/// lies below grows. Drawing and hit tests both go through this one mapping, so a tap lands on what is drawn
/// under it.
/// </summary>
public static class UiTilt
{
    /// <summary>How far the eye stands from the canvas, in design units: a narrow view, so a tilted list reads as a
    /// gentle slope rather than a wall rushing at the player.</summary>
    public const float EyeDistance = 2880f;

    /// <summary>A point of the node's plane (from its pivot) as it is seen, still from the pivot.</summary>
    public static Vector2 Project(Vector2 d, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        // The top (negative y) goes deeper for a positive tilt.
        var depth = EyeDistance - d.Y * sin;
        if (depth <= 1f) depth = 1f;
        var s = EyeDistance / depth;
        return new Vector2(d.X * s, d.Y * cos * s);
    }

    /// <summary>The point of the node's plane that is seen at <paramref name="seen"/> (both from the pivot). A point
    /// beyond the tilted plane's horizon has none; it is sent far off the node, where nothing is hit.</summary>
    public static Vector2 Unproject(Vector2 seen, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var den = EyeDistance * cos + seen.Y * sin;
        if (den <= 1e-3f) return new Vector2(float.MaxValue, float.MaxValue);
        var y = seen.Y * EyeDistance / den;
        var s = EyeDistance / (EyeDistance - y * sin);
        return new Vector2(seen.X / s, y);
    }
}
