using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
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
/// Draws the running battle from the world's state, under the UI: the ground and its rocks, the poison circle,
/// zones, traps and marks, chests, airdrops and pickups, units in their team colours, bullets, beams and effects.
/// It never writes to the world.
/// </summary>
public sealed class BattleRenderLayer : IRenderLayer
{
    public static readonly Color Ground = new(86, 122, 72, 255);
    public static readonly Color GroundLine = new(96, 134, 80, 255);
    public static readonly Color Outside = new(40, 52, 38, 255);
    public static readonly Color Rock = new(120, 110, 100, 255);
    public static readonly Color Poison = new(150, 60, 200, 110);
    public static readonly Color PoisonEdge = new(200, 110, 255, 255);
    public static readonly Color Neutral = new(150, 150, 150, 255);
    public static readonly Color ChestGold = new(235, 190, 60, 255);
    public static readonly Color Bullet = new(255, 235, 120, 255);

    private readonly SceneHost host;
    private readonly List<(float Depth, Action Draw)> items = new();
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
        Vector3 min, max;
        if (battle)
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
            if (battle)
            {
                DrawGround();
                DrawPoison();
            }
            else DrawTestGround();
            Rlgl.DrawRenderBatchActive();
            Draw3D(world);
            items.Clear();
            CollectShapes();
            CollectPickups();
            CollectHazards();
            CollectBullets();
            CollectEffects();
            // Far things first, so near ones cover them.
            items.Sort((a, b) => b.Depth.CompareTo(a.Depth));
            foreach (var (_, draw) in items) draw();
            for (int i = 0; i < drawers.Count; i++) drawers[i].DrawOverlay(world);
            // The scene view's developer lines go over everything.
            foreach (var l in Gizmos.Collect(host)) Line(l.From, l.To, 0.05f, C(l.Color));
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
            for (int i = 0; i < drawers.Count; i++)
            {
                drawers[i].Draw(world);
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

    // ----- ground, rocks and the circle -----

    private void FillQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var pa = P(a); var pb = P(b); var pc = P(c); var pd = P(d);
        // Corners at or behind the near plane would project without bound; such pieces are left out (the ground and
        // the poison band come in small pieces, so what is left out lies out of sight).
        var near = cam!.NearClipPlane;
        if (pa.Z <= near || pb.Z <= near || pc.Z <= near || pd.Z <= near) return;
        Raylib.DrawTriangle(XY(pa), XY(pb), XY(pc), color);
        Raylib.DrawTriangle(XY(pa), XY(pc), XY(pd), color);
    }

    private void DrawGround()
    {
        var a = CommonData.Instance.MapAera;
        const int tiles = 16;
        var t0 = a / tiles;
        for (int i = 0; i < tiles; i++)
            for (int j = 0; j < tiles; j++)
            {
                float x = i * t0, z = j * t0;
                FillQuad(new(x, 0, z), new(x + t0, 0, z), new(x + t0, 0, z + t0), new(x, 0, z + t0), Ground);
            }
        for (float t = 0; t <= a + 0.01f; t += 10f)
        {
            Line(new(t, 0, 0), new(t, 0, a), 0.08f, GroundLine);
            Line(new(0, 0, t), new(a, 0, t), 0.08f, GroundLine);
        }
    }

    /// <summary>A plain 40 by 40 floor round the origin, lined every 2 units.</summary>
    private void DrawTestGround()
    {
        const float half = TestFloorHalf;
        FillQuad(new(-half, 0, -half), new(half, 0, -half), new(half, 0, half), new(-half, 0, half), Ground);
        for (float t = -half; t <= half + 0.01f; t += 2f)
        {
            Line(new(t, 0, -half), new(t, 0, half), 0.04f, GroundLine);
            Line(new(-half, 0, t), new(half, 0, t), 0.04f, GroundLine);
        }
    }

    private void Line(Vector3 a, Vector3 b, float worldWidth, Color color)
    {
        var pa = P(a); var pb = P(b);
        if (pa.Z <= cam!.NearClipPlane || pb.Z <= cam.NearClipPlane) return;
        Raylib.DrawLineEx(XY(pa), XY(pb), MathF.Max(1f, R((a + b) / 2f, worldWidth)), color);
    }

    /// <summary>The poison: a band outside the safe radius, drawn from the circle object's centre and size.</summary>
    private void DrawPoison()
    {
        var c = PoisonCircle.Instance;
        if (c == null || !c.SceneObject.ActiveInHierarchy) return;
        var centre = c.Transform.Position;
        centre.Y = 0.02f;
        var r = c.PoisonRadius;
        var rings = new[] { r, r + 2f, r + 5f, r + 10f, r + 20f, r + 40f, r + 80f, r + 160f };
        const int n = 96;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            for (int k = 0; k + 1 < rings.Length; k++)
                FillQuad(centre + d0 * rings[k], centre + d1 * rings[k], centre + d1 * rings[k + 1], centre + d0 * rings[k + 1], Poison);
            Line(centre + d0 * r, centre + d1 * r, 0.35f, PoisonEdge);
        }
    }

    /// <summary>Queues a drawing at a world point; <paramref name="behind"/> puts it under things at the same point.</summary>
    private void Add(Vector3 at, Action draw, float behind = 0f)
    {
        var p = P(at);
        if (p.Z <= 0) return;
        items.Add((p.Z + behind, draw));
    }

    private void Disc(Vector3 centre, float radius, Color fill, Color? edge = null)
    {
        const int n = 40;
        var pts = new Vector2[n + 2];
        var pc = P(centre);
        if (pc.Z <= 0) return;
        pts[0] = XY(pc);
        for (int i = 0; i <= n; i++)
        {
            float a = -MathF.Tau * i / n;
            pts[i + 1] = XY(P(centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * radius));
        }
        for (int i = 1; i <= n; i++) Raylib.DrawTriangle(pts[0], pts[i], pts[i + 1], fill);
        if (edge is { } e)
            for (int i = 1; i <= n; i++) Raylib.DrawLineEx(pts[i], pts[i + 1], 2f, e);
    }

    /// <summary>Rocks and every shaped thing that is not a unit: its footprint, or a ball standing on it.</summary>
    private void CollectShapes()
    {
        foreach (var col in host.FindObjectsOfType<BoxCollider>())
        {
            if (!col.SceneObject.CompareTag(BattleUnit.EnvironmentTag) || !col.IsActiveAndEnabled) continue;
            var t = col.Transform;
            var h = col.Size / 2f;
            var c = t.TransformPoint(col.Center);
            var ground = new Vector3(c.X, 0, c.Z);
            var right = Vector3.Transform(Vector3.UnitX, t.Rotation) * h.X * t.LocalScale.X;
            var fwd = Vector3.Transform(Vector3.UnitZ, t.Rotation) * h.Z * t.LocalScale.Z;
            var top = new Vector3(0, h.Y * 2f, 0);
            Add(ground, () =>
            {
                FillQuad(ground - right - fwd, ground + right - fwd, ground + right + fwd, ground - right + fwd, Shade(Rock, 0.7f));
                FillQuad(ground - right - fwd + top, ground + right - fwd + top, ground + right + fwd + top, ground - right + fwd + top, Rock);
            });
        }
        foreach (var s in host.FindObjectsOfType<ShapeRenderer>())
        {
            if (!s.IsActiveAndEnabled || s.SceneObject.GetComponent<BattleActor>() != null || UnderCircle(s.Transform)) continue;
            if (s.SceneObject.GetComponent<ChestObj>() != null || s.SceneObject.GetComponent<KongtouObj>() != null
                || s.SceneObject.GetComponent<BuffObj>() != null) continue;
            var at = s.Transform.TransformPoint(s.Offset);
            var size = s.Size * s.Transform.LocalScale;
            var color = C(s.DrawColor);
            switch (s.Kind)
            {
                case ShapeKind.Disc:
                case ShapeKind.Quad:
                    var flat = new Vector3(at.X, 0.03f, at.Z);
                    // Ground marks lie under everything that stands.
                    items.Add((float.MaxValue / 2 - P(flat).Z, () => Disc(flat, MathF.Max(size.X, size.Z) / 2f, Fade(color, 0.75f))));
                    break;
                case ShapeKind.Box:
                    var hx = Vector3.Transform(Vector3.UnitX, s.Transform.Rotation) * size.X / 2f;
                    var hz = Vector3.Transform(Vector3.UnitZ, s.Transform.Rotation) * size.Z / 2f;
                    var b = new Vector3(at.X, 0.05f, at.Z);
                    Add(at, () => FillQuad(b - hx - hz, b + hx - hz, b + hx + hz, b - hx + hz, color));
                    break;
                default:
                    Add(at, () => Raylib.DrawCircleV(XY(P(at)), MathF.Max(2f, R(at, MathF.Max(size.X, size.Z) / 2f)), color));
                    break;
            }
        }
    }

    private static Color Shade(Color c, float k) => new(Math.Min(255, (int)(c.R * k)), Math.Min(255, (int)(c.G * k)), Math.Min(255, (int)(c.B * k)), (int)c.A);
    private static Color Fade(Color c, float k) => new((int)c.R, c.G, c.B, Math.Min(255, (int)(c.A * k)));

    // ----- units -----

    // ----- chests, airdrops and pickups -----

    private void CollectPickups()
    {
        foreach (var c in host.FindObjectsOfType<ChestObj>())
        {
            var at = c.Transform.Position;
            var scale = c.Transform.LocalScale.X;
            var shape = c.SceneObject.GetComponent<ShapeRenderer>();
            var color = shape != null ? C(shape.DrawColor) : ChestGold;
            var claim = c.PlayerHeadUI is { Recruit: >= 0f } ui ? ui.Recruit : -1f;
            Add(at, () =>
            {
                var p = XY(P(at + new Vector3(0, 0.35f * scale, 0)));
                var r = MathF.Max(3f, R(at, 0.5f * scale));
                Raylib.DrawRectangleV(p - new Vector2(r, r * 0.8f), new Vector2(2 * r, 1.6f * r), color);
                Raylib.DrawRectangleLinesEx(new Rectangle(p.X - r, p.Y - r * 0.8f, 2 * r, 1.6f * r), 2f, Shade(color, 0.5f));
                Raylib.DrawLineEx(p - new Vector2(r, 0), p + new Vector2(r, 0), 2f, Shade(color, 0.5f));
                if (claim >= 0f)
                {
                    var bar = p - new Vector2(r * 1.5f, r * 2.2f);
                    Raylib.DrawRectangleV(bar, new Vector2(r * 3f, r * 0.4f), new Color(0, 0, 0, 160));
                    Raylib.DrawRectangleV(bar, new Vector2(r * 3f * Math.Clamp(claim, 0f, 1f), r * 0.4f), new Color(120, 230, 90, 255));
                }
            });
        }
        foreach (var b in host.FindObjectsOfType<KongtouObj>())
        {
            var ground = b.Transform.Position;
            // The box comes down from the sky over its fall.
            var up = new Vector3(0, (1f - b.FallProgress) * 14f + 0.6f, 0);
            var shape = b.SceneObject.GetComponent<ShapeRenderer>();
            var color = shape != null ? C(shape.DrawColor) : new Color(140, 110, 75, 255);
            Add(ground, () =>
            {
                Raylib.DrawCircleV(XY(P(ground)), MathF.Max(2f, R(ground, 0.7f)), new Color(0, 0, 0, 90));
                var p = XY(P(ground + up));
                var r = MathF.Max(3f, R(ground + up, 0.6f));
                Raylib.DrawRectangleV(p - new Vector2(r, r), new Vector2(2 * r, 2 * r), color);
                Raylib.DrawLineEx(p - new Vector2(r, r), p + new Vector2(r, r), 2f, Shade(color, 0.6f));
                Raylib.DrawLineEx(p + new Vector2(-r, r), p + new Vector2(r, -r), 2f, Shade(color, 0.6f));
            });
        }
        foreach (var b in host.FindObjectsOfType<BuffObj>())
        {
            var at = b.Transform.Position + new Vector3(0, 0.6f, 0);
            var shape = b.SceneObject.GetComponent<ShapeRenderer>();
            var color = shape != null ? C(shape.DrawColor) : new Color(90, 230, 120, 255);
            var bob = MathF.Sin((float)host.Clock.Time * 3f) * 0.15f;
            Add(at, () =>
            {
                var p = XY(P(at + new Vector3(0, bob, 0)));
                var r = MathF.Max(3f, R(at, 0.55f));
                Raylib.DrawPoly(p, 4, r, 45f, color);
                Raylib.DrawPolyLinesEx(p, 4, r, 45f, 2f, Color.White);
            });
        }
    }

    // ----- hazards and skill objects -----

    private void CollectHazards()
    {
        foreach (var z in host.FindObjectsOfType<SpecialArea>())
        {
            var at = new Vector3(z.Transform.Position.X, 0.02f, z.Transform.Position.Z);
            var color = z.BuffOrDebuff ? new Color(90, 200, 255, 70) : new Color(255, 120, 40, 80);
            items.Add((float.MaxValue / 2, () => Disc(at, z.Range, color, Fade(color, 3f))));
        }
        foreach (var t in host.FindObjectsOfType<Trap>())
        {
            var at = new Vector3(t.Transform.Position.X, 0.02f, t.Transform.Position.Z);
            items.Add((float.MaxValue / 2, () => Disc(at, t.Range, new Color(255, 80, 60, 70), new Color(255, 80, 60, 220))));
        }
        foreach (var w in host.FindObjectsOfType<TmodeFireWall>())
        {
            if (w.mState != 1) continue;
            var q = w.NowBox2DArea;
            Add(w.Transform.Position, () => FillQuad(q[0], q[1], q[2], q[3], new Color(255, 110, 30, 170)));
        }
        foreach (var m in host.FindObjectsOfType<LandmineObj>())
        {
            var at = m.Transform.Position;
            Add(at, () =>
            {
                var p = XY(P(at));
                var r = MathF.Max(2f, R(at, 0.3f));
                Raylib.DrawCircleV(p, r, new Color(60, 20, 20, 255));
                Raylib.DrawCircleV(p, r * 0.45f, ((host.Clock.FrameCount / 10) & 1) == 0 ? new Color(255, 60, 40, 255) : new Color(120, 20, 20, 255));
            });
        }
        foreach (var s in host.FindObjectsOfType<LineRaysTrap>())
        {
            if (s.mState == 0) continue;
            var at = s.Transform.Position;
            var strike = s.mState >= 2;
            Add(at, () =>
            {
                Disc(new Vector3(at.X, 0.03f, at.Z), s.mDamageAreaR, strike ? new Color(200, 230, 255, 200) : new Color(200, 230, 255, 60));
                if (strike) Line(at, at + new Vector3(0, 25, 0), 0.5f, new Color(220, 240, 255, 230));
            });
        }
        foreach (var t in host.FindObjectsOfType<TornadoBev>())
        {
            if (t.state == TornadoState.Nono) continue;
            var at = t.Transform.Position;
            var spin = (float)host.Clock.Time * 4f;
            Add(at, () =>
            {
                for (int i = 0; i < 5; i++)
                {
                    var h = i * 1.1f;
                    var c = at + new Vector3(0, h, 0);
                    var r = R(c, t.atkR * (0.5f + i * 0.25f));
                    Raylib.DrawRingLines(XY(P(c)), r * 0.8f, r, spin * 57f + i * 40f, spin * 57f + i * 40f + 270f, 24, new Color(210, 215, 225, 200));
                }
            });
        }
    }

    // ----- bullets, beams and effects -----

    private void CollectBullets()
    {
        foreach (var b in host.FindObjectsOfType<Bullet>())
        {
            if (b.SceneObject.GetComponent<ShapeRenderer>() != null) continue;
            var at = b.Transform.Position;
            Add(at, () => Raylib.DrawCircleV(XY(P(at)), MathF.Max(2f, R(at, 0.15f)), Bullet));
        }
        foreach (var l in host.FindObjectsOfType<LineRenderer>())
        {
            if (!l.IsActiveAndEnabled || l.PositionCount < 2) continue;
            var pts = Enumerable.Range(0, l.PositionCount).Select(l.GetPosition).ToArray();
            var color = C(l.Color);
            var w = l.Width;
            Add(pts[0], () =>
            {
                for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i], pts[i + 1], MathF.Max(w, 0.08f), color);
            });
        }
    }

    /// <summary>The circle's own particles are its look on a phone; here the band drawn above stands for them.</summary>
    private static bool UnderCircle(Phalanx.Host.Scene.Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<PoisonCircle>() != null) return true;
        return false;
    }

    private void CollectEffects()
    {
        foreach (var ps in host.FindObjectsOfType<ParticleSystem>())
        {
            if (!ps.IsPlaying || ps.SceneObject.GetComponent<ShapeRenderer>() != null || UnderCircle(ps.Transform)) continue;
            var at = ps.Transform.Position;
            var life = ps.Loop ? 1f : Math.Clamp(1f - ps.Time / MathF.Max(ps.Duration, 0.01f), 0f, 1f);
            var color = C(ps.StartColor.Color, 0.55f * life);
            var size = ps.StartSize * ps.Transform.LocalScale.X * (ps.Loop ? 0.5f : 0.5f + 0.5f * (1f - life));
            Add(at, () => Raylib.DrawCircleV(XY(P(at)), MathF.Max(2f, R(at, size)), color), behind: 0.05f);
        }
    }
}
