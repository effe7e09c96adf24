/*
 * Draws the index's loose shapes in two passes over one list, skipping those not active and
 * enabled. Solids go first with depth writes on; the flat, see-through marks follow with depth
 * writes off, so they are hidden by nearer solids yet leave no depth that would cut into each
 * other. Each shape's size and place are worked out anew from its transform on every call.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Shapes that stand for nothing more particular (<see cref="FieldIndex.LooseShapes"/>): boxes, balls, capsules,
/// cylinders and cones as solids; discs and quads as glowing marks on the ground (the rings that follow a legion with
/// a shield or a buff, a meteor's target, the markers of developer scenes).
/// </summary>
public sealed class ShapeDrawer : IWorldDrawer
{
    private readonly FieldIndex index;

    public ShapeDrawer(FieldIndex index) => this.index = index;

    private static bool Flat(ShapeRenderer s) => s.Kind is ShapeKind.Disc or ShapeKind.Quad;

    public void Draw(in WorldFrame f)
    {
        index.SortNewShapes();
        var list = index.LooseShapes;
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled && !Flat(list[i])) Solid(list[i]);
        // Rlgl batches vertices and applies the depth mask only when a batch is drawn, so the
        // solids must be flushed before the mask changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsActiveAndEnabled && Flat(list[i])) Mark(list[i], f.Time);
        // The marks are flushed while the mask is still off; turned on first, they would write
        // depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Solid(ShapeRenderer s)
    {
        var t = s.Transform;
        var at = t.TransformPoint(s.Offset);
        var scale = t.LossyScale;
        // Absolute scales keep a mirrored shape's size from turning negative.
        var size = new Vector3(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y), s.Size.Z * MathF.Abs(scale.Z));
        var color = FieldObjectDrawer.ToRay(s.DrawColor);
        var rot = t.Rotation;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                // Half-edges turned by the rotation; the other solids ignore it.
                FieldDraw.Box(at, Vector3.Transform(Vector3.UnitX, rot) * size.X / 2f, Vector3.Transform(Vector3.UnitY, rot) * size.Y / 2f,
                    Vector3.Transform(Vector3.UnitZ, rot) * size.Z / 2f, color);
                break;
            case ShapeKind.Sphere:
                FieldDraw.Ball(at, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / 2f, color);
                break;
            case ShapeKind.Cone:
                FieldDraw.Frustum(at - new Vector3(0, size.Y / 2f, 0), MathF.Max(size.X, size.Z) / 2f, size.Y, 0.01f, color);
                break;
            default:
            {
                // Capsules and cylinders stand upright round their centre.
                var r = MathF.Max(size.X, size.Z) / 2f;
                var h = size.Y;
                var foot = at - new Vector3(0, h / 2f, 0);
                if (s.Kind == ShapeKind.Capsule)
                {
                    // With h 2 and r 0.5 the body is 1 and the balls sit 0.5 and 1.5 above the
                    // foot. When h is under 2r the body is 0 and both balls coincide, reaching 2r
                    // high.
                    var body = MathF.Max(0f, h - 2f * r);
                    FieldDraw.Frustum(foot + new Vector3(0, r, 0), r, body, r, color);
                    FieldDraw.Ball(foot + new Vector3(0, r, 0), r, color);
                    FieldDraw.Ball(foot + new Vector3(0, r + body, 0), r, color);
                }
                else FieldDraw.Frustum(foot, r, h, r, color);
                break;
            }
        }
    }

    private static void Mark(ShapeRenderer s, float t)
    {
        var at = s.Transform.TransformPoint(s.Offset);
        var size = s.Size * s.Transform.LossyScale;
        // Quads come out round too, as wide as the larger of X and Z.
        var r = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) / 2f;
        var color = FieldObjectDrawer.ToRay(s.DrawColor);
        // Lifts marks at or below ground level to 0.04; higher ones keep their height.
        var foot = at with { Y = MathF.Max(at.Y, 0.04f) };
        // Swings between 0.7 and 1.
        var pulse = 0.85f + 0.15f * MathF.Sin(t * 4f);
        FieldDraw.Disc(foot, r, FieldDraw.WithAlpha(color, 0.22f * pulse * MathF.Max(color.A / 255f, 0.5f)), 1);
        FieldDraw.Ring(foot, r * 0.86f, r, FieldDraw.WithAlpha(color, 0.3f), FieldDraw.WithAlpha(color, 0.95f * pulse));
    }
}
