using Phalanx.Host.Ui;
using static Phalanx.Game.Ui.Package.KXBuild;
using Phalanx.Game.Ui.Package;

namespace Phalanx.Game.Battle.Screens;

/// <summary>A component whose children keep their share of its rectangle when it is resized.</summary>
public sealed class StretchBox : UiComponent
{
    private readonly List<(UiNode Node, float X, float Y, float W, float H)> shares = new();

    public StretchBox() { Opaque = false; Touchable = false; }

    /// <summary>Adds a child that covers the given fractions of the box.</summary>
    public T AddShare<T>(T node, float x, float y, float w, float h) where T : UiNode
    {
        AddChild(node);
        shares.Add((node, x, y, w, h));
        Lay();
        return node;
    }

    protected override void OnSizeChanged() => Lay();

    private void Lay()
    {
        foreach (var (n, x, y, w, h) in shares) n.Place(x * Width, y * Height, w * Width, h * Height);
    }
}
