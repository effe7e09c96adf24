using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// Base of everything in the UI tree: a named rectangle with a position relative to its parent,
/// a pivot, scale, alpha, visibility and touch flags, and its touch events.
/// </summary>
public class UiNode
{
    private float width, height;
    private UiEventListener? onClick, onClickCapture, onTouchBegin, onTouchMove, onTouchEnd, onDragStart, onDragMove, onDragEnd, onRemovedFromStage, onAddedToStage;
    internal readonly List<LongPressGesture> Gestures = new();

    public UiNode() { }

    private string name = "";

    public string Name
    {
        get => name;
        set
        {
            if (name == value) return;
            name = value;
            Parent?.ChildRenamed();
        }
    }

    public UiComponent? Parent { get; internal set; }

    public float X { get; set; }
    public float Y { get; set; }

    public float Width { get => width; set => SetSize(value, height); }
    public float Height { get => height; set => SetSize(width, value); }

    public Vector2 Position { get => new(X, Y); set { X = value.X; Y = value.Y; } }
    public Vector2 Size { get => new(width, height); set => SetSize(value.X, value.Y); }

    /// <summary>Pivot as a fraction of the size; scale turns about it.</summary>
    public float PivotX { get; set; }
    public float PivotY { get; set; }

    /// <summary>When set, <see cref="X"/>/<see cref="Y"/> place the pivot instead of the top-left corner.</summary>
    public bool PivotAsAnchor { get; set; }

    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    /// <summary>Turn in the screen plane, degrees; drawn, not used by hit tests.</summary>
    public float Rotation { get; set; }

    /// <summary>Tilt about the horizontal line through the pivot, degrees, seen in perspective (<see cref="UiTilt"/>);
    /// drawn and hit-tested through it.</summary>
    public float RotationX { get; set; }

    public float Alpha { get; set; } = 1f;
    public bool Visible { get; set; } = true;
    public bool Touchable { get; set; } = true;
    public bool Grayed { get; set; }
    public bool Draggable { get; set; }
    public BlurFilter? Filter { get; set; }

    /// <summary>Free slot for the code that fills the node.</summary>
    public object? Data { get; set; }

    /// <summary>Render layer for world-space drawing (the battle camera draws some layers).</summary>
    public int Layer { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The address a pool made this node from.</summary>
    internal string? PoolUrl { get; set; }

    public UiEventListener OnClick => onClick ??= new UiEventListener(this, "click");
    /// <summary>Clicks on this node or below it, heard from the root down before the clicked node's own
    /// handlers run; a handler that stops the event keeps the click from reaching the nodes below.</summary>
    public UiEventListener OnClickCapture => onClickCapture ??= new UiEventListener(this, "clickCapture");
    public UiEventListener OnTouchBegin => onTouchBegin ??= new UiEventListener(this, "touchBegin");
    public UiEventListener OnTouchMove => onTouchMove ??= new UiEventListener(this, "touchMove");
    public UiEventListener OnTouchEnd => onTouchEnd ??= new UiEventListener(this, "touchEnd");
    public UiEventListener OnDragStart => onDragStart ??= new UiEventListener(this, "dragStart");
    public UiEventListener OnDragMove => onDragMove ??= new UiEventListener(this, "dragMove");
    public UiEventListener OnDragEnd => onDragEnd ??= new UiEventListener(this, "dragEnd");
    public UiEventListener OnAddedToStage => onAddedToStage ??= new UiEventListener(this, "addedToStage");
    public UiEventListener OnRemovedFromStage => onRemovedFromStage ??= new UiEventListener(this, "removedFromStage");

    internal UiEventListener? PeekListener(string type) => type switch
    {
        "click" => onClick,
        "clickCapture" => onClickCapture,
        "touchBegin" => onTouchBegin,
        "touchMove" => onTouchMove,
        "touchEnd" => onTouchEnd,
        "dragStart" => onDragStart,
        "dragMove" => onDragMove,
        "dragEnd" => onDragEnd,
        _ => null,
    };

    /// <summary>The root this node hangs under, or null while it is off the tree.</summary>
    public UiRoot? Root
    {
        get
        {
            UiNode n = this;
            while (n.Parent != null) n = n.Parent;
            return n as UiRoot;
        }
    }

    public bool OnStage => Root != null;

    /// <summary>Visible itself and every parent up to the root.</summary>
    public bool VisibleInTree
    {
        get
        {
            for (UiNode? n = this; n != null; n = n.Parent) if (!n.Visible) return false;
            return true;
        }
    }

    public virtual void SetSize(float w, float h)
    {
        if (w < 0) w = 0;
        if (h < 0) h = 0;
        if (w == width && h == height) return;
        width = w;
        height = h;
        OnSizeChanged();
    }

    protected virtual void OnSizeChanged() { }

    public void SetPosition(float x, float y) { X = x; Y = y; }

    public void SetPivot(float px, float py, bool asAnchor = false)
    {
        PivotX = px;
        PivotY = py;
        PivotAsAnchor = asAnchor;
    }

    public void SetScale(float sx, float sy) { ScaleX = sx; ScaleY = sy; }

    public void Center(UiNode? within = null)
    {
        var r = within ?? (UiNode?)Parent ?? UiRoot.Inst;
        float ox = PivotAsAnchor ? PivotX * width * ScaleX : 0, oy = PivotAsAnchor ? PivotY * height * ScaleY : 0;
        X = (r.Width - width * ScaleX) * 0.5f + ox;
        Y = (r.Height - height * ScaleY) * 0.5f + oy;
    }

    /// <summary>Takes the UI root's size.</summary>
    public void MakeFullScreen() => SetSize(UiRoot.Inst.Width, UiRoot.Inst.Height);

    public void RemoveFromParent() => Parent?.RemoveChild(this);

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        RemoveFromParent();
        UiTweens.Kill(this);
        IsDisposed = true;
    }

    // ----- coordinates -----

    /// <summary>A point of this node's own space in its parent's content space.</summary>
    public Vector2 LocalToParent(Vector2 p)
    {
        var pivot = new Vector2(PivotX * width, PivotY * height);
        var origin = new Vector2(X, Y) + (PivotAsAnchor ? Vector2.Zero : pivot);
        var d = p - pivot;
        if (RotationX != 0) d = UiTilt.Project(d, RotationX);
        return origin + d * new Vector2(ScaleX, ScaleY);
    }

    public Vector2 ParentToLocal(Vector2 p)
    {
        var pivot = new Vector2(PivotX * width, PivotY * height);
        var origin = new Vector2(X, Y) + (PivotAsAnchor ? Vector2.Zero : pivot);
        var d = (p - origin) / new Vector2(ScaleX == 0 ? 1e-6f : ScaleX, ScaleY == 0 ? 1e-6f : ScaleY);
        if (RotationX != 0) d = UiTilt.Unproject(d, RotationX);
        return d + pivot;
    }

    /// <summary>From this node's space to the root's (UI design units).</summary>
    public Vector2 LocalToGlobal(Vector2 p) => LocalToAncestor(p, null);

    /// <summary>From this node's space to the space of <paramref name="ancestor"/> (its own, before its placement);
    /// the root's when it is null or not an ancestor.</summary>
    public Vector2 LocalToAncestor(Vector2 p, UiNode? ancestor)
    {
        UiNode n = this;
        while (n != ancestor)
        {
            if (n is UiRoot) return p;
            p = n.LocalToParent(p);
            var parent = n.Parent;
            if (parent == null) return p;
            p -= parent.ContentOffset;
            n = parent;
        }
        return p;
    }

    public Vector2 GlobalToLocal(Vector2 p)
    {
        // Outermost first, down to this node; recursion keeps it free of a per-call list (head-up bars call it every frame).
        if (this is UiRoot) return p;
        var parent = Parent;
        if (parent != null)
        {
            if (parent is not UiRoot) p = parent.GlobalToLocal(p);
            p += parent.ContentOffset;
        }
        return ParentToLocal(p);
    }

    public bool ContainsLocal(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < width && p.Y < height;

    /// <summary>A touch area of its own (top-left and size in local units), taking touches whatever the node's look.</summary>
    public (Vector2 TopLeft, Vector2 Size)? HitArea { get; set; }

    internal bool InHitArea(Vector2 p) =>
        HitArea is { } a && p.X >= a.TopLeft.X && p.Y >= a.TopLeft.Y && p.X < a.TopLeft.X + a.Size.X && p.Y < a.TopLeft.Y + a.Size.Y;

    /// <summary>Whether the node itself (not its children) takes a touch at this local point.</summary>
    protected internal virtual bool HitSelf(Vector2 local) => HitArea != null ? InHitArea(local) : ContainsLocal(local);

    public bool IsAncestorOf(UiNode? node)
    {
        for (var n = node; n != null; n = n.Parent) if (n == this) return true;
        return false;
    }

    // ----- tweens (unscaled UI time) -----

    public UiTweener TweenMove(Vector2 to, float duration) =>
        UiTweens.To(this, new Vector2(X, Y), to, duration, v => { X = v.X; Y = v.Y; });

    public UiTweener TweenMoveX(float to, float duration) => UiTweens.To(this, X, to, duration, v => X = v);
    public UiTweener TweenMoveY(float to, float duration) => UiTweens.To(this, Y, to, duration, v => Y = v);

    public UiTweener TweenResize(Vector2 to, float duration) =>
        UiTweens.To(this, Size, to, duration, v => SetSize(v.X, v.Y));

    public UiTweener TweenScale(Vector2 to, float duration) =>
        UiTweens.To(this, new Vector2(ScaleX, ScaleY), to, duration, v => { ScaleX = v.X; ScaleY = v.Y; });

    public UiTweener TweenFade(float to, float duration) => UiTweens.To(this, Alpha, to, duration, v => Alpha = v);

    internal void RaiseStage(bool added)
    {
        var l = added ? onAddedToStage : onRemovedFromStage;
        l?.Call();
        if (this is UiComponent c)
            foreach (var child in c.Children.ToArray()) child.RaiseStage(added);
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}
