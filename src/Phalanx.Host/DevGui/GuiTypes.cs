using System.Numerics;
using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

/// <summary>A rectangle in GUI pixels (origin at the top-left corner, y growing downwards).</summary>
public readonly record struct GuiRect(float X, float Y, float W, float H)
{
    public float XMax => X + W;
    public float YMax => Y + H;

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;

    public GuiRect Offset(Vector2 by) => new(X + by.X, Y + by.Y, W, H);

    public GuiRect Intersect(GuiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new GuiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public bool Overlaps(GuiRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}

public enum GuiAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a widget looks. Widgets take null for the default style of their kind.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 20;
    public bool Bold { get; set; }
    public bool Italic { get; set; }
    public GuiAlign Align { get; set; } = GuiAlign.MiddleLeft;
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Filled behind the widget; null draws no background.</summary>
    public Color? Background { get; set; }
    /// <summary>Background while the pointer is over an interactive widget (falls back to <see cref="Background"/>).</summary>
    public Color? HoverBackground { get; set; }
    /// <summary>Background while the widget is held down.</summary>
    public Color? ActiveBackground { get; set; }
    public float Padding { get; set; } = 4;
    /// <summary>Reads "&lt;color=#RRGGBB&gt;" tags (and drops "&lt;i&gt;"/"&lt;b&gt;") instead of showing them.</summary>
    public bool RichText { get; set; }
    /// <summary>Rich text wider than the widget goes on in further lines, broken between words where it can be.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Width a layout gives the widget when no width is asked for; 0 = the area's width.</summary>
    public float FixedWidth { get; set; }

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public static GuiStyle Label() => new() { Align = GuiAlign.MiddleLeft };

    public static GuiStyle Button() => new()
    {
        Align = GuiAlign.MiddleCenter,
        Background = new Color(0.32f, 0.32f, 0.36f, 0.95f),
        HoverBackground = new Color(0.42f, 0.42f, 0.48f, 0.95f),
        ActiveBackground = new Color(0.22f, 0.22f, 0.26f, 0.95f),
    };

    public static GuiStyle Field() => new()
    {
        Align = GuiAlign.MiddleLeft,
        Background = new Color(0.08f, 0.08f, 0.1f, 0.95f),
        HoverBackground = new Color(0.12f, 0.12f, 0.15f, 0.95f),
    };

    public static GuiStyle Box() => new() { Align = GuiAlign.UpperCenter, Background = new Color(0.1f, 0.1f, 0.12f, 0.85f) };
}

public enum GuiCommandKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,
    /// <summary>A one-pixel rectangle outline.</summary>
    Frame,
    /// <summary>Text placed in <see cref="GuiCommand.Rect"/> by <see cref="GuiCommand.Align"/>; lines split at '\n'.</summary>
    Text,
    /// <summary>From here on nothing draws outside <see cref="GuiCommand.Rect"/> (already intersected with outer clips).</summary>
    Clip,
}

/// <summary>One thing the GUI pass asks the renderer to draw, in screen order (later commands on top).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, GuiRect Rect, Color Color, string? Text = null,
    float FontSize = 0, GuiAlign Align = GuiAlign.UpperLeft, bool Bold = false, bool Italic = false);

/// <summary>Keys the GUI reads from its input (text editing and the like).</summary>
public enum GuiKey { Enter, Backspace, Delete, Escape, Tab, Up, Down, Left, Right, Home, End }
