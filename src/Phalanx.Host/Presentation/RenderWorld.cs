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

    /// <summary>Makes room for <paramref name="count"/> enabled renderers, so that a scene whose copies were built ahead
    /// does not grow the list when more of them show at once than ever before.</summary>
    public void Reserve(int count) => renderers.EnsureCapacity(count);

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
        if (views.Length < cameras.Count) views = new View[cameras.Count];
        for (int k = 0; k < cameras.Count; k++) views[k] = new View(cameras[k]);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            bool now = false;
            var layerBit = 1 << (r.SceneObject.Layer & 31);
            for (int k = 0; k < cameras.Count; k++)
            {
                if ((views[k].CullingMask & layerBit) != 0 && views[k].InView(r.BoundsCenter, r.BoundsRadius)) { now = true; break; }
            }
            if (now == r.IsVisible) continue;
            r.IsVisible = now;
            Notify(r, now);
        }
        FrameProfiler.Leave(phase);
    }

    private View[] views = Array.Empty<View>();

    /// <summary>A camera read once for the frame's pass, so each renderer costs one turn into the camera's frame rather
    /// than five conversions between world and viewport.</summary>
    private readonly struct View
    {
        public readonly int CullingMask;
        private readonly CameraView view;
        private readonly float near, far;

        public View(Camera cam)
        {
            CullingMask = cam.CullingMask;
            view = new CameraView(cam);
            near = cam.NearClipPlane;
            far = cam.FarClipPlane;
        }

        /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="center"/> reaches into the view:
        /// its centre inside the viewport widened by the ball's size at its depth (or at the near plane).</summary>
        public bool InView(Vector3 center, float radius)
        {
            var local = view.ToLocal(center);
            if (local.Z + radius <= near || local.Z - radius >= far) return false;
            if (local.Z <= 0f) return true; // the ball reaches across the camera
            var (probeW, probeH) = view.HalfExtentsAt(MathF.Max(local.Z, near));
            float mx = radius / (2f * probeW), my = radius / (2f * probeH);
            var (halfW, halfH) = view.HalfExtentsAt(local.Z);
            float vx = 0.5f + local.X / (2f * halfW), vy = 0.5f + local.Y / (2f * halfH);
            return vx >= -mx && vx <= 1f + mx && vy >= -my && vy <= 1f + my;
        }
    }

    internal static void Notify(Renderer r, bool shown)
    {
        if (r.SceneObject.VisibilityHandlers == 0) return;
        var comps = r.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IVisibilityHandler h || comps[i].IsDestroyed) continue;
            if (shown) h.OnShown(); else h.OnHidden();
        }
    }
}
