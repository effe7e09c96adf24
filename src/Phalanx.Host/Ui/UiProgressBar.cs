namespace Phalanx.Host.Ui;

/// <summary>
/// A bar that shows <see cref="Value"/> of <see cref="Max"/>: its child "bar" is stretched across the bar's
/// width in that proportion (an image child named "bar" gets a horizontal fill instead), and a text child
/// "title", when present, shows the percentage.
/// </summary>
public class UiProgressBar : UiComponent
{
    private double value;
    private double max = 100;

    public UiProgressBar() { Opaque = false; Touchable = false; }

    public double Max
    {
        get => max;
        set { max = value <= 0 ? 1 : value; Refresh(); }
    }

    public double Value
    {
        get => value;
        set { this.value = double.IsFinite(value) ? value : 0; Refresh(); }
    }

    /// <summary>The shown part, 0 to 1.</summary>
    public float Ratio => (float)Math.Clamp(value / max, 0, 1);

    protected override void ChildrenChanged() => Refresh();

    protected override void OnSizeChanged() => Refresh();

    // A crowd's blasts move one bar dozens of times a frame; its parts (and whether the bar part is an image) are
    // found by name again only once its children or their names changed.
    private UiNode? barPart;
    private UiImage? barImage;
    private UiText? titlePart;
    private int partsVersion = -1;

    private void FindParts()
    {
        if (partsVersion == ChildrenVersion) return;
        barPart = GetChild("bar");
        barImage = barPart as UiImage;
        titlePart = GetChild("title") as UiText;
        partsVersion = ChildrenVersion;
    }

    private void Refresh()
    {
        FindParts();
        var ratio = Ratio;
        if (barImage != null)
        {
            barImage.FillMethod = FillMethod.Horizontal;
            barImage.FillAmount = ratio;
        }
        else if (barPart != null) barPart.Width = Width * ratio;
        if (titlePart is { } t)
            t.Text = Math.Round(ratio * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
