using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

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
