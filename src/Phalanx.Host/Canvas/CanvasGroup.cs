using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Host.Canvas;

/// <summary>Fades a canvas-UI subtree as a whole: its alpha multiplies the graphics under it (through the
/// alpha of the UI node at the top of that subtree).</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    private UiNode? node;

    public float Alpha
    {
        get => alpha;
        set { alpha = value; if (node != null) node.Alpha = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>The UI node whose subtree this group fades.</summary>
    public UiNode? Node
    {
        get => node;
        set { node = value; if (node != null) node.Alpha = Math.Clamp(alpha, 0f, 1f); }
    }
}
