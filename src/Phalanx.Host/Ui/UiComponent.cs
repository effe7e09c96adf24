using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// A node with children, found by name or by a dotted path of names, and with the controllers and
/// transitions its builder gave it. Children are drawn in list order, the last on top.
/// </summary>
public class UiComponent : UiNode
{
    private readonly List<UiNode> children = new();
    private readonly List<UiController> controllers = new();
    private readonly List<UiTransition> transitions = new();

    public IReadOnlyList<UiNode> Children => children;

    /// <summary>Moves on whenever a child joins, leaves, changes place or is renamed, so a walk over
    /// <see cref="Children"/> can tell that the walk itself changed them, and what was found among them by name can be
    /// kept until then.</summary>
    public int ChildrenVersion { get; private set; }

    internal void ChildRenamed() => ChildrenVersion++;
    public int NumChildren => children.Count;
    public IReadOnlyList<UiController> Controllers => controllers;
    public IReadOnlyList<UiTransition> Transitions => transitions;

    /// <summary>Touches on empty parts of the component hit it (a backdrop); otherwise only its children do.</summary>
    public bool Opaque { get; set; } = true;

    /// <summary>Children are drawn and hit only inside the component's rectangle.</summary>
    public bool Clip { get; set; }

    /// <summary>A node whose shape masks the drawing of the children (taken from a loader's content).</summary>
    public UiNode? Mask { get; set; }

    /// <summary>The component's scroll pane, when it scrolls.</summary>
    public ScrollPane? ScrollPane { get; private set; }

    /// <summary>Where the children lie relative to the component's own space (its scroll position).</summary>
    public Vector2 ContentOffset => ScrollPane == null ? Vector2.Zero : new Vector2(ScrollPane.PosX, ScrollPane.PosY);

    /// <summary>The package component name this object was built from.</summary>
    public string? ComponentName { get; internal set; }

    public ScrollPane SetupScroll(ScrollDirection direction)
    {
        ScrollPane ??= new ScrollPane(this);
        ScrollPane.Direction = direction;
        Clip = true;
        return ScrollPane;
    }

    // ----- children -----

    public T AddChild<T>(T child) where T : UiNode => AddChildAt(child, children.Count);

    /// <summary>Adds at the index (0 = bottom). A child already here is moved to the index.</summary>
    public T AddChildAt<T>(T child, int index) where T : UiNode
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || child.IsAncestorOf(this)) throw new InvalidOperationException("A node cannot contain itself.");
        ChildrenVersion++;
        if (child.Parent == this)
        {
            children.Remove(child);
            children.Insert(Math.Clamp(index, 0, children.Count), child);
            return child;
        }
        bool wasOnStage = child.OnStage;
        child.Parent?.RemoveChild(child);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        child.Parent = this;
        if (!wasOnStage && OnStage) child.RaiseStage(true);
        ChildrenChanged();
        return child;
    }

    /// <summary>Takes the child out without disposing it, so it can be added again later.</summary>
    public UiNode? RemoveChild(UiNode? child, bool dispose = false)
    {
        if (child == null || child.Parent != this) return null;
        bool wasOnStage = OnStage;
        ChildrenVersion++;
        children.Remove(child);
        child.Parent = null;
        if (wasOnStage) child.RaiseStage(false);
        if (dispose) child.Dispose();
        ChildrenChanged();
        return child;
    }

    public UiNode? RemoveChildAt(int index, bool dispose = false) =>
        index >= 0 && index < children.Count ? RemoveChild(children[index], dispose) : null;

    public void RemoveChildren(bool dispose = false)
    {
        foreach (var c in children.ToArray()) RemoveChild(c, dispose);
    }

    public UiNode GetChildAt(int index) => children[index];
    public int GetChildIndex(UiNode child) => children.IndexOf(child);

    public void SetChildIndex(UiNode child, int index)
    {
        if (child.Parent != this) return;
        ChildrenVersion++;
        children.Remove(child);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    /// <summary>The first direct child with the name, or null.</summary>
    public UiNode? GetChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    public T? GetChild<T>(string name) where T : UiNode => GetChild(name) as T;

    /// <summary>Follows a path of child names separated by "."; null when a step is missing.</summary>
    public UiNode? GetChildByPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        UiNode? cur = this;
        foreach (var part in path.Split('.'))
        {
            if (cur is not UiComponent comp) return null;
            cur = comp.GetChild(part);
            if (cur == null) return null;
        }
        return cur;
    }

    protected virtual void ChildrenChanged() { }

    // ----- controllers and transitions -----

    public UiController AddController(UiController controller)
    {
        controller.Owner = this;
        controllers.Add(controller);
        return controller;
    }

    public UiController AddController(string name, params string[] pages) => AddController(new UiController(name, pages));

    public UiController? GetController(string name)
    {
        foreach (var c in controllers) if (c.Name == name) return c;
        return null;
    }

    public UiTransition AddTransition(UiTransition transition)
    {
        transition.Owner = this;
        transitions.Add(transition);
        return transition;
    }

    public UiTransition AddTransition(string name) => AddTransition(new UiTransition(name));

    public UiTransition? GetTransition(string name)
    {
        foreach (var t in transitions) if (t.Name == name) return t;
        return null;
    }

    // ----- hit testing -----

    protected internal override bool HitSelf(Vector2 local) => HitArea != null ? InHitArea(local) : Opaque && ContainsLocal(local);

    /// <summary>Bounds of the children in content space (for scroll panes without a list).</summary>
    public Vector2 ChildrenExtent()
    {
        float w = 0, h = 0;
        foreach (var c in children)
        {
            if (!c.Visible) continue;
            var br = c.LocalToParent(c.Size);
            w = MathF.Max(w, br.X);
            h = MathF.Max(h, br.Y);
        }
        return new Vector2(w, h);
    }

    public override void Dispose()
    {
        if (IsDisposed) return;
        foreach (var t in transitions) t.Stop(false, false);
        foreach (var c in children.ToArray()) c.Dispose();
        base.Dispose();
    }
}
