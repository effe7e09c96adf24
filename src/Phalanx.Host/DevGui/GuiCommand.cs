using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

/// <summary>One thing the GUI pass asks the renderer to draw, in screen order (later commands on top).</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, GuiRect Rect, Color Color, string? Text = null,
    float FontSize = 0, GuiAlign Align = GuiAlign.UpperLeft, bool Bold = false, bool Italic = false);
