using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>
/// A camera looking along its object's forward axis. Screens are the game's portrait design canvas
/// (<see cref="ScreenWidth"/> × <see cref="ScreenHeight"/> pixels, y up from the bottom edge), whatever the
/// window's real size, so that a headless run and a drawn run convert points alike and the desktop draws
/// the world onto the same canvas the UI lays out on.
/// Viewport points run 0 to 1 across the screen; the third coordinate of a screen or viewport point is
/// the depth along the view axis. The projection is a standard perspective one with a vertical field of
/// view and the canvas's aspect (or an orthographic one of <see cref="OrthographicSize"/> half height).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public const int ScreenWidth = 720;
    public const int ScreenHeight = 1440;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;
    public DepthTextureMode DepthTextureMode { get; set; }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public int PixelWidth => ScreenWidth;
    public int PixelHeight => ScreenHeight;
    public float Aspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>The first active camera tagged "MainCamera" in the host's scenes.</summary>
    public static Camera? Main(SceneHost host)
    {
        var cams = RenderWorld.Of(host).Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].SceneObject.CompareTag(MainCameraTag)) return cams[i];
        return null;
    }

    protected override void OnEnabled() => RenderWorld.Of(Host).Add(this);
    protected override void OnDisabled() => RenderWorld.Of(Host).Remove(this);
    protected override void OnDestroyed() => RenderWorld.Of(Host).Remove(this);

    public Vector3 WorldToViewportPoint(Vector3 world) => new CameraView(this).WorldToViewport(world);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * ScreenWidth, v.Y * ScreenHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => new CameraView(this).ViewportToWorld(viewport);

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / ScreenWidth, screen.Y / ScreenHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * ScreenWidth, viewport.Y * ScreenHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane));
        var far = ViewportToWorldPoint(new Vector3(viewport, NearClipPlane + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / ScreenWidth, screen.Y / ScreenHeight));

    /// <summary>Whether a world point lies in front of the camera and inside its viewport (edges included).</summary>
    public bool Sees(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
    }
}
