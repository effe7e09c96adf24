using System.Numerics;

namespace Phalanx.Host.DevGui;

/// <summary>
/// The pointer and keyboard as the GUI sees them in its next pass. The desktop sets them from the window before
/// every pass; tests set them by hand. Typed text, pressed keys and the wheel are events of one pass and are
/// emptied when it ends; the pointer position and button stay as last set.
/// </summary>
public sealed class GuiInput
{
    private readonly HashSet<GuiKey> pressed = new();

    public Vector2 MousePosition { get; set; } = new(-1, -1);
    /// <summary>The (left) button or touch is down now.</summary>
    public bool MouseDown { get; set; }
    /// <summary>Wheel movement this pass, positive = content moves up (towards its end).</summary>
    public float Scroll { get; set; }
    /// <summary>Characters typed since the last pass.</summary>
    public string TypedText { get; set; } = "";

    public void SetMouse(Vector2 position, bool down)
    {
        MousePosition = position;
        MouseDown = down;
    }

    public void Type(string text) => TypedText += text;

    public void Press(GuiKey key) => pressed.Add(key);

    public bool KeyPressed(GuiKey key) => pressed.Contains(key);

    internal void EndPass()
    {
        pressed.Clear();
        TypedText = "";
        Scroll = 0;
    }
}
