namespace Phalanx.Host.Presentation;

/// <summary>Texture-sheet animation: which tile of a sheet the particles show over their life.</summary>
public sealed class TextureSheetAnimation
{
    public bool Enabled { get; set; }
    public int NumTilesX { get; set; } = 1;
    public int NumTilesY { get; set; } = 1;
    public float StartFrame { get; set; }
    /// <summary>Normalised position in the sheet (0 to 1) the frame is taken from.</summary>
    public float FrameOverTime { get; set; }
    public int CycleCount { get; set; } = 1;
}
