using System.Numerics;
using System.Text;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.Ui;
using Phalanx.Host.Scene;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

/// <summary>
/// Draws the UI tree on the design canvas (pictures from the atlas, framed boxes through the skin, greyed
/// nodes in grey, clipped components through the scissor) and feeds the mouse and keyboard to the UI's
/// input dispatcher. It reads the tree and never changes it, except through the dispatcher.
/// </summary>
public sealed unsafe partial class UiRenderLayer : IRenderLayer, IDisposable
{
    private readonly Func<UiRoot> root;
    private Font font;
    private readonly GlyphMetrics metrics;
    private bool hasFont;
    private Stack<Rectangle> scissors = new();
    private Stack<Rectangle> spareScissors = new();
    private bool mouseDown;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private readonly AtlasPictures? pictures;
    private readonly Skin? skin;
    private readonly FigurePortraits portraits = new();

    public UiRenderLayer(Func<UiRoot>? root = null, FontAtlas? atlas = null) : this(root, atlas, () => AtlasPictures.TryLoad()) { }

    private UiRenderLayer(Func<UiRoot>? root, FontAtlas? atlas, Func<AtlasPictures?> loadPictures)
    {
        this.root = root ?? (() => UiRoot.Inst);
        using var built = atlas ?? FontAtlas.BuildShipped();
        metrics = built.Metrics();
        font = built.ToFont();
        hasFont = true;
        pictures = loadPictures();
        if (pictures != null) skin = Skin.TryLoad(pictures);
        TextLayout.Reserve(SpareLayouts);
        if (root != null || UiRoot.HasInstance)
        {
            var ui = this.root();
            TextLayout.ProvideFor(ui);
            foreach (var panel in ui.WorldPanels) TextLayout.ProvideFor(panel.Content);
        }
    }

    /// <summary>Layouts made ahead for texts first drawn in play: a battle's HUD shows about this many new ones
    /// (titles, digits, names) before texts that went away give theirs back.</summary>
    private const int SpareLayouts = 128;

    /// <summary>
    /// The layer over the shipped font, or null (with an error line) when the font cannot be built. Given the
    /// <paramref name="assets"/> a helper thread has been reading, it waits for them and only puts them on the GPU.
    /// </summary>
    public static UiRenderLayer? TryCreate(Task<UiAssets>? assets = null)
    {
        try
        {
            if (assets == null) return new UiRenderLayer();
            using var read = assets.GetAwaiter().GetResult();
            return new UiRenderLayer(null, read.TakeFont(), () => read.Pictures?.Upload());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Phalanx.Host.Diagnostics.HostLog.Error($"The UI cannot be drawn: {e.Message}");
            return null;
        }
    }

    public int Order => RenderOrder.Ui + 1;

    public Font Font => font;

    /// <summary>The picture atlas, or null when it could not be loaded.</summary>
    public AtlasPictures? Pictures => pictures;

    /// <summary>When false the layer only draws (screenshots, tests).</summary>
    public bool ReadInput { get; set; } = true;

    /// <summary>
    /// Where a world point appears on the design canvas (x, y) and how far it lies in front of the eye
    /// (z); null when there is no view of the world. World-space panels are drawn only while it is set
    /// (the battle view sets it from its camera).
    /// </summary>
    public Func<Vector3, Vector3?>? WorldToDesign { get; set; }

    /// <summary>World panels the world's own 3D pass draws in their place (the camp circles); they are left out here.</summary>
    public Func<UiWorldPanel, bool>? DrawnInWorld { get; set; }

    /// <summary>Lays this layer over <paramref name="battle"/> as the game does: world-space widgets land where the
    /// battle draws its figures, and the ground pictures the world draws in 3D are not drawn again flat.</summary>
    public UiRenderLayer Over(BattleRenderLayer battle)
    {
        WorldToDesign = battle.WorldToDesign;
        DrawnInWorld = Rendering.World.CampDrawer.OwnsPanel;
        return this;
    }

    public void Draw(RenderFrame frame)
    {
        currentFrame = frame;
        var ui = root();
        if (ui.ScreenWidth != frame.DesignWidth || ui.ScreenHeight != frame.DesignHeight) ui.SetScreenSize(frame.DesignWidth, frame.DesignHeight);
        if (ReadInput) PollInput(ui, frame.Letterbox);
        else if (mouseDown)
        {
            // A press the UI had begun must not stay held while something else has the pointer.
            mouseDown = false;
            ui.Input.CancelAll();
        }
        scissors.Clear();
        var scale = ui.ContentScale;
        currentRoot = ui;
        var panels = ui.WorldPanels;
        if (WorldToDesign != null)
            for (int i = 0, version = ui.WorldPanelsVersion; i < panels.Count; i++)
            {
                var panel = panels[i];
                DrawWorldPanel(panel, ui.Time);
                if (ui.WorldPanelsVersion != version) (i, version) = (Resume(panels, panel, i), ui.WorldPanelsVersion);
            }
        DrawChildren(ui, 1f, false, scale, ui.Time, inWorld: false);
        // The figures shown this frame render into their own textures, so the canvas is opened again after them.
        if (portraits.RenderPending(ui.Time)) frame.ResumeTarget();
        tilts.Sweep();
    }

    private UiRoot? currentRoot;

    /// <summary>
    /// Draws a component's children in order, walking the list itself rather than a copy of it. Drawing may add or
    /// remove nodes (a loader's show); when a child's drawing changed the list, the walk goes on after that child,
    /// where it stands now.
    /// </summary>
    private void DrawChildren(UiComponent comp, float alpha, bool grey, float scale, double time, bool inWorld)
    {
        var children = comp.Children;
        for (int i = 0, version = comp.ChildrenVersion; i < children.Count; i++)
        {
            var child = children[i];
            DrawNode(child, alpha, grey, scale, time, inWorld);
            if (comp.ChildrenVersion != version) (i, version) = (Resume(children, child, i), comp.ChildrenVersion);
        }
    }

    /// <summary>Where a walk that has just handled <paramref name="done"/> at <paramref name="at"/> goes on once the list
    /// changed under it: after that item where it stands now, or at its old place when it has left.</summary>
    private static int Resume<T>(IReadOnlyList<T> list, T done, int at) where T : class
    {
        for (int k = 0; k < list.Count; k++)
            if (ReferenceEquals(list[k], done)) return k;
        return at - 1;
    }

    /// <summary>The figure textures the screens hold now.</summary>
    public FigurePortraits Portraits => portraits;

    /// <summary>A panel in the world: its corners are projected and the content drawn through that affine map.</summary>
    private void DrawWorldPanel(UiWorldPanel panel, double time)
    {
        var content = panel.Content;
        if (!panel.Visible || !content.Visible || content.Width <= 0 || content.Height <= 0) return;
        if (DrawnInWorld != null && DrawnInWorld(panel)) return;
        // A panel that hangs in the UI tree shows only while its screen does.
        if (content.Parent != null && !content.Parent.VisibleInTree) return;
        var right = panel.ContentStep(Vector2.UnitX);
        var down = panel.ContentStep(Vector2.UnitY);
        var pivot = new Vector2(content.PivotX * content.Width, content.PivotY * content.Height);
        var origin = panel.WorldPosition - right * pivot.X - down * pivot.Y;
        var o = WorldToDesign!(origin);
        var a = WorldToDesign(origin + right * content.Width);
        var b = WorldToDesign(origin + down * content.Height);
        if (o is not { Z: > 0 } po || a is not { Z: > 0 } pa || b is not { Z: > 0 } pb) return;
        var ux = (new Vector2(pa.X, pa.Y) - new Vector2(po.X, po.Y)) / content.Width;
        var uy = (new Vector2(pb.X, pb.Y) - new Vector2(po.X, po.Y)) / content.Height;
        // Content coordinates → canvas: p = o + x·ux + y·uy. The tree draws the content where its own
        // position puts it, so that placement is undone first.
        var m = new Matrix4x4(ux.X, ux.Y, 0, 0, uy.X, uy.Y, 0, 0, 0, 0, 1, 0, po.X, po.Y, 0, 1);
        var t = content.LocalToGlobal(Vector2.Zero);
        var s1 = content.LocalToGlobal(Vector2.One) - t;
        if (MathF.Abs(s1.X) < 1e-6f || MathF.Abs(s1.Y) < 1e-6f) return;
        var undo = Matrix4x4.CreateTranslation(-t.X, -t.Y, 0) * Matrix4x4.CreateScale(1 / s1.X, 1 / s1.Y, 1);
        m = undo * m;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        float* f = stackalloc float[16] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 };
        Rlgl.MultMatrixf(f);
        DrawNode(content, 1f, false, 1f, time, inWorld: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // ----- input -----

    private void PollInput(UiRoot ui, Letterbox lb)
    {
        var p = ui.ScreenToRoot(lb.ToDesign(Raylib.GetMousePosition()));
        var input = ui.Input;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            mouseDown = true;
            input.TouchBegin(0, p);
        }
        else if (mouseDown && p != lastMouse) input.TouchMove(0, p);
        if (mouseDown && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            mouseDown = false;
            input.TouchEnd(0, p);
        }
        lastMouse = p;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Wheel(p, -wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) input.TypeText(new Rune(c).ToString());
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.Backspace();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) input.Enter();
        if (!Raylib.IsWindowFocused() && mouseDown) { mouseDown = false; input.CancelAll(); }
    }

    // ----- drawing -----

    private static Color C(UiColor c, float alpha, bool grey)
    {
        if (grey) c = c.ToGrey();
        c = c.WithAlpha(alpha);
        return new Color(c.R, c.G, c.B, c.A);
    }

    private void DrawNode(UiNode node, float alpha, bool grey, float scale, double time, bool inWorld = false)
    {
        if (!node.Visible) return;
        // Components laid in the world are drawn only there, never again flat on the screen.
        if (!inWorld && currentRoot != null && currentRoot.IsWorldContent(node)) return;
        alpha *= Math.Clamp(node.Alpha, 0, 1);
        if (alpha <= 0.003f) return;
        grey |= node.Grayed;
        if (node.Filter is { BlurSize: > 0 }) alpha *= 0.85f;

        if (node.RotationX != 0 && node is UiComponent tilted && flatRoot == null && !inWorld && currentFrame != null)
        {
            DrawTilted(tilted, alpha, grey, scale, time);
            return;
        }
        var tl = ToCanvas(node, Vector2.Zero, scale);
        var br = ToCanvas(node, node.Size, scale);
        var rect = new Rectangle(MathF.Min(tl.X, br.X), MathF.Min(tl.Y, br.Y), MathF.Abs(br.X - tl.X), MathF.Abs(br.Y - tl.Y));

        if (node.Rotation % 360f != 0 && node is UiGraph { Shape: GraphShape.Rect } or UiImage && DrawTurned(node, rect, alpha, grey, scale))
        {
            // Turned leaves are drawn whole; they have no children.
            return;
        }

        switch (node)
        {
            case UiGraph g: if (!DrawFramed(g, rect, alpha, grey, scale)) DrawGraph(g, rect, alpha, grey); break;
            case UiImage i: DrawPicture(i.Picture, i.Color, i.FillMethod, i.FillAmount, rect, alpha, grey, i.FlipX, i.FlipY); break;
            case UiLoader l when l.Picture == null && FigurePortraits.IsModel(l.Url):
                if (!ClippedAway(rect)) portraits.Draw(l, l.Url!, null, rect, C(l.Color, alpha, grey), time);
                break;
            case UiEffectLoader { IsLoaded: true } model when FigurePortraits.IsModel(model.Url):
                if (!ClippedAway(rect)) portraits.Draw(model, model.Url!, model.AnimationName, rect, C(UiColor.White, alpha, grey), time);
                break;
            case UiLoader l:
                if (l.Picture != null)
                {
                    var (off, size) = l.ContentRect();
                    var a = ToCanvas(l, off, scale);
                    var b = ToCanvas(l, off + size, scale);
                    var at = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                    // Until its figure is rendered (and where the character has none) a portrait shows its picture.
                    if (l.Portrait && !l.Picture.IsPlaceholder && !ClippedAway(at)
                        && portraits.DrawPortrait(l.Picture.Name, at, C(l.Color, alpha, false), grey)) break;
                    DrawPicture(l.Picture, l.Color, l.FillMethod, l.FillAmount, at, alpha, grey);
                }
                break;
            case UiEffectLoader fx: DrawEffect(fx, rect, alpha, time); break;
            case UiTextInput input: DrawInput(input, rect, alpha, grey, scale, time); break;
            case UiText t: DrawText(t, t.DisplayText, t.Color, t.MarkupEnabled, rect, alpha, grey, scale, shrink: true); break;
        }

        if (node is not UiComponent comp) return;
        // A mask node clips to its own rectangle (the shapes here are all boxes).
        bool clip = comp.Clip || comp.Mask != null;
        if (comp.Mask is { } mask)
        {
            var ma = ToCanvas(mask, Vector2.Zero, scale);
            var mb = ToCanvas(mask, mask.Size, scale);
            PushScissor(new Rectangle(ma.X, ma.Y, mb.X - ma.X, mb.Y - ma.Y));
        }
        else if (clip) PushScissor(rect);
        bool pressed = node is UiButton { Pressed: true } && skin != null;
        if (pressed) BeginPress(rect);
        DrawChildren(comp, alpha, grey, scale, time, inWorld);
        if (pressed) EndPress();
        if (clip) PopScissor();
        if (node is UiButton { Pressed: true } && skin == null) Raylib.DrawRectangleRec(rect, new Color(0, 0, 0, (int)(50 * alpha)));
    }

    /// <summary>A rectangle or picture turned about its pivot.</summary>
    private bool DrawTurned(UiNode node, Rectangle r, float alpha, bool grey, float scale)
    {
        var pivot = ToCanvas(node, new Vector2(node.PivotX * node.Width, node.PivotY * node.Height), scale);
        var origin = new Vector2(pivot.X - r.X, pivot.Y - r.Y);
        var at = new Rectangle(pivot.X, pivot.Y, r.Width, r.Height);
        switch (node)
        {
            case UiGraph g when g.FillColor.A > 0:
                Raylib.DrawRectanglePro(at, origin, node.Rotation, C(g.FillColor, alpha, grey));
                return true;
            case UiImage { Picture: { } pic } i when i.FillMethod == FillMethod.None && pictures != null && pictures.Has(pic):
                return pictures.Draw(pic, at, C(i.Color, alpha, false), grey, FillMethod.None, 1, i.FlipX, i.FlipY, node.Rotation, origin);
            case UiImage { Picture: { } pic } i when i.FillMethod == FillMethod.None:
                var tint = new UiColor((byte)(pic.Color.R * i.Color.R / 255), (byte)(pic.Color.G * i.Color.G / 255), (byte)(pic.Color.B * i.Color.B / 255), (byte)(pic.Color.A * i.Color.A / 255));
                Raylib.DrawRectanglePro(at, origin, node.Rotation, C(tint, alpha, grey));
                return true;
        }
        return false;
    }

    private static void DrawGraph(UiGraph g, Rectangle r, float alpha, bool grey)
    {
        switch (g.Shape)
        {
            case GraphShape.Rect:
                if (g.FillColor.A > 0) Raylib.DrawRectangleRec(r, C(g.FillColor, alpha, grey));
                if (g.LineSize > 0 && g.LineColor.A > 0) Raylib.DrawRectangleLinesEx(r, g.LineSize, C(g.LineColor, alpha, grey));
                break;
            case GraphShape.Ellipse:
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                if (g.FillColor.A > 0) Raylib.DrawEllipse((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, C(g.FillColor, alpha, grey));
                if (g.LineSize > 0 && g.LineColor.A > 0) Raylib.DrawEllipseLines((int)c.X, (int)c.Y, r.Width / 2, r.Height / 2, C(g.LineColor, alpha, grey));
                break;
        }
    }

    /// <summary>An atlas picture; one the atlas lacks is a rounded block of its colour, tinted, partly filled when asked.</summary>
    private void DrawPicture(UiPicture? pic, UiColor tint, FillMethod fill, float amount, Rectangle r, float alpha, bool grey, bool flipX = false, bool flipY = false)
    {
        if (pic == null || r.Width <= 0 || r.Height <= 0) return;
        if (pictures != null && pictures.Draw(pic, r, C(tint, alpha, false), grey, fill, amount, flipX, flipY)) return;
        var c = new UiColor((byte)(pic.Color.R * tint.R / 255), (byte)(pic.Color.G * tint.G / 255), (byte)(pic.Color.B * tint.B / 255), (byte)(pic.Color.A * tint.A / 255));
        var col = C(c, alpha, grey);
        switch (fill)
        {
            case FillMethod.Horizontal: r.Width *= amount; break;
            case FillMethod.Vertical: r.Y += r.Height * (1 - amount); r.Height *= amount; break;
            case FillMethod.Radial90:
            case FillMethod.Radial180:
            case FillMethod.Radial360:
            {
                float span = fill == FillMethod.Radial90 ? 90 : fill == FillMethod.Radial180 ? 180 : 360;
                var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                Raylib.DrawCircleSector(centre, MathF.Min(r.Width, r.Height) / 2, -90, -90 + span * amount, 36, col);
                return;
            }
        }
        if (r.Width <= 0 || r.Height <= 0) return;
        Raylib.DrawRectangleRounded(r, 0.15f, 4, col);
        if (pic.IsPlaceholder) Raylib.DrawRectangleRoundedLinesEx(r, 0.15f, 4, 1.5f, C(c.ToGrey() with { R = 255, G = 255, B = 255, A = 70 }, alpha, grey));
    }

    private static void DrawEffect(UiEffectLoader fx, Rectangle r, float alpha, double time)
    {
        if (fx.IsLoaded) UiEffectLook.Draw(fx.Url, r, alpha, time);
    }

    private void DrawInput(UiTextInput input, Rectangle r, float alpha, bool grey, float scale, double time)
    {
        Raylib.DrawRectangleRec(r, C(new UiColor(0, 0, 0, 90), alpha, grey));
        bool prompt = input.Text.Length == 0;
        var shown = prompt ? input.PromptText : input.Password ? new string('*', input.Text.Length) : input.Text;
        var color = prompt ? input.Color.ToGrey() with { A = 150 } : input.Color;
        var end = DrawText(input, shown, color, markup: false, r, alpha, grey, scale, shrink: false);
        if (input.Focused && time % 1.0 < 0.5)
        {
            var x = prompt ? r.X + 4 : end.X;
            Raylib.DrawLineEx(new Vector2(x, r.Y + 4), new Vector2(x, r.Y + r.Height - 4), 2, C(input.Color, alpha, grey));
        }
    }

    // ----- text -----

    /// <summary>How far the UI font's glyphs advance; text is laid out with it.</summary>
    public GlyphMetrics Metrics => metrics;

    /// <summary>Width of a text in this font at a size, as it will be drawn.</summary>
    public float Measure(string text, float size)
    {
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += metrics.Advance(r.Value, size);
        return w;
    }

    /// <summary>Draws a text laid out in its rectangle; returns the end of the last line (for the caret).</summary>
    private Vector2 DrawText(UiText t, string text, UiColor color, bool markup, Rectangle r, float alpha, bool grey, float scale, bool shrink)
    {
        var layout = TextLayout.Of(t, text, color, markup, metrics, t.FontSize * scale, r.Width, r.Height, shrink);
        if (layout.Size <= 0) return new Vector2(r.X, r.Y);
        var pieces = layout.Pieces;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var at = new Vector2(MathF.Round(r.X + p.X), MathF.Round(r.Y + p.Y + layout.Size * 0.1f));
            if (skin != null) skin.DrawText(font, p.Text, at, layout.Size, C(p.Color, alpha, grey));
            else Raylib.DrawTextEx(font, p.Text, at, layout.Size, 0, C(p.Color, alpha, grey));
        }
        return new Vector2(r.X + layout.EndX, r.Y + layout.EndY);
    }

    /// <summary>True when the open clip leaves nothing of <paramref name="r"/> (a list's rows scrolled out of view),
    /// so nothing there is worth rendering.</summary>
    private bool ClippedAway(Rectangle r)
    {
        if (scissors.Count == 0) return false;
        var o = scissors.Peek();
        return r.X >= o.X + o.Width || r.X + r.Width <= o.X || r.Y >= o.Y + o.Height || r.Y + r.Height <= o.Y;
    }

    private void PushScissor(Rectangle r)
    {
        if (scissors.Count > 0)
        {
            var o = scissors.Peek();
            float x0 = MathF.Max(o.X, r.X), y0 = MathF.Max(o.Y, r.Y);
            float x1 = MathF.Min(o.X + o.Width, r.X + r.Width), y1 = MathF.Min(o.Y + o.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        scissors.Push(r);
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private void PopScissor()
    {
        scissors.Pop();
        Raylib.EndScissorMode();
        if (scissors.Count > 0)
        {
            var r = scissors.Peek();
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }
    }

    public void Dispose()
    {
        tilts.Dispose();
        portraits.Dispose();
        pictures?.Dispose();
        if (!hasFont) return;
        Raylib.UnloadFont(font);
        hasFont = false;
    }
}
