using System.Globalization;
using System.Numerics;
using Phalanx.Desktop.Rendering;
using Raylib_cs;

namespace Phalanx.Desktop.Sdk;

/// <summary>
/// Draws the stand-in SDK's payment dialog and video over the game, straight with Raylib, and turns
/// clicks and keys into its answers. It is the topmost render layer and works in design units.
/// </summary>
public sealed class DesktopSdkOverlay : IRenderLayer
{
    private readonly DesktopSdk sdk;

    public DesktopSdkOverlay(DesktopSdk sdk) => this.sdk = sdk;

    /// <summary>The key that logs the guest out (the native side's log-out message).</summary>
    public KeyboardKey LogOutKey { get; set; } = KeyboardKey.F8;

    /// <summary>A font with the game's glyphs; the built-in one is used while it is unset.</summary>
    public Font? Font { get; set; }

    /// <summary>True while a dialog or video covers the game, which then gets no input.</summary>
    public bool Captures => sdk.Payment != null || sdk.Video != null;

    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
        public Rectangle Rect => new(X, Y, W, H);
    }

    public readonly record struct PaymentLayout(Box Panel, Box Pay, Box Cancel, Box Fail);

    public static PaymentLayout LayoutPayment(int screenW, int screenH)
    {
        float w = Math.Min(520, screenW - 40), h = 260;
        float x = (screenW - w) / 2, y = (screenH - h) / 2;
        float bw = (w - 80) / 3, by = y + h - 70;
        return new PaymentLayout(new Box(x, y, w, h),
            new Box(x + 20, by, bw, 50), new Box(x + 40 + bw, by, bw, 50), new Box(x + 60 + 2 * bw, by, bw, 50));
    }

    public static Box LayoutVideoClose(int screenW, int screenH) => new(screenW - 150, 20, 130, 50);

    /// <summary>Where the video's count-down line is drawn.</summary>
    public static Box LayoutVideoCaption(int screenW, int screenH) => new(40, screenH / 2f - 20, screenW - 80, 40);

    /// <summary>A click at <paramref name="at"/> on a screen of the given size.</summary>
    public void Click(Vector2 at, int screenW, int screenH)
    {
        if (sdk.Payment != null)
        {
            var l = LayoutPayment(screenW, screenH);
            if (l.Pay.Contains(at)) sdk.Pay();
            else if (l.Cancel.Contains(at)) sdk.CancelPayment();
            else if (l.Fail.Contains(at)) sdk.FailPayment();
        }
        else if (sdk.Video != null && LayoutVideoClose(screenW, screenH).Contains(at))
        {
            sdk.CloseVideo();
        }
    }

    public int Order => RenderOrder.Overlay + 50;

    public void Draw(RenderFrame frame)
    {
        int sw = frame.DesignWidth, sh = frame.DesignHeight;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Click(frame.Letterbox.ToDesign(Raylib.GetMousePosition()), sw, sh);
        if (sdk.Payment != null)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Enter)) sdk.Pay();
            else if (Raylib.IsKeyPressed(KeyboardKey.Escape)) sdk.CancelPayment();
        }
        else if (sdk.Video != null && Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            sdk.CloseVideo();
        }
        else if (Raylib.IsKeyPressed(LogOutKey))
        {
            sdk.SendLogOut();
        }
        Paint(sw, sh);
    }

    /// <summary>The stand-in's own captions, in the game's language.</summary>
    public const int PaymentTitle = 119007, PriceLine = 119008, PayLabel = 119009, CancelLabel = 119010, FailLabel = 119011,
        VideoLeft = 119012, VideoDone = 119013, CloseLabel = 119014;

    private static string Caption(int id) => Phalanx.Game.Ui.UIManager.GetLanguage(id);

    private static string Fill(int id, string value) => string.Format(CultureInfo.InvariantCulture, Caption(id), value);

    private void Paint(int sw, int sh)
    {
        if (sdk.Payment is { } p)
        {
            Raylib.DrawRectangle(0, 0, sw, sh, new Color(0, 0, 0, 160));
            var l = LayoutPayment(sw, sh);
            Raylib.DrawRectangleRec(l.Panel.Rect, new Color(245, 242, 235, 255));
            Raylib.DrawRectangleLinesEx(l.Panel.Rect, 2, new Color(60, 60, 70, 255));
            float inner = l.Panel.W - 40;
            Text(Caption(PaymentTitle), l.Panel.X + 20, l.Panel.Y + 16, inner, 28, new Color(30, 30, 40, 255));
            Text(p.Name, l.Panel.X + 20, l.Panel.Y + 60, inner, 22, new Color(30, 30, 40, 255));
            Text(p.Description, l.Panel.X + 20, l.Panel.Y + 92, inner, 18, new Color(80, 80, 90, 255));
            Text(Fill(PriceLine, p.Price), l.Panel.X + 20, l.Panel.Y + 130, inner, 22, new Color(30, 30, 40, 255));
            Button(l.Pay, Caption(PayLabel), new Color(70, 150, 80, 255));
            Button(l.Cancel, Caption(CancelLabel), new Color(120, 120, 130, 255));
            Button(l.Fail, Caption(FailLabel), new Color(170, 70, 60, 255));
        }
        else if (sdk.Video is { } v)
        {
            Raylib.DrawRectangle(0, 0, sw, sh, new Color(10, 10, 20, 235));
            var left = v.Remaining(sdk.Now);
            var caption = left > 0 ? Fill(VideoLeft, Math.Ceiling(left).ToString(CultureInfo.InvariantCulture)) : Caption(VideoDone);
            var at = LayoutVideoCaption(sw, sh);
            Text(caption, at.X, at.Y, at.W, 32, new Color(235, 235, 240, 255));
            Button(LayoutVideoClose(sw, sh), Caption(CloseLabel), left > 0 ? new Color(110, 110, 120, 255) : new Color(70, 150, 80, 255));
        }
    }

    private void Button(Box b, string label, Color fill)
    {
        Raylib.DrawRectangleRec(b.Rect, fill);
        if (Font is not { } f) return;
        float size = FitSize(f, label, 24, b.W - 12);
        var w = Raylib.MeasureTextEx(f, label, size, 1).X;
        Raylib.DrawTextEx(f, label, new Vector2(MathF.Round(b.X + (b.W - w) / 2), MathF.Round(b.Y + (b.H - size) / 2)), size, 1, new Color(255, 255, 255, 255));
    }

    /// <summary>Draws a line of text no wider than <paramref name="width"/>, smaller when it would be wider. Without the UI's
    /// font nothing is drawn: the built-in one has none of the game's glyphs.</summary>
    private void Text(string text, float x, float y, float width, int size, Color color)
    {
        if (Font is not { } f || string.IsNullOrEmpty(text)) return;
        Raylib.DrawTextEx(f, text, new Vector2(x, y), FitSize(f, text, size, width), 1, color);
    }

    private static float FitSize(Font f, string text, float size, float width)
    {
        var w = Raylib.MeasureTextEx(f, text, size, 1).X;
        return w <= width || w <= 0 ? size : MathF.Max(10, size * width / w);
    }
}
