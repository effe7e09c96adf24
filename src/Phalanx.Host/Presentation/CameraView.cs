using System.Numerics;

namespace Phalanx.Host.Presentation;

/// <summary>
/// A camera's placement and projection read at one moment. The camera converts through it, and a pass that converts
/// many points in one frame (the visibility of every renderer) reads it once instead of the camera's transform at
/// each point.
/// </summary>
public readonly struct CameraView
{
    private readonly Vector3 position;
    private readonly Quaternion rotation, inverse;
    private readonly float tanHalf, aspect, orthographicHalf;
    private readonly bool orthographic;

    public CameraView(Camera cam)
    {
        position = cam.Transform.Position;
        rotation = cam.Transform.Rotation;
        inverse = Quaternion.Inverse(rotation);
        tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * (MathF.PI / 180f));
        aspect = cam.Aspect;
        orthographic = cam.Orthographic;
        orthographicHalf = cam.OrthographicSize;
    }

    /// <summary>Half the view's width and height at a depth along the view axis.</summary>
    public (float HalfW, float HalfH) HalfExtentsAt(float depth)
    {
        float halfH;
        if (orthographic) halfH = orthographicHalf;
        else
        {
            // Depth 0 has no projection; a hair in front keeps the numbers finite.
            if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
            halfH = tanHalf * depth;
        }
        return (halfH * aspect, halfH);
    }

    /// <summary>A world point in the camera's own frame: x right, y up, z the depth along the view axis.</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - position, inverse);

    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = ToLocal(world);
        var (halfW, halfH) = HalfExtentsAt(local.Z);
        return new Vector3(0.5f + local.X / (2f * halfW), 0.5f + local.Y / (2f * halfH), local.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var (halfW, halfH) = HalfExtentsAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfW, (viewport.Y - 0.5f) * 2f * halfH, viewport.Z);
        return position + Vector3.Transform(local, rotation);
    }
}
