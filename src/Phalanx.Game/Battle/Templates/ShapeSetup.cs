/*
 * Turns the optional "shape" object of a template record into an immutable setting, which AddTo
 * copies onto a new renderer on each object it is given.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>A plain shape drawn for an object, tinted by its team colour when it has one.</summary>
internal sealed record ShapeSetup(ShapeKind Kind, Vector3 Size, Vector3 Offset, Color Color)
{
    public static ShapeSetup? Parse(TemplateFields f, ShapeKind defaultKind)
    {
        var s = f.Object("shape", "kind", "size", "offset", "color");
        // Without the field there is no shape, while an empty object gives one made wholly of the
        // defaults.
        if (s is not { } o) return null;
        return new ShapeSetup(o.Enum("kind", defaultKind), o.Vec("size", Vector3.One), o.Vec("offset", Vector3.Zero), o.Color("color", Color.White));
    }

    public ShapeRenderer AddTo(SceneObject obj)
    {
        var r = obj.AddComponent<ShapeRenderer>();
        r.Kind = Kind;
        r.Size = Size;
        r.Offset = Offset;
        r.Color = Color;
        return r;
    }
}
