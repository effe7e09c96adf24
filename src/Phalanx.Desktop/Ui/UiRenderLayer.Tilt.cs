using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// Tilted components (the stage ladder): the subtree is drawn flat into a texture of its own, then laid on the
/// canvas through the same perspective the UI's hit tests use (<see cref="UiTilt"/>), in thin strips so the
/// picture follows the perspective closely.
/// </summary>
public sealed partial class UiRenderLayer
{
    private const int TiltStrips = 48;
    private const int MaxTiltSide = 2048;

    private readonly RenderTargets tilts = new();
    private RenderFrame? currentFrame;
    // While a tilted subtree draws into its texture: the tilted node, and texture pixels per unit of its space.
    private UiNode? flatRoot;
    private Vector2 flatScale;

    /// <summary>Where a point of a node lands in what is being drawn: the canvas, or the tilted node's texture.</summary>
    private Vector2 ToCanvas(UiNode node, Vector2 p, float scale) =>
        flatRoot == null ? node.LocalToGlobal(p) * scale : node.LocalToAncestor(p, flatRoot) * flatScale;

    private void DrawTilted(UiComponent node, float alpha, bool grey, float scale, double time)
    {
        if (node.Width <= 0 || node.Height <= 0) return;
        // The texture holds the node at the size it has on the canvas before the tilt.
        var a = node.Parent is { } parent ? parent.LocalToGlobal(Vector2.Zero) : Vector2.Zero;
        var b = node.Parent is { } p2 ? p2.LocalToGlobal(Vector2.One) : Vector2.One;
        var unit = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)) * scale;
        int w = Math.Clamp((int)MathF.Ceiling(node.Width * MathF.Abs(node.ScaleX) * unit.X), 1, MaxTiltSide);
        int h = Math.Clamp((int)MathF.Ceiling(node.Height * MathF.Abs(node.ScaleY) * unit.Y), 1, MaxTiltSide);
        // What is batched belongs to the canvas: it goes there before making a texture binds another framebuffer.
        Rlgl.DrawRenderBatchActive();
        var target = tilts.Get(node, w, h);
        bool outerClip = scissors.Count > 0;
        if (outerClip) Raylib.EndScissorMode();
        (scissors, spareScissors) = (spareScissors, scissors);
        scissors.Clear();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        flatRoot = node;
        flatScale = new Vector2(w / node.Width, h / node.Height);
        try
        {
            // The node's own clip is the texture's edge.
            foreach (var child in node.Children.ToArray()) DrawNode(child, alpha, grey, scale, time);
        }
        finally
        {
            flatRoot = null;
            while (scissors.Count > 0) PopScissor();
            Raylib.EndTextureMode();
            currentFrame!.ResumeTarget();
            (scissors, spareScissors) = (spareScissors, scissors);
            if (outerClip)
            {
                var r = scissors.Peek();
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
        }

        // Strips across the node: along a strip's rows the perspective scale is constant, so each strip is exact
        // across and close to exact down.
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i < TiltStrips; i++)
        {
            float v0 = i / (float)TiltStrips, v1 = (i + 1) / (float)TiltStrips;
            var tl = node.LocalToGlobal(new Vector2(0, v0 * node.Height)) * scale;
            var tr = node.LocalToGlobal(new Vector2(node.Width, v0 * node.Height)) * scale;
            var bl = node.LocalToGlobal(new Vector2(0, v1 * node.Height)) * scale;
            var br = node.LocalToGlobal(new Vector2(node.Width, v1 * node.Height)) * scale;
            // Render textures are stored upside down.
            Rlgl.TexCoord2f(0, 1 - v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(0, 1 - v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(1, 1 - v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(1, 1 - v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Textures kept per node while it is drawn, given back once a frame passes without it.</summary>
    private sealed class RenderTargets : IDisposable
    {
        private readonly Dictionary<UiNode, (RenderTexture2D Target, bool Seen)> held = new(ReferenceEqualityComparer.Instance);
        private readonly List<UiNode> gone = new();

        public RenderTexture2D Get(UiNode node, int w, int h)
        {
            if (held.TryGetValue(node, out var e) && e.Target.Texture.Width == w && e.Target.Texture.Height == h)
            {
                held[node] = (e.Target, true);
                return e.Target;
            }
            if (held.ContainsKey(node)) Raylib.UnloadRenderTexture(e.Target);
            var t = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            held[node] = (t, true);
            return t;
        }

        public int Count => held.Count;

        public void Sweep()
        {
            gone.Clear();
            foreach (var (node, e) in held)
                if (!e.Seen) gone.Add(node);
            foreach (var node in gone)
            {
                Raylib.UnloadRenderTexture(held[node].Target);
                held.Remove(node);
            }
            gone.Clear();
            foreach (var node in held.Keys) gone.Add(node);
            foreach (var node in gone) held[node] = (held[node].Target, false);
        }

        public void Dispose()
        {
            foreach (var e in held.Values) Raylib.UnloadRenderTexture(e.Target);
            held.Clear();
        }
    }
}
