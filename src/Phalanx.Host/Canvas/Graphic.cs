using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Canvas;

/// <summary>
/// A drawn element of the canvas UI (an image or a text) with its colour, as the tint and fade actions
/// see it. Canvas screens are drawn by the UI tree: the graphic's colour goes to the UI node it is bound
/// to, and the node shows only while the graphic is enabled on an active object.
/// </summary>
public class Graphic : Component
{
    private Color color = Color.White;
    private UiNode? node;

    public Color Color
    {
        get => color;
        set { color = value; Push(); }
    }

    /// <summary>The UI node (image, text, graph or loader) that draws this graphic.</summary>
    public UiNode? Node
    {
        get => node;
        set { node = value; Push(); if (node != null) node.Visible = IsActiveAndEnabled; }
    }

    /// <summary>The look the graphic is drawn with; none means the default one.</summary>
    public Material? Material { get; set; }

    protected override void OnEnabled() { if (node != null) node.Visible = true; }
    protected override void OnDisabled() { if (node != null) node.Visible = false; }

    public static UiColor ToUi(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private void Push()
    {
        if (node == null) return;
        var c = ToUi(color);
        switch (node)
        {
            case UiText t: t.Color = c; break;
            case UiImage i: i.Color = c; break;
            case UiLoader l: l.Color = c; break;
            case UiGraph g: g.FillColor = c; break;
            default: node.Alpha = color.A; break;
        }
    }
}
