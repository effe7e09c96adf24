using System.Numerics;
using System.Runtime.CompilerServices;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>Settings of drawing as a whole.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        public float ShadowDistance = 150f;
    }

    private static readonly HostState<State> state = new();

    /// <summary>How far from the camera shadows are drawn.</summary>
    public static float ShadowDistance
    {
        get => state.Value.ShadowDistance;
        set => state.Value.ShadowDistance = value;
    }
}

/// <summary>A named look shared by renderers: colour properties and the draw order queue.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name, int renderQueue = 3000)
    {
        Name = name;
        RenderQueue = renderQueue;
    }

    public string Name { get; }
    /// <summary>Larger queues draw later (on top).</summary>
    public int RenderQueue { get; set; }
    public string ShaderName { get; set; } = "";

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public void SetColor(string property, Color value) => colors[property] = value;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.White;
    public bool HasColor(string property) => colors.ContainsKey(property);

    // Numbers a shader reads (dissolve amounts, toggles); integers are kept as floats, as shaders take them.
    private readonly Dictionary<string, float> numbers = new();

    public void SetFloat(string property, float value) => numbers[property] = value;
    public float GetFloat(string property) => numbers.GetValueOrDefault(property);
    public void SetInt(string property, int value) => numbers[property] = value;
    public int GetInt(string property) => (int)numbers.GetValueOrDefault(property);
    public bool HasFloat(string property) => numbers.ContainsKey(property);
}

/// <summary>Per-renderer overrides of material properties, so one material serves many team colours.</summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, Color> colors = new();

    public void SetColor(string property, Color value) => colors[property] = value;
    public bool TryGetColor(string property, out Color value) => colors.TryGetValue(property, out value);
    public void CopyFrom(PropertyBlock other)
    {
        colors.Clear();
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
    }
    public void Clear() => colors.Clear();
    public bool IsEmpty => colors.Count == 0;
}

/// <summary>Told when a renderer on the same object comes into or goes out of every camera's view.</summary>
public interface IVisibilityHandler
{
    void OnShown();
    void OnHidden();
}

/// <summary>
/// Base of what the renderer draws. It holds state only; the desktop backend reads it and never writes
/// back. Whether it is on a camera's screen is decided at the end of every frame.
/// </summary>
public abstract class Renderer : Component
{
    private readonly PropertyBlock block = new();
    internal int RenderIndex = -1;

    private Material[]? materials;

    /// <summary>The first of <see cref="SharedMaterials"/>.</summary>
    public Material? SharedMaterial
    {
        get => materials is { Length: > 0 } m ? m[0] : null;
        set
        {
            if (value == null) { if (materials is { Length: > 1 }) materials = materials[1..]; else materials = null; }
            else if (materials is { Length: > 0 }) materials[0] = value;
            else materials = [value];
        }
    }

    /// <summary>Every material slot of the renderer (a skinned mesh carries one per sub-mesh).</summary>
    public Material[] SharedMaterials
    {
        get => materials ?? [];
        set => materials = value;
    }

    /// <summary>On screen of at least one camera as of the end of the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Radius of a ball around the object's position that holds what is drawn.</summary>
    public abstract float BoundsRadius { get; }

    public virtual Vector3 BoundsCenter => Transform.Position;

    public void SetPropertyBlock(PropertyBlock? properties)
    {
        if (properties == null) block.Clear(); else block.CopyFrom(properties);
    }

    public void GetPropertyBlock(PropertyBlock into) => into.CopyFrom(block);

    /// <summary>A colour of the property block, else of the shared material.</summary>
    public bool TryGetColor(string property, out Color color)
    {
        if (block.TryGetColor(property, out color)) return true;
        if (SharedMaterial != null && SharedMaterial.HasColor(property)) { color = SharedMaterial.GetColor(property); return true; }
        color = Color.White;
        return false;
    }

    public Color GetColor(string property) => TryGetColor(property, out var c) ? c : Color.White;

    protected override void OnEnabled() => RenderWorld.Of(Host).Add(this);

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        RenderWorld.Of(Host).Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            RenderWorld.Notify(this, false);
        }
    }
}

public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Cone, Disc, Quad }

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

/// <summary>A polyline: laser beams and similar strokes.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = new() { Vector3.Zero, Vector3.Zero };

    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public int PositionCount
    {
        get => positions.Count;
        set
        {
            while (positions.Count < value) positions.Add(Vector3.Zero);
            if (positions.Count > value) positions.RemoveRange(value, positions.Count - value);
        }
    }

    public void SetPosition(int index, Vector3 world) => positions[index] = world;
    public Vector3 GetPosition(int index) => positions[index];

    public override Vector3 BoundsCenter
    {
        get
        {
            if (positions.Count == 0) return Transform.Position;
            var sum = Vector3.Zero;
            foreach (var p in positions) sum += p;
            return sum / positions.Count;
        }
    }

    public override float BoundsRadius
    {
        get
        {
            var c = BoundsCenter;
            float r = Width;
            foreach (var p in positions) r = MathF.Max(r, Vector3.Distance(c, p) + Width);
            return r;
        }
    }
}

/// <summary>
/// The enabled renderers and cameras of a host, for the backend that draws them; decides at each frame's end
/// which renderers are on screen.
/// </summary>
public sealed class RenderWorld
{
    private static readonly ConditionalWeakTable<SceneHost, RenderWorld> Worlds = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    private readonly SceneHost host;

    private RenderWorld(SceneHost host)
    {
        this.host = host;
        host.FrameEnded += UpdateVisibility;
    }

    public static RenderWorld Of(SceneHost host) => Worlds.GetValue(host, static h => new RenderWorld(h));

    /// <summary>Enabled renderers; the order changes as renderers come and go.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    internal void Add(Renderer r)
    {
        if (r.RenderIndex >= 0) return;
        r.RenderIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RenderIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].RenderIndex = i; }
        renderers.RemoveAt(last);
        r.RenderIndex = -1;
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    private void UpdateVisibility()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool now = false;
            for (int k = 0; k < cameras.Count; k++)
            {
                var cam = cameras[k];
                if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) != 0 && InView(cam, r.BoundsCenter, r.BoundsRadius)) { now = true; break; }
            }
            if (now == r.IsVisible) continue;
            r.IsVisible = now;
            Notify(r, now);
        }
    }

    private static bool InView(Camera cam, Vector3 center, float radius)
    {
        var v = cam.WorldToViewportPoint(center);
        if (v.Z + radius <= cam.NearClipPlane || v.Z - radius >= cam.FarClipPlane) return false;
        var depth = MathF.Max(v.Z, cam.NearClipPlane);
        var probe = cam.WorldToViewportPoint(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth)) + cam.Transform.Right * radius);
        var up = cam.WorldToViewportPoint(cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth)) + cam.Transform.Up * radius);
        float mx = MathF.Abs(probe.X - 0.5f), my = MathF.Abs(up.Y - 0.5f);
        if (v.Z <= 0f) return true; // the ball reaches across the camera
        return v.X >= -mx && v.X <= 1f + mx && v.Y >= -my && v.Y <= 1f + my;
    }

    internal static void Notify(Renderer r, bool shown)
    {
        var comps = r.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IVisibilityHandler h || comps[i].IsDestroyed) continue;
            if (shown) h.OnShown(); else h.OnHidden();
        }
    }
}
