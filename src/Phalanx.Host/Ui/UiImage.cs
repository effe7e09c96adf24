namespace Phalanx.Host.Ui;

/// <summary>Picture with an optional partial fill (bars, cool-downs).</summary>
public class UiImage : UiNode
{
    private string? url;

    public UiPicture? Picture { get; private set; }

    /// <summary>"ui://KX/name" or a bare picture name of the default package.</summary>
    public string? Url
    {
        get => url;
        set
        {
            url = value;
            Picture = UiPackages.NamesNothing(value) ? null : UiPackages.ResolvePicture(value!);
        }
    }

    public UiColor Color { get; set; } = UiColor.White;
    public FillMethod FillMethod { get; set; }
    public float FillAmount { get => fill; set => fill = Math.Clamp(value, 0f, 1f); }
    private float fill = 1f;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
}
