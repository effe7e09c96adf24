namespace Phalanx.Host.Scene;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, transform and ordered components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(SceneHost host, string name)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
    }

    public SceneHost Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene whose root this object (or its top ancestor) is.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The scene that lists this object among its roots, and the stamp of that listing (see Scene).</summary>
    internal Scene? RootOf;
    internal int RootStamp;

    public bool IsDestroyed
    {
        get => destroyed;
        internal set { destroyed = value; RefreshHierarchy(); }
    }

    /// <summary>Where the pool that keeps this object files it, so the pool finds its record without hashing the
    /// object at every hand-out and return; -1 until a pool files it. A pool checks the slot is its own.</summary>
    public int PoolSlot { get; set; } = -1;

    /// <summary>Set by a deferred destroy; the object goes at the end of the frame and is neither stepped nor found until then.</summary>
    public bool IsDestroyScheduled
    {
        get => destroyScheduled;
        internal set { destroyScheduled = value; RefreshHierarchy(); }
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Active in the hierarchy and not on its way out (neither it nor an ancestor is scheduled for destruction).</summary>
    internal bool IsLiveInHierarchy => liveInHierarchy;

    private bool destroyed, destroyScheduled;
    // Both follow from this object's own flags and its parent's, and are kept up to date down the tree whenever one of
    // those changes: the frame asks thousands of components a frame whether they are live, and a walk up each
    // one's parents was a good part of the host's own time in a crowd.
    private bool activeInHierarchy = true, liveInHierarchy = true;

    /// <summary>Works out the two hierarchy flags again from the parent's, and passes a change on to the children.</summary>
    internal void RefreshHierarchy()
    {
        var parent = Transform.Parent?.SceneObject;
        bool active = activeSelf && !destroyed && (parent == null || parent.activeInHierarchy);
        bool live = active && !destroyScheduled && (parent == null || parent.liveInHierarchy);
        if (active == activeInHierarchy && live == liveInHierarchy) return;
        activeInHierarchy = active;
        if (live != liveInHierarchy)
        {
            liveInHierarchy = live;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].RefreshStepping();
                if (live) Host.QueueStart(components[i]);
            }
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshHierarchy();
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var before = activeInHierarchy;
        activeSelf = value;
        RefreshHierarchy();
        var after = activeInHierarchy;
        if (before != after) Host.NotifyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made elsewhere (a template builder, a test).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.SceneObject = this;
        components.Add(component);
        if (component is Physics.IContactHandler) { ContactHandlers++; Physics.Collider.RolesChanged(); }
        if (component is Presentation.IVisibilityHandler) VisibilityHandlers++;
        Host.Register(component);
        if (ActiveInHierarchy) Host.Wake(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.Gone && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (!c.Gone && c is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>First component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        GetComponents(into);
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
            if (includeInactive || kids[i].SceneObject.activeSelf) kids[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponent(Component c)
    {
        if (!components.Remove(c)) return;
        if (c is Physics.IContactHandler) { ContactHandlers--; Physics.Collider.RolesChanged(); }
        if (c is Presentation.IVisibilityHandler) VisibilityHandlers--;
    }

    /// <summary>How many of its components take physics contacts: contacts that nobody hears are not tracked.</summary>
    internal int ContactHandlers { get; private set; }

    /// <summary>How many of its components hear that a renderer came on or went off the screen: a crowd's effects,
    /// shown and hidden by the hundred, mostly have none.</summary>
    internal int VisibilityHandlers { get; private set; }

    internal void OnParentChanged()
    {
        var top = Transform;
        while (top.Parent != null) top = top.Parent;
        var scene = top.SceneObject.Scene;
        if (Transform.Parent == null)
        {
            // A root keeps the scene it had; a detached child joins its former scene's roots.
            Scene ??= Host.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
            SetSceneRecursive(scene);
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        // By index: walking the read-only list with foreach boxed an enumerator for each object under a unit that a
        // marker takes as a child.
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SetSceneRecursive(scene);
    }

    /// <summary>The scene this object belongs to, through its top ancestor.</summary>
    public Scene? OwningScene
    {
        get
        {
            var top = Transform;
            while (top.Parent != null) top = top.Parent;
            return top.SceneObject.Scene;
        }
    }

    public override string ToString() => $"SceneObject({Name})";
}
