using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>A unit's or object's look as a plain shape: kind, size, colour, tinted by the team colour.</summary>
public sealed class ShapeRenderer : Renderer
{
    public const string TeamColorProperty = "_TeamColor";

    public ShapeKind Kind { get; set; } = ShapeKind.Capsule;
    /// <summary>Size along the object's axes before its scale.</summary>
    public Vector3 Size { get; set; } = new(1f, 2f, 1f);
    /// <summary>Offset of the shape from the object's origin, in the object's frame.</summary>
    public Vector3 Offset { get; set; }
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
}
