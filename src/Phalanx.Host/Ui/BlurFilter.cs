namespace Phalanx.Host.Ui;

/// <summary>A blur over a node's drawing; a size of 0 draws it sharp.</summary>
public sealed class BlurFilter
{
    public float BlurSize { get; set; } = 1f;
}
