using Phalanx.Host.Platform;
using Raylib_cs;

namespace Phalanx.Desktop;

/// <summary>The window's keyboard behind the game's key input.</summary>
public static class DesktopKeys
{
    public static KeyboardKey Map(HostKey key) => key switch
    {
        HostKey.W => KeyboardKey.W,
        HostKey.A => KeyboardKey.A,
        HostKey.S => KeyboardKey.S,
        HostKey.D => KeyboardKey.D,
        HostKey.Up => KeyboardKey.Up,
        HostKey.Down => KeyboardKey.Down,
        HostKey.Left => KeyboardKey.Left,
        HostKey.Right => KeyboardKey.Right,
        HostKey.F1 => KeyboardKey.F1,
        HostKey.F2 => KeyboardKey.F2,
        HostKey.F3 => KeyboardKey.F3,
        HostKey.P => KeyboardKey.P,
        HostKey.F4 => KeyboardKey.F4,
        HostKey.F5 => KeyboardKey.F5,
        HostKey.BackQuote => KeyboardKey.Grave,
        HostKey.LeftBracket => KeyboardKey.LeftBracket,
        HostKey.RightBracket => KeyboardKey.RightBracket,
        HostKey.Space => KeyboardKey.Space,
        HostKey.Escape => KeyboardKey.Escape,
        HostKey.Q => KeyboardKey.Q,
        HostKey.Alpha1 => KeyboardKey.One,
        HostKey.Alpha2 => KeyboardKey.Two,
        _ => KeyboardKey.Null,
    };

    private static readonly Dictionary<int, System.Numerics.Vector2> NoFinger = new();

    public static Func<System.Numerics.Vector2, System.Numerics.Vector2>? WindowToDesign { get; set; }

    /// <summary>True while something over the game (the stand-in's dialogs) takes the pointer and keys for itself.</summary>
    public static Func<bool>? Modal { get; set; }

    private static bool Blocked => Modal?.Invoke() == true;

    private static Dictionary<int, System.Numerics.Vector2> Mouse(Phalanx.Host.Scene.SceneHost host)
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsMouseButtonDown(MouseButton.Left) || WindowToDesign == null || Blocked) return NoFinger;
        var p = WindowToDesign(Raylib.GetMousePosition());
        return new Dictionary<int, System.Numerics.Vector2> { [0] = new(p.X, host.Gui.ScreenHeight - p.Y) };
    }

    /// <summary>Feeds the window's keys to the game, sampled at the start of every frame the host steps.</summary>
    public static void Attach(Phalanx.Host.Scene.SceneHost host)
    {
        KeyInput.Attach(host);
        // The left mouse button is finger 0, in screen pixels of the design canvas counted from its bottom-left.
        TouchInput.Attach(host);
        TouchInput.Source = () => Mouse(host);
        // While a developer menu's text field has the keyboard the game hears nothing of the typing.
        KeyInput.Source = k => Raylib.IsWindowReady() && !Blocked && !(host.Gui.WantsKeyboard && k != HostKey.BackQuote) && Raylib.IsKeyDown(Map(k));
    }
}
