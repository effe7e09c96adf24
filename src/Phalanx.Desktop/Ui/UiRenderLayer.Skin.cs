using Phalanx.Host.Ui;
using Raylib_cs;

namespace Phalanx.Desktop.Ui;

public sealed partial class UiRenderLayer
{
    /// <summary>A box that names a skin frame, drawn as that frame in its fill colour.</summary>
    private bool DrawFramed(UiGraph g, Rectangle r, float alpha, bool grey, float scale)
    {
        if (skin == null || g.Frame == null || g.Shape != GraphShape.Rect || g.FillColor.A == 0) return false;
        var state = grey ? FrameState.Disabled : g.Parent is UiButton { Pressed: true } ? FrameState.Pressed : FrameState.Normal;
        return skin.DrawFrame(g.Frame, r, C(g.FillColor, alpha, false), state, scale);
    }

    /// <summary>A pressed button's content sinks toward its centre until <see cref="EndPress"/>.</summary>
    private void BeginPress(Rectangle r)
    {
        float k = skin!.PressScale;
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy + r.Height * (1 - k) * 0.25f, 0);
        Rlgl.Scalef(k, k, 1);
        Rlgl.Translatef(-cx, -cy, 0);
    }

    private static void EndPress()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }
}
