using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Canvas;

/// <summary>A drawn element of the canvas UI (an image or a text) with its colour, as the tint and fade actions see it.</summary>
// TODO(#6): the canvas screens of the UI toolkit take these two over (and get drawn).
public class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
}

/// <summary>Fades a canvas-UI subtree as a whole: its alpha multiplies the graphics under it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
}
