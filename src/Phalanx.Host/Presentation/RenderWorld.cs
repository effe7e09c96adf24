using System.Numerics;
using System.Runtime.CompilerServices;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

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
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Visibility);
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
        FrameProfiler.Leave(phase);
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
