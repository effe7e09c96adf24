/*
 * Immutable rectangle arithmetic with which the GUI places widgets, clips them and hit-tests the
 * pointer.
 */
using System.Numerics;

namespace Phalanx.Host.DevGui;

/// <summary>A rectangle in GUI pixels (origin at the top-left corner, y growing downwards).</summary>
public readonly record struct GuiRect(float X, float Y, float W, float H)
{
    public float XMax => X + W;
    public float YMax => Y + H;

    /// <summary>
    /// Right and bottom edges are excluded, so of two adjoining widgets only one contains a point
    /// on their shared edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public GuiRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, W, H);

    public GuiRect Intersect(GuiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        // Disjoint inputs clamp to zero width or height, and Contains then rejects every point.
        return new GuiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public bool Overlaps(GuiRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}
