using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Desktop.Rendering.Figures;
using Phalanx.Desktop.Rendering.World;
using Raylib_cs;
using HostCamera = Phalanx.Host.Presentation.Camera;
using HostColor = Phalanx.Host.Presentation.Color;
using Color = Raylib_cs.Color;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// Draws the running battle from the world's state, under the UI, through its world drawers: the battlefield
/// (<see cref="FieldWorld"/>) and the figures. It never writes to the world.
/// </summary>
public sealed class BattleRenderLayer : IRenderLayer
{
    public static readonly Color Outside = new(40, 52, 38, 255);
    public static readonly Color Neutral = new(150, 150, 150, 255);

    private readonly SceneHost host;
    private readonly List<IWorldDrawer> drawers = new();
    private HostCamera? cam;
    private WorldShader? shader;

    public BattleRenderLayer(SceneHost host)
    {
        this.host = host;
        // Opaque things first, translucent ones after them, so they blend over what stands behind them.
        Figures = new FigureDrawer(host);
        drawers.Add(Figures);
    }

    public int Order => RenderOrder.World;

    /// <summary>Draw calls the world's drawers made in the last frame, for those that count them.</summary>
    public int LastDraws { get; private set; }

    private double[] spent = [];
    private static readonly Func<double> WallClock = () => System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Milliseconds each of <see cref="Drawers"/> took in the last frame to hand its part to the driver, by
    /// <see cref="DrawerClock"/>.</summary>
    public ReadOnlySpan<double> DrawerMilliseconds => spent.AsSpan(0, Math.Min(spent.Length, drawers.Count));

    /// <summary>The clock, in milliseconds, <see cref="DrawerMilliseconds"/> reads (the wall clock when unset; the drawn
    /// benchmark sets the thread's CPU time, which the machine's load does not stretch).</summary>
    public Func<double>? DrawerClock { get; set; }

    /// <summary>The heroes, soldiers and turrets.</summary>
    public FigureDrawer Figures { get; }

    /// <summary>The world's drawers in the order they draw.</summary>
    public IReadOnlyList<IWorldDrawer> Drawers => drawers;

    /// <summary>Adds a drawer after those already there.</summary>
    public void Add(IWorldDrawer drawer) => drawers.Add(drawer);

    /// <summary>The light programs, compiled at the first drawn frame (the window's GL context must exist).</summary>
    public WorldShader Shader => shader ??= WorldShader.Load();

    /// <summary>The camera of the battle in this host, if one runs.</summary>
    private HostCamera? FindCamera()
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null || bm.Host != host) return null;
        var c = bm.MainCamera ?? HostCamera.Main(host);
        return c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed ? c : null;
    }

    /// <summary>Without a battle, a developer scene's own main camera (the test scenes of the prototypes and testers).</summary>
    private HostCamera? FindSceneCamera()
    {
        if (!DeveloperScenes.IsOpen) return null;
        var c = HostCamera.Main(host);
        return c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed ? c : null;
    }

    /// <summary>For the UI's world panels: the design position and depth of a world point, or null without a battle.</summary>
    public Vector3? WorldToDesign(Vector3 world)
    {
        var c = FindCamera();
        return c == null ? null : ToCanvas(c, world);
    }

    /// <summary>The host camera's projection of a world point onto the canvas (its screen is the design canvas),
    /// rows counted from the top; z is the depth in front of the camera.</summary>
    public static Vector3 ToCanvas(HostCamera c, Vector3 world)
    {
        var s = c.WorldToScreenPoint(world);
        return new Vector3(s.X, HostCamera.ScreenHeight - s.Y, s.Z);
    }

    private Vector3 P(Vector3 world) => ToCanvas(cam!, world);
    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Screen radius of a world length at a world point.</summary>
    private float R(Vector3 at, float worldRadius) => Vector2.Distance(XY(P(at)), XY(P(at + cam!.Transform.Right * worldRadius)));

    private static Color C(HostColor c, float alpha = 1f) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255),
            (byte)Math.Clamp(c.A * alpha * 255f, 0, 255));

    private static Color C(Vector4 v, float alpha = 1f) => C(new HostColor(v.X, v.Y, v.Z, v.W), alpha);

    public void Draw(RenderFrame frame)
    {
        cam = FindCamera();
        var battle = cam != null;
        cam ??= FindSceneCamera();
        if (cam == null) return;
        AddField();
        Vector3 min, max;
        if (Field!.Map.Built)
        {
            // The map's own field once its ground is built: tutorial maps are smaller than the tuning's map size.
            var (lo, hi) = Field.Map.Field;
            (min, max) = (new Vector3(lo.X, 0, lo.Y), new Vector3(hi.X, 0, hi.Y));
        }
        else if (battle)
        {
            var a = CommonData.Instance.MapAera;
            (min, max) = (Vector3.Zero, new Vector3(a, 0, a));
        }
        else (min, max) = (new Vector3(-TestFloorHalf, 0, -TestFloorHalf), new Vector3(TestFloorHalf, 0, TestFloorHalf));
        var centre = (min + max) / 2f;
        var light = WorldLight.Day(new Vector2(centre.X, centre.Z), MathF.Max(max.X - min.X, max.Z - min.Z) / 2f);
        float width = frame.DesignWidth, height = frame.DesignHeight;
        var world = new WorldFrame(WorldCamera.From(cam, width / height), cam, Shader, light, (float)host.Clock.Time, width, height,
            min, max, battle);
        Rlgl.DisableBackfaceCulling();
        try
        {
            Raylib.DrawRectangle(0, 0, frame.DesignWidth, frame.DesignHeight, Outside);
            Rlgl.DrawRenderBatchActive();
            Draw3D(world);
            for (int i = 0; i < drawers.Count; i++) drawers[i].DrawOverlay(world);
            // The scene view's developer lines go over everything.
            var lines = Gizmos.Collect(Field.Index.GizmoDrawers);
            for (int i = 0; i < lines.Count; i++) Line(lines[i].From, lines[i].To, 0.05f, C(lines[i].Color));
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The world in depth through the game's camera.</summary>
    private void Draw3D(in WorldFrame world)
    {
        WorldCamera.Begin(cam!, world.Width / world.Height);
        Rlgl.EnableBackfaceCulling();
        world.Shader.SetLight(world.Light, world.Camera.Position);
        try
        {
            int draws = 0;
            if (spent.Length < drawers.Count) spent = new double[drawers.Count];
            var clock = DrawerClock ?? WallClock;
            for (int i = 0; i < drawers.Count; i++)
            {
                var start = clock();
                drawers[i].Draw(world);
                spent[i] = clock() - start;
                draws += drawers[i].LastDraws;
            }
            LastDraws = draws;
        }
        finally
        {
            WorldCamera.End();
            Rlgl.DisableBackfaceCulling();
        }
    }

    private const float TestFloorHalf = 20f;

    /// <summary>The battlefield's drawers (map, things on the field, camps, circle, effects); made at the first drawn
    /// frame, once the window's GL context exists.</summary>
    public FieldWorld? Field { get; private set; }

    private void AddField()
    {
        if (Field != null) return;
        Field = new FieldWorld(host);
        // The ground under everything, then the figures, then what lies or flies over them.
        drawers.InsertRange(0, Field.Ground);
        drawers.AddRange(Field.Field);
    }

    private void Line(Vector3 a, Vector3 b, float worldWidth, Color color)
    {
        var pa = P(a); var pb = P(b);
        if (pa.Z <= cam!.NearClipPlane || pb.Z <= cam.NearClipPlane) return;
        Raylib.DrawLineEx(XY(pa), XY(pb), MathF.Max(1f, R((a + b) / 2f, worldWidth)), color);
    }

}
