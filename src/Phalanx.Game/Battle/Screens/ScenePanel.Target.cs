using System.Numerics;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>The arrow at the screen's edge that points at a guided battle's target while it is out of sight.</summary>
public sealed partial class ScenePanel
{
    public const float TargetArrowSize = 72f;
    /// <summary>How far inside the screen's edge the arrow stands, so it is never clipped.</summary>
    public const float TargetEdgeInset = 60f;

    public UiLoader? mTargetArrow;

    private void InitTargetArrow()
    {
        if (UpRoot == null) return;
        mTargetArrow = new UiLoader { Name = "TargetArrow", Url = "ui://KX/arrow_up", Visible = false };
        mTargetArrow.SetSize(TargetArrowSize, TargetArrowSize);
        mTargetArrow.SetPivot(0.5f, 0.5f, asAnchor: true);
        UpRoot.AddChild(mTargetArrow);
    }

    private void TargetArrowUpdate()
    {
        var arrow = mTargetArrow;
        if (arrow == null || UpRoot == null) return;
        var target = GuideTargetMarker.Live?.Target;
        if (target is not { } t) { arrow.Visible = false; return; }
        var at = WordPosToScreenPos(t);
        float w = UpRoot.Width, h = UpRoot.Height;
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        if (at == BehindCamera) at = centre + new Vector2(0f, h);
        var inside = at.X >= 0f && at.X <= w && at.Y >= 0f && at.Y <= h;
        arrow.Visible = !inside;
        if (inside) return;
        var d = at - centre;
        // Along the line to the target, to where it meets the edge less the inset.
        float hx = MathF.Max(1f, w * 0.5f - TargetEdgeInset), hy = MathF.Max(1f, h * 0.5f - TargetEdgeInset);
        var k = MathF.Min(d.X != 0f ? hx / MathF.Abs(d.X) : float.MaxValue, d.Y != 0f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        arrow.Position = centre + d * k;
        // The picture points up; the layer's y grows downward.
        arrow.Rotation = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }
}
