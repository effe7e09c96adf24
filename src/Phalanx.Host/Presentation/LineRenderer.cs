/*
 * Keeps a polyline's world points in a resizable list and works out its bounds from them at each
 * read. PositionCount must cover an index before SetPosition can write it.
 */
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>A polyline: laser beams and similar strokes.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new() { Vector3.Zero, Vector3.Zero };

    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public int PositionCount
    {
        get => positions.Count;
        // Growing pads with the world origin, which pulls the bounds there until the new points
        // are set; shrinking drops points from the end.
        set
        {
            while (positions.Count < value) positions.Add(Vector3.Zero);
            if (positions.Count > value) positions.RemoveRange(value, positions.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 world) => positions[index] = world;
    public Vector3 GetPosition(int index) => positions[index];

    public override Vector3 BoundsCenter
    {
        get
        {
            // Without points the mean below would divide zero by zero and give NaN.
            if (positions.Count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            foreach (var p in positions) sum += p;
            return sum / positions.Count;
        }
    }

    public override float BoundsRadius
    {
        get
        {
            var c = BoundsCenter;
            // Starting at Width keeps a radius when there are no points. Points at x = 0 and x = 4
            // with width 0.1 give centre 2 and radius 2.1.
            float r = Width;
            foreach (var p in positions) r = MathF.Max(r, Vector3.Distance(c, p) + Width);
            return r;
        }
    }
}
