using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>A unit's or object's look as a plain shape: kind, size, colour, tinted by the team colour.</summary>
public sealed class ShapeRenderer : Renderer
{
    public const string TeamColorProperty = "_TeamColor";

    private Vector3 size = new(1f, 2f, 1f), offset;
    // The bounds as the visibility pass last worked them out, and the transforms' change clock just before: they hold
    // while no transform up the chain changed since and neither the size nor the offset was set. Nearly half a
    // crowd's shapes stand still in a frame.
    private long boundsStamp = -1;
    private Vector3 boundsCenter;
    private float boundsRadius;

    public ShapeKind Kind { get; set; } = ShapeKind.Capsule;
    /// <summary>Size along the object's axes before its scale.</summary>
    public Vector3 Size { get => size; set { size = value; boundsStamp = -1; } }
    /// <summary>Offset of the shape from the object's origin, in the object's frame.</summary>
    public Vector3 Offset { get => offset; set { offset = value; boundsStamp = -1; } }
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour to draw: the base colour tinted by a team colour when one is set.</summary>
    public Color DrawColor => TryGetColor(TeamColorProperty, out var team) ? Color * team : Color;

    public override Vector3 BoundsCenter => Transform.TransformPoint(Offset);

    public override float BoundsRadius
    {
        get
        {
            var s = Transform.LossyScale * Size;
            return 0.5f * new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)).Length();
        }
    }

    internal override void GetBounds(out Vector3 center, out float radius)
    {
        if (boundsStamp < 0 || Transform.ChangedSince(boundsStamp))
        {
            // Read before the bounds: a change after this point stamps above it.
            var stamp = Transform.ChangeClock;
            boundsCenter = BoundsCenter;
            boundsRadius = BoundsRadius;
            boundsStamp = stamp;
        }
        center = boundsCenter;
        radius = boundsRadius;
    }
}
