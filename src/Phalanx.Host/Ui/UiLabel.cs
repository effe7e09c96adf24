/*
 * Offers a component's title and icon as properties that read and write its children "title" and
 * "icon". The child is looked up at each access, so it may be swapped at any time. The last value
 * set is also kept here and is what the getter returns when no child of a fitting type exists.
 */
namespace Phalanx.Host.Ui;

/// <summary>A component with a title and an icon, found as its children "title" and "icon".</summary>
public class UiLabel : UiComponent
{
    public UiLabel() { Opaque = false; }

    public string Title
    {
        get => GetChild("title") switch { UiText t => t.Text, UiLabel l => l.Title, _ => titleFallback };
        set
        {
            titleFallback = value ?? "";
            switch (GetChild("title"))
            {
                case UiText t: t.Text = titleFallback; break;
                // A nested label hands the title on to its own "title" child.
                case UiLabel l: l.Title = titleFallback; break;
            }
        }
    }
    private string titleFallback = "";

    public string? Icon
    {
        get => GetChild("icon") switch { UiLoader l => l.Url, UiImage i => i.Url, _ => iconFallback };
        set
        {
            iconFallback = value;
            switch (GetChild("icon"))
            {
                case UiLoader l: l.Url = value; break;
                case UiImage i: i.Url = value; break;
            }
        }
    }
    private string? iconFallback;

    public UiText? TitleText => GetChild("title") as UiText;

    public UiColor TitleColor
    {
        get => TitleText?.Color ?? UiColor.White;
        set { if (TitleText is { } t) t.Color = value; }
    }

    public float TitleFontSize
    {
        // Without a text child the size reads 0 and setting it does nothing.
        get => TitleText?.FontSize ?? 0;
        set { if (TitleText is { } t) t.FontSize = value; }
    }
}
