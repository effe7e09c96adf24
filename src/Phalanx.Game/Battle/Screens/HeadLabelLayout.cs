using System.Numerics;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// Where the legions' name and power labels go on the head-up layer once each has been placed over its legion:
/// kept inside the screen while their legion is on it, and moved up out of each other's way, the player's own
/// first and the legions nearer the camera before farther ones. A label that finds no room close over its legion
/// is hidden rather than drawn over another. Bars over units are not placed here: they stay on their anchors.
/// </summary>
public static class HeadLabelLayout
{
    /// <summary>How far inside the screen's edges a label is kept.</summary>
    public const float Margin = 6f;

    /// <summary>Space left between two labels stacked one over the other.</summary>
    public const float Gap = 2f;

    /// <summary>A label pushed down from the screen's top stays this far above its anchor, clear of the unit's bar.</summary>
    public const float AnchorClearance = 12f;

    /// <summary>How far a label may be lifted over its legion, in heights of its own box, before it is hidden instead.</summary>
    public const float MaxLift = 1.25f;

    /// <summary>A box on the layer, y down.</summary>
    public readonly record struct Box(float X, float Y, float W, float H)
    {
        public float Right => X + W;
        public float Bottom => Y + H;

        public Box Moved(Vector2 by) => this with { X = X + by.X, Y = Y + by.Y };

        /// <summary>The box of <paramref name="n"/> in its parent were it placed at <paramref name="at"/>, pivot and all,
        /// unscaled: a label's pop when its power rolls is not room it takes.</summary>
        public static Box Of(Phalanx.Host.Ui.UiNode n, Vector2 at) => n.PivotAsAnchor
            ? new(at.X - n.Width * n.PivotX, at.Y - n.Height * n.PivotY, n.Width, n.Height)
            : new(at.X, at.Y, n.Width, n.Height);

        public static Box Of(Phalanx.Host.Ui.UiNode n) => Of(n, n.Position);

        public bool Overlaps(Box o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;

        /// <summary>The box holding both.</summary>
        public Box With(Box o)
        {
            float x = MathF.Min(X, o.X), y = MathF.Min(Y, o.Y);
            return new Box(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
        }
    }

    /// <summary>One legion's labels as its display placed them: their box, the point over the legion they hang from,
    /// whether it is the player's, and how far the legion is from the camera.</summary>
    public readonly record struct Label(Box Wanted, Vector2 Anchor, bool Own, float Distance);

    /// <summary>Where a label ends up: moved by <see cref="Clamp"/> into the screen and lifted by <see cref="Lift"/>
    /// over the labels before it, or not shown.</summary>
    public readonly record struct Placement(Vector2 Clamp, float Lift, bool Shown)
    {
        public Vector2 Shift => Clamp - new Vector2(0, Lift);
    }

    /// <summary>The shift that keeps <paramref name="box"/> inside a <paramref name="width"/> x <paramref name="height"/>
    /// screen. Sideways a label moves in at most until its anchor stands at its edge, so a label never leaves its legion
    /// and slides off the screen with it; from the top it comes down no lower than just above its anchor.</summary>
    public static Vector2 Clamp(Box box, Vector2 anchor, float width, float height)
    {
        float dx = 0f, dy = 0f;
        if (box.X < Margin) dx = MathF.Min(Margin - box.X, MathF.Max(0f, anchor.X - box.X + Margin));
        else if (box.Right > width - Margin) dx = -MathF.Min(box.Right - (width - Margin), MathF.Max(0f, box.Right - anchor.X + Margin));
        if (box.Y < Margin) dy = MathF.Min(Margin - box.Y, MathF.Max(0f, anchor.Y - AnchorClearance - box.Bottom));
        else if (box.Bottom > height - Margin) dy = -MathF.Min(box.Bottom - (height - Margin), MathF.Max(0f, box.Bottom - anchor.Y + Margin));
        return new Vector2(dx, dy);
    }

    /// <summary>
    /// Places every label: each is clamped to the screen, then, in order of importance (the player's, then nearest
    /// the camera), kept where it is if it overlaps none placed before it, else lifted by the least that clears them
    /// all, up to <see cref="MaxLift"/> of its height and not off the screen's top; a label with no such place is not
    /// shown. <paramref name="order"/> is working space as long as <paramref name="labels"/>; nothing is allocated.
    /// </summary>
    public static void Place(ReadOnlySpan<Label> labels, Span<Placement> placed, Span<int> order, float width, float height)
    {
        var n = labels.Length;
        for (int i = 0; i < n; i++) order[i] = i;
        // Insertion sort: a dozen labels, and a frame to frame order that barely changes.
        for (int i = 1; i < n; i++)
        {
            var k = order[i];
            var j = i - 1;
            while (j >= 0 && Before(labels[k], labels[order[j]])) { order[j + 1] = order[j]; j--; }
            order[j + 1] = k;
        }
        for (int i = 0; i < n; i++)
        {
            var me = labels[order[i]];
            var clamp = Clamp(me.Wanted, me.Anchor, width, height);
            var box = me.Wanted.Moved(clamp);
            var lift = me.Own ? 0f : Lift(box, labels, placed, order[..i]);
            placed[order[i]] = float.IsNaN(lift) ? new Placement(clamp, 0f, false) : new Placement(clamp, lift, true);
        }
    }

    private static bool Before(in Label a, in Label b) => a.Own != b.Own ? a.Own : a.Distance < b.Distance;

    /// <summary>The least lift that clears <paramref name="box"/> of the shown labels placed so far, or NaN.</summary>
    private static float Lift(Box box, ReadOnlySpan<Label> labels, Span<Placement> placed, ReadOnlySpan<int> done)
    {
        if (Clear(box, labels, placed, done)) return 0f;
        var best = float.NaN;
        var most = box.H * MaxLift;
        // Each candidate sits just over one of the labels placed so far; the lowest that overlaps none wins.
        foreach (var j in done)
        {
            if (!placed[j].Shown) continue;
            var other = labels[j].Wanted.Moved(placed[j].Shift);
            var lift = box.Bottom - (other.Y - Gap);
            if (lift <= 0f || lift > most || box.Y - lift < Margin || (!float.IsNaN(best) && lift >= best)) continue;
            if (Clear(box.Moved(new Vector2(0, -lift)), labels, placed, done)) best = lift;
        }
        return best;
    }

    private static bool Clear(Box box, ReadOnlySpan<Label> labels, Span<Placement> placed, ReadOnlySpan<int> done)
    {
        foreach (var j in done)
            if (placed[j].Shown && box.Overlaps(labels[j].Wanted.Moved(placed[j].Shift))) return false;
        return true;
    }

    /// <summary>
    /// The top of a banner <paramref name="height"/> high that would stand at <paramref name="preferred"/>: there when it
    /// leaves <paramref name="keepClear"/> (the player's labels) free, else just above them, else just below, within
    /// the band from <paramref name="ceiling"/> to <paramref name="floor"/>; where neither fits it keeps its place.
    /// </summary>
    public static float BannerTop(float preferred, float height, Box keepClear, float ceiling, float floor)
    {
        if (preferred + height <= keepClear.Y || preferred >= keepClear.Bottom) return preferred;
        var above = keepClear.Y - Gap * 4 - height;
        if (above >= ceiling) return above;
        var below = keepClear.Bottom + Gap * 4;
        return below + height <= floor ? below : preferred;
    }
}
