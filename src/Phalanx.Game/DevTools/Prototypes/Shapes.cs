/*
 * Builds a scene object with a renderer and a collider chosen by shape kind, and returns it for
 * the caller to place.
 */
using System.Numerics;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>The plain bodies the prototypes and testers make: a drawn shape with a matching collider, one unit across.</summary>
public static class Shapes
{
    public static SceneObject Create(SceneHost host, ShapeKind kind, string name, Transform? parent = null)
    {
        var obj = host.CreateObject(name, parent);
        var tall = kind is ShapeKind.Capsule or ShapeKind.Cylinder;
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Kind = kind;
        // Capsules and cylinders are two units high; these sizes must agree with the collider
        // sizes below, or contacts would not match the drawing.
        shape.Size = tall ? new Vector3(1f, 2f, 1f) : Vector3.One;
        switch (kind)
        {
            case ShapeKind.Sphere:
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case ShapeKind.Capsule:
            // A cylinder shares the capsule collider, so its collision ends are round though drawn
            // flat.
            case ShapeKind.Cylinder:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 2f;
                break;
            // Kinds not named above get a unit box.
            default:
                obj.AddComponent<BoxCollider>().Size = Vector3.One;
                break;
        }
        return obj;
    }
}
