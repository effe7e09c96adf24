using System.Numerics;
using Raylib_cs;
using Phalanx.Host.Presentation;
using HostCamera = Phalanx.Host.Presentation.Camera;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>What every world drawer knows of the frame: the camera, the light programs, the time and the map.</summary>
public readonly struct WorldFrame
{
    public WorldFrame(Camera3D camera, HostCamera host, WorldShader shader, in WorldLight light, float time, float width,
        float height, Vector3 mapMin, Vector3 mapMax, bool battle)
    {
        Camera = camera;
        Host = host;
        Shader = shader;
        Light = light;
        Time = time;
        Width = width;
        Height = height;
        MapMin = mapMin;
        MapMax = mapMax;
        IsBattle = battle;
        view = new CameraView(host);
    }

    private readonly CameraView view;

    /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="centre"/> may show on the canvas;
    /// drawers skip what cannot.</summary>
    public bool InView(Vector3 centre, float radius)
    {
        var local = view.ToLocal(centre);
        if (local.Z < -radius || local.Z - radius > Host.FarClipPlane) return false;
        var (halfW, halfH) = view.HalfExtentsAt(MathF.Max(local.Z, 0f));
        // A ball seen at a slant reaches a little further than its radius; the margin keeps it whole.
        var r = radius * 1.25f;
        return MathF.Abs(local.X) <= halfW + r && MathF.Abs(local.Y) <= halfH + r;
    }

    /// <summary>How many world units one design unit of the canvas spans at <paramref name="at"/>, across the view.</summary>
    public float WorldPerDesignUnit(Vector3 at)
    {
        var depth = MathF.Max(view.ToLocal(at).Z, Host.NearClipPlane);
        return 2f * view.HalfExtentsAt(depth).HalfH / MathF.Max(Height, 1f);
    }

    /// <summary>The camera the 3D pass draws through.</summary>
    public Camera3D Camera { get; }

    /// <summary>The game's camera it was built from; read only.</summary>
    public HostCamera Host { get; }

    public WorldShader Shader { get; }
    public WorldLight Light { get; }

    /// <summary>Seconds of the host's clock; motion that is only looks reads this, never the wall clock.</summary>
    public float Time { get; }

    /// <summary>The canvas in design units.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>The corners of the map's ground (y 0); a developer scene's floor when no battle runs.</summary>
    public Vector3 MapMin { get; }
    public Vector3 MapMax { get; }

    public Vector3 MapCentre => (MapMin + MapMax) / 2f;

    /// <summary>False in a developer scene drawn without a battle.</summary>
    public bool IsBattle { get; }

    /// <summary>A world point on the canvas in design units, its depth in front of the camera in z (at or below 0:
    /// behind it). The overlay pass places its marks with this.</summary>
    public Vector3 ToCanvas(Vector3 world) => BattleRenderLayer.ToCanvas(Host, world);
}

/// <summary>One part of the world's picture. <see cref="Draw"/> runs inside the 3D pass; <see cref="DrawOverlay"/>
/// runs after it, flat on the canvas, for marks that must stay readable over the world.</summary>
public interface IWorldDrawer
{
    void Draw(in WorldFrame f);

    void DrawOverlay(in WorldFrame f) { }

    /// <summary>Draw calls made by the last <see cref="Draw"/> (the drawn benchmark adds them up); 1 when a drawer
    /// does not count, as one batch of immediate shapes is one call.</summary>
    int LastDraws => 1;

    /// <summary>What the drawn benchmark calls this drawer.</summary>
    string Name => GetType().Name;
}
