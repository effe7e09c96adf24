using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui.Package;

/// <summary>Small helpers the package builders share, so every component is laid out in a few lines.</summary>
public static class KXBuild
{
    public static readonly UiColor PanelColor = new(34, 40, 58, 240);
    public static readonly UiColor PanelEdge = new(90, 110, 150);
    public static readonly UiColor TextColor = new(240, 240, 240);
    public static readonly UiColor ButtonGreen = new(70, 160, 80);
    public static readonly UiColor ButtonBlue = new(60, 120, 200);
    public static readonly UiColor ButtonOrange = new(220, 140, 40);
    public static readonly UiColor ButtonGrey = new(110, 110, 120);

    public static T Place<T>(this T node, float x, float y, float w, float h) where T : UiNode
    {
        node.SetPosition(x, y);
        node.SetSize(w, h);
        return node;
    }

    public static UiGraph Box(string name, float x, float y, float w, float h, UiColor color, bool touchable = false) =>
        new UiGraph { Name = name, FillColor = color, Touchable = touchable }.Place(x, y, w, h);

    /// <summary>Draws the box as the skin frame of that name ("panel", "button", "tab", "bar", ...) in its colour.</summary>
    public static UiGraph Framed(this UiGraph box, string frame)
    {
        box.Frame = frame;
        return box;
    }

    public static UiText Text(string name, float x, float y, float w, float h, float size = 28, TextAlign align = TextAlign.Center, UiColor? color = null) =>
        new UiText { Name = name, FontSize = size, Align = align, VerticalAlign = TextVerticalAlign.Middle, Color = color ?? TextColor }.Place(x, y, w, h);

    public static UiLoader Loader(string name, float x, float y, float w, float h) =>
        new UiLoader { Name = name, Fill = LoaderFill.Scale }.Place(x, y, w, h);

    /// <summary>A button with a coloured back, a title and, when asked, an icon left of the title.</summary>
    public static UiButton Button(string name, float x, float y, float w, float h, UiColor color, bool withIcon = false, float fontSize = 28)
    {
        var b = new UiButton { Name = name }.Place(x, y, w, h);
        b.AddChild(Box("bg", 0, 0, w, h, color).Framed("button"));
        if (withIcon)
        {
            b.AddChild(Loader("icon", 8, (h - 44) / 2, 44, 44));
            b.AddChild(Text("title", 56, 0, w - 64, h, fontSize));
        }
        else b.AddChild(Text("title", 0, 0, w, h, fontSize));
        return b;
    }

    /// <summary>
    /// A button that says what it does with a drawn sign (close, back, previous, next, dice) instead of a letter
    /// standing in for one; its title stays, empty, for code that writes one.
    /// </summary>
    public static UiButton SignButton(string name, float x, float y, float w, float h, UiColor color, string sign)
    {
        var b = Button(name, x, y, w, h, color);
        float side = MathF.Min(w, h) * 0.7f;
        var icon = Loader("icon", (w - side) / 2, (h - side) / 2, side, side);
        icon.Url = "ui://KX/" + sign;
        icon.Touchable = false;
        b.AddChild(icon);
        return b;
    }

    /// <summary>
    /// A button with its picture above a one-line caption, so the caption has the button's whole width (a caption
    /// such as "Achievements" beside the picture shrank to half its size).
    /// </summary>
    public static UiButton StackedButton(string name, float x, float y, float w, float h, UiColor color, float icon, float fontSize)
    {
        var b = new UiButton { Name = name }.Place(x, y, w, h);
        b.AddChild(Box("bg", 0, 0, w, h, color).Framed("button"));
        b.AddChild(Loader("icon", (w - icon) / 2, 4, icon, icon));
        b.AddChild(Text("title", 4, icon + 4, w - 8, h - icon - 6, fontSize));
        return b;
    }

    /// <summary>A panel back with an edge line.</summary>
    public static UiGraph Back(string name, float w, float h) =>
        new UiGraph { Name = name, FillColor = PanelColor, LineColor = PanelEdge, LineSize = 3, Touchable = false, Frame = "panel" }.Place(0, 0, w, h);
}
