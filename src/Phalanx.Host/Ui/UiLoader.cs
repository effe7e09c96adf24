using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>Shows a picture or a package component named by its address (the component becomes its only child).</summary>
public class UiLoader : UiComponent
{
    private string? url;

    public UiLoader() { Touchable = false; Opaque = false; }

    public string? Url
    {
        get => url;
        set
        {
            if (url == value) return;
            url = value;
            Load();
        }
    }

    public UiPicture? Picture { get; private set; }

    /// <summary>A component shown by the loader when its address names one.</summary>
    public UiComponent? Component { get; private set; }

    public LoaderFill Fill { get; set; } = LoaderFill.Scale;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;
    public UiColor Color { get; set; } = UiColor.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    private float fill = 1f;
    public bool Playing { get; set; } = true;

    /// <summary>The picture is a character's portrait: a view that can draw the character's figure draws that in its
    /// place, and the picture where it cannot.</summary>
    public bool Portrait { get; set; }

    private void Load()
    {
        if (Component != null) { RemoveChild(Component); Component = null; }
        Picture = null;
        if (UiPackages.NamesNothing(url)) return;
        if (UiPackages.TryParseUrl(url, out var pkg, out var name) && pkg != null && pkg.HasComponent(name))
        {
            Component = AddChild(pkg.CreateObject(name));
            FitComponent();
            return;
        }
        if (UiPackages.IsDrawnElsewhere(url)) return;
        Picture = UiPackages.ResolvePicture(url);
    }

    protected override void OnSizeChanged() => FitComponent();

    private void FitComponent()
    {
        if (Component == null || Component.Width <= 0 || Component.Height <= 0) return;
        var (off, size) = ContentRect();
        Component.SetPosition(off.X, off.Y);
        Component.SetScale(size.X / Component.Width, size.Y / Component.Height);
    }

    /// <summary>Where the content is drawn inside the loader, by its fill mode.</summary>
    public (Vector2 Offset, Vector2 Size) ContentRect()
    {
        Vector2 natural = Picture != null ? new(Picture.Width, Picture.Height) : Component?.Size ?? Size;
        if (natural.X <= 0 || natural.Y <= 0) return (Vector2.Zero, Size);
        var s = Size;
        Vector2 size = Fill switch
        {
            LoaderFill.None => natural,
            LoaderFill.ScaleFree => s,
            LoaderFill.ScaleMatchHeight => natural * (s.Y / natural.Y),
            LoaderFill.ScaleMatchWidth => natural * (s.X / natural.X),
            LoaderFill.ScaleNoBorder => natural * MathF.Max(s.X / natural.X, s.Y / natural.Y),
            _ => natural * MathF.Min(s.X / natural.X, s.Y / natural.Y),
        };
        float ox = Align switch { TextAlign.Left => 0, TextAlign.Right => s.X - size.X, _ => (s.X - size.X) / 2 };
        float oy = VerticalAlign switch { TextVerticalAlign.Top => 0, TextVerticalAlign.Bottom => s.Y - size.Y, _ => (s.Y - size.Y) / 2 };
        return (new Vector2(ox, oy), size);
    }
}
