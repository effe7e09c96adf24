using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>A plain shape; also the holder for effects and 3D objects placed in the UI.</summary>
public class UiGraph : UiNode
{
    public GraphShape Shape { get; set; } = GraphShape.Rect;
    public UiColor FillColor { get; set; } = UiColor.White;
    public UiColor LineColor { get; set; } = UiColor.Clear;
    public float LineSize { get; set; }

    /// <summary>
    /// The skin frame a rectangle is drawn with ("panel", "button", "tab", "bar", ...), tinted by its fill
    /// colour; null draws the plain shape.
    /// </summary>
    public string? Frame { get; set; }

    /// <summary>Whatever the game hangs here (an effect's scene object); drawn by whoever knows it.</summary>
    public object? NativeObject { get; set; }

    /// <summary>Sorting order given to renderers of the hung object.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Depth offset for objects hung here (moved forward or back on its own z axis).</summary>
    public float Z { get; set; }

    protected internal override bool HitSelf(Vector2 local) => HitArea != null ? InHitArea(local) : Shape != GraphShape.Empty && ContainsLocal(local);
}
