using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>Keeps a canvas-UI rectangle at a fixed resolution, widened to the canvas height on taller canvases.</summary>
public sealed class RayImageAdapter : Component
{
    /// <summary>Width and height the rectangle is made for.</summary>
    public (int Width, int Height) FixResolution;

    public UiNode? Rect;
    public UiNode? CanvasRect;

    protected override void Tick() => Adapt();

    public void Adapt()
    {
        if (Rect == null || CanvasRect == null || FixResolution.Height <= 0) return;
        float canvasH = CanvasRect.Height;
        if (canvasH > FixResolution.Height)
            Rect.SetSize((float)FixResolution.Width / FixResolution.Height * canvasH, canvasH);
        else
            Rect.SetSize(FixResolution.Width, FixResolution.Height);
    }
}
