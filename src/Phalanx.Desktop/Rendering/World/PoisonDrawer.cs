using System.Numerics;
using Phalanx.Game.Battle;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// The poison circle: a purple tint over the ground outside it, a translucent wall glowing at its radius, and the
/// circle it will shrink to next as a ring on the ground. Drawn after the solid things, since all of it is see-through.
/// </summary>
public sealed class PoisonDrawer : IWorldDrawer
{
    public static readonly Color Tint = new(140, 50, 190, 140);
    public static readonly Color WallFoot = new(160, 50, 230, 255);
    public static readonly Color NextRing = new(255, 255, 255, 200);

    /// <summary>Far enough to cover any map's border.</summary>
    private const float Reach = 260f;
    private const int Sides = 128;

    public void Draw(in WorldFrame f)
    {
        var c = PoisonCircle.Instance;
        if (c == null || !c.SceneObject.ActiveInHierarchy) return;
        var centre = c.Transform.Position;
        centre.Y = 0.04f;
        var r = c.PoisonRadius;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        FieldDraw.Ring(centre, r, r + 1.5f, new Color(170, 70, 230, 170), Tint, Sides);
        FieldDraw.Ring(centre, r + 1.5f, r + Reach, Tint, Tint, Sides);
        var next = NextRadius(c);
        if (next is { } n && n < r - 0.05f)
        {
            var pulse = 0.75f + 0.25f * MathF.Sin(f.Time * 4f);
            FieldDraw.Ring(centre + new Vector3(0, 0.01f, 0), n - 0.18f, n + 0.18f, FieldDraw.WithAlpha(NextRing, 0.8f * pulse), FieldDraw.WithAlpha(NextRing, 0.8f * pulse), Sides);
        }
        // The wall: a purple veil that thins upward, with added light along its foot so it glows.
        var shimmer = 0.85f + 0.15f * MathF.Sin(f.Time * 2.3f);
        FieldDraw.Wall(centre, r, 6f, FieldDraw.WithAlpha(WallFoot, 0.6f * shimmer), new Color(120, 40, 200, 0), Sides);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        FieldDraw.Wall(centre, r, 0.9f, FieldDraw.WithAlpha(new Color(200, 110, 255, 255), 0.6f * shimmer), new Color(160, 60, 255, 0), Sides);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The radius of the phase that shrinks next (or now), or null once the last phase is done.</summary>
    public static float? NextRadius(PoisonCircle c)
    {
        var phases = Math.Min(c.arrDelayTime.Length, c.arrTargetRadius.Length);
        return c.dataIndex < phases ? c.arrTargetRadius[c.dataIndex] : null;
    }
}
