/*
 * Carries optional node settings and copies the ones that are set onto a node in one call. Null
 * means "leave the node's value alone", so zero, false and an empty string still count as values
 * and are applied. Geometry and state go to any node, while text, icon and colour depend on the
 * node's type and are silently skipped where no case fits.
 */
namespace Phalanx.Host.Ui;

/// <summary>A set of node properties a controller page applies; unset entries are left alone.</summary>
public sealed record UiProps
{
    public float? X { get; init; }
    public float? Y { get; init; }
    public float? Width { get; init; }
    public float? Height { get; init; }
    public float? ScaleX { get; init; }
    public float? ScaleY { get; init; }
    public float? Rotation { get; init; }
    public float? Alpha { get; init; }
    public bool? Visible { get; init; }
    public bool? Grayed { get; init; }
    public bool? Touchable { get; init; }
    public string? Text { get; init; }
    public string? Icon { get; init; }
    public UiColor? Color { get; init; }

    public void ApplyTo(UiNode node)
    {
        if (X is { } x) node.X = x;
        if (Y is { } y) node.Y = y;
        // Both sides go through one SetSize call, with a missing side filled from the node: Width
        // 200 alone on a 50 by 30 node gives SetSize(200, 30).
        if (Width != null || Height != null) node.SetSize(Width ?? node.Width, Height ?? node.Height);
        if (ScaleX is { } sx) node.ScaleX = sx;
        if (ScaleY is { } sy) node.ScaleY = sy;
        if (Rotation is { } r) node.Rotation = r;
        if (Alpha is { } a) node.Alpha = a;
        if (Visible is { } v) node.Visible = v;
        if (Grayed is { } g) node.Grayed = g;
        if (Touchable is { } t) node.Touchable = t;
        // A UiTextInput is a UiText too, so this sets its text without its length or character
        // checks and without raising its changed event.
        if (Text != null)
        {
            if (node is UiText tx) tx.Text = Text;
            else if (node is UiLabel lb) lb.Title = Text;
        }
        if (Icon != null)
        {
            switch (node)
            {
                case UiLabel lb: lb.Icon = Icon; break;
                case UiLoader ld: ld.Url = Icon; break;
                case UiImage im: im.Url = Icon; break;
            }
        }
        if (Color is { } c)
        {
            switch (node)
            {
                case UiText tx: tx.Color = c; break;
                case UiImage im: im.Color = c; break;
                case UiLoader ld: ld.Color = c; break;
                case UiGraph gr: gr.FillColor = c; break;
                case UiLabel lb: lb.TitleColor = c; break;
            }
        }
    }
}
