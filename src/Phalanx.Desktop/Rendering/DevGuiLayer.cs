/*
 * Joins the host's developer GUI to Raylib in two layers per frame. The inner pass layer, ordered
 * just below the world, feeds mouse, wheel, characters and keys into the host's GUI input, has the
 * host run its menus, then reports whether the game may read input. The outer layer, ordered above
 * the overlay, replays the commands the GUI holds as rectangles, text and scissor areas. The
 * window needs both layers, because drawing the outer one does not run the pass.
 */
using System.Numerics;
using System.Text;
using Phalanx.Host.DevGui;
using Phalanx.Host.Scene;
using Raylib_cs;
using GuiColor = Phalanx.Host.Presentation.Color;

namespace Phalanx.Desktop.Rendering;

/// <summary>
/// The developer menus on the desktop. The pass runs early in the frame (<see cref="Pass"/>, before the UI reads the
/// mouse, so the UI leaves alone what a menu covers); its commands are drawn over the game (<see cref="Draw"/>).
/// </summary>
public sealed class DevGuiLayer : IRenderLayer
{
    private readonly SceneHost host;

    public DevGuiLayer(SceneHost host)
    {
        this.host = host;
        Pass = new PassLayer(this);
        // The GUI lays out on the design canvas; the pass converts the mouse to the same space, so
        // pointer and rectangles agree.
        host.Gui.ScreenWidth = Letterbox.DesignWidth;
        host.Gui.ScreenHeight = Letterbox.DesignHeight;
        host.Gui.MeasureWidth = Measure;
    }

    /// <summary>A font with the game's glyphs; the built-in one is used while it is unset.</summary>
    public Font? Font { get; set; }

    /// <summary>Told, once the pass has run, whether the game below may read the pointer and keys this frame.</summary>
    public Action<bool>? GameInputAllowed { get; set; }

    /// <summary>The layer that feeds the input and runs the pass; it must draw before the UI layer.</summary>
    public IRenderLayer Pass { get; }

    public int Order => RenderOrder.Overlay + 10;

    private sealed class PassLayer(DevGuiLayer owner) : IRenderLayer
    {
        public int Order => RenderOrder.World - 10;
        public void Draw(RenderFrame frame) => owner.RunPass(frame);
    }

    private void RunPass(RenderFrame frame)
    {
        var input = host.Gui.Input;
        input.SetMouse(frame.Letterbox.ToDesign(Raylib.GetMousePosition()), Raylib.IsMouseButtonDown(MouseButton.Left));
        // Raylib counts a notch away from the user as positive; the sign is flipped, so +1 arrives
        // as -1.
        input.Scroll = -Raylib.GetMouseWheelMove();
        // This tests the state left from before this frame's menus run. While no menu wants the
        // keyboard, the characters stay in Raylib's queue for other readers.
        if (host.Gui.WantsKeyboard)
        {
            // Each call takes one code point and 0 means the queue is empty, so several characters
            // typed within one frame all arrive. Values that are no valid rune, such as a lone
            // surrogate, would make the Rune constructor throw.
            for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
                if (Rune.IsValid(c)) input.Type(new Rune(c).ToString());
        }
        Key(KeyboardKey.Enter, GuiKey.Enter);
        Key(KeyboardKey.KpEnter, GuiKey.Enter);
        Key(KeyboardKey.Backspace, GuiKey.Backspace);
        Key(KeyboardKey.Delete, GuiKey.Delete);
        Key(KeyboardKey.Escape, GuiKey.Escape);
        Key(KeyboardKey.Tab, GuiKey.Tab);
        Key(KeyboardKey.Up, GuiKey.Up);
        Key(KeyboardKey.Down, GuiKey.Down);
        Key(KeyboardKey.Left, GuiKey.Left);
        Key(KeyboardKey.Right, GuiKey.Right);
        Key(KeyboardKey.Home, GuiKey.Home);
        Key(KeyboardKey.End, GuiKey.End);
        host.DrawMenus();
        // Asked after the menus have run, so the answer already counts a menu opened or closed in
        // this pass.
        GameInputAllowed?.Invoke(!host.Gui.WantsPointer && !host.Gui.WantsKeyboard);
    }

    private void Key(KeyboardKey key, GuiKey as_)
    {
        // The first test is true just in the frame the key goes down; the second adds the
        // auto-repeat, so a held Backspace goes on deleting.
        if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) host.Gui.Input.Press(as_);
    }

    public void Draw(RenderFrame frame)
    {
        bool clipped = false;
        foreach (var c in host.Gui.Commands)
        {
            var r = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.W, c.Rect.H);
            switch (c.Kind)
            {
                case GuiCommandKind.Fill:
                    Raylib.DrawRectangleRec(r, C(c.Color));
                    break;
                case GuiCommandKind.Frame:
                    Raylib.DrawRectangleLinesEx(r, 1, C(c.Color));
                    break;
                case GuiCommandKind.Text:
                    DrawText(c);
                    break;
                case GuiCommandKind.Clip:
                    // Clips replace one another rather than nest: the open one ends before the
                    // next begins, and the last ends after the loop, or it would cut off later
                    // drawing.
                    if (clipped) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)MathF.Ceiling(c.Rect.W), (int)MathF.Ceiling(c.Rect.H));
                    clipped = true;
                    break;
            }
        }
        if (clipped) Raylib.EndScissorMode();
    }

    private void DrawText(GuiCommand c)
    {
        var lines = c.Text!.Split('\n');
        var lh = Gui.LineHeight(c.FontSize);
        var total = lines.Length * lh;
        // Places the block of lines as a whole: three lines of height 20 in a box 100 tall start
        // 20 below its top when centred, and 40 below when aligned to the bottom.
        var y = c.Align switch
        {
            GuiAlign.UpperLeft or GuiAlign.UpperCenter or GuiAlign.UpperRight => c.Rect.Y,
            GuiAlign.MiddleLeft or GuiAlign.MiddleCenter or GuiAlign.MiddleRight => c.Rect.Y + (c.Rect.H - total) / 2,
            _ => c.Rect.YMax - total,
        };
        var color = C(c.Color);
        foreach (var line in lines)
        {
            var w = Measure(line, c.FontSize);
            var x = c.Align switch
            {
                GuiAlign.UpperCenter or GuiAlign.MiddleCenter or GuiAlign.LowerCenter => c.Rect.X + (c.Rect.W - w) / 2,
                GuiAlign.UpperRight or GuiAlign.MiddleRight or GuiAlign.LowerRight => c.Rect.XMax - w,
                _ => c.Rect.X,
            };
            // Centres the glyphs in their line height and rounds to whole units, so the text does
            // not start between them.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lh - c.FontSize) / 2));
            Text(line, at, c.FontSize, color);
            // Bold is the same text drawn again one unit to the right; the measured width does not
            // include that unit.
            if (c.Bold) Text(line, at + new Vector2(1, 0), c.FontSize, color);
            y += lh;
        }
    }

    private void Text(string text, Vector2 at, float size, Color color)
    {
        if (Font is { } f) Raylib.DrawTextEx(f, text, at, size, 0, color);
        else Raylib.DrawText(text, (int)at.X, (int)at.Y, (int)size, color);
    }

    private float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        // Without a window Raylib has no font loaded to measure with, so half the size per
        // character stands in: 10 characters at size 20 give 100.
        if (!Raylib.IsWindowReady()) return text.Length * size * 0.5f;
        return Font is { } f ? Raylib.MeasureTextEx(f, text, size, 0).X : Raylib.MeasureText(text, (int)size);
    }

    private static Color C(GuiColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    /// <summary>
    /// Clamped before the cast, so 1.2 becomes 255 instead of an overflowing byte.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
