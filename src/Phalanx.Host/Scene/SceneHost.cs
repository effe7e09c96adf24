namespace Phalanx.Host.Scene;

/// <summary>Builds a named scene's objects into a fresh scene (maps, test scenes).</summary>
public interface ISceneSource
{
    /// <summary>Fills <paramref name="scene"/> and returns true when this source knows the name.</summary>
    bool TryBuild(string name, Scene scene);
}

/// <summary>An additive scene load in progress; polled by routines.</summary>
public sealed class SceneLoadOperation : IRoutineWait
{
    internal SceneLoadOperation(string name) => Name = name;
    public string Name { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public Scene? Scene { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Completed?.Invoke(this); }
    public bool KeepWaiting(FrameClock clock) => !IsDone;
}

/// <summary>
/// The scene host: owns the scenes, the components and the frame loop. One frame is
/// fixed steps, starts, ticks, routines, late ticks, then deferred destruction.
/// </summary>
public sealed class SceneHost
{
    private static SceneHost? current;
    private readonly List<Component> components = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Scene> scenes = new();
    private readonly List<ISceneSource> sources = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    private bool componentsDirty;

    public SceneHost()
    {
        Clock = new FrameClock();
        Routines = new RoutineRunner(Clock);
        PersistentScene = new Scene(this, "DontDestroyOnLoad");
        ActiveScene = new Scene(this, "Main");
        scenes.Add(ActiveScene);
        current = this;
    }

    /// <summary>The host the game runs in; the most recently made one.</summary>
    public static SceneHost Current => current ?? throw new InvalidOperationException("No scene host has been created.");

    public static bool HasCurrent => current != null;

    public FrameClock Clock { get; }
    public RoutineRunner Routines { get; }
    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>Raised at the start of each frame, before fixed steps (input backends poll here).</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after each fixed step (the physics world steps here).</summary>
    public event Action<float>? FixedStepped;

    public bool ApplicationQuitting { get; private set; }

    // ----- objects -----

    public SceneObject CreateObject(string name, Transform? parent = null, Scene? scene = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            (scene ?? ActiveScene).AddRoot(obj);
        }
        return obj;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || pendingDestroy.Contains(obj)) return;
        pendingDestroy.Add(obj);
    }

    /// <summary>Destroys the component at once.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.Destroyed) return;
        DestroyComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        pendingDestroy.Remove(obj);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyImmediate(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponent(c);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        obj.Scene?.RemoveRoot(obj);
    }

    /// <summary>Moves a root object into the persistent scene, which survives scene unloads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.Scene?.RemoveRoot(root.SceneObject);
        PersistentScene.AddRoot(root.SceneObject);
        root.SceneObject.SetSceneRecursive(PersistentScene);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (!c.Destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.Destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Finds an active object by name in any loaded scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var s in scenes)
        {
            var o = s.Find(name);
            if (o != null && o.ActiveInHierarchy) return o;
        }
        var p = PersistentScene.Find(name);
        return p != null && p.ActiveInHierarchy ? p : null;
    }

    // ----- scenes -----

    public void AddSceneSource(ISceneSource source) => sources.Add(source);

    public Scene? GetScene(string name)
    {
        foreach (var s in scenes) if (s.Name == name && s.IsLoaded) return s;
        return null;
    }

    /// <summary>Starts loading a scene additively; it is built at the start of the next frame.</summary>
    public SceneLoadOperation LoadSceneAdditive(string name)
    {
        var op = new SceneLoadOperation(name);
        pendingLoads.Add(op);
        return op;
    }

    /// <summary>Builds a scene additively at once (tests, the first scene).</summary>
    public Scene? LoadSceneNow(string name)
    {
        var scene = new Scene(this, name);
        foreach (var src in sources)
        {
            if (!src.TryBuild(name, scene)) continue;
            scenes.Add(scene);
            NotifySceneLoaded(scene);
            return scene;
        }
        return null;
    }

    /// <summary>Makes an empty additive scene that code fills itself.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(this, name);
        scenes.Add(scene);
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        if (scenes.Contains(scene)) ActiveScene = scene;
    }

    /// <summary>Destroys every object of the scene at once and forgets it.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return;
        foreach (var root in scene.Roots.ToArray()) DestroyImmediate(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = scenes.Count > 0 ? scenes[0] : CreateScene("Main");
    }

    private void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Destroyed && c.Woken) c.CallOnSceneLoaded(scene);
        }
    }

    // ----- the frame -----

    /// <summary>Steps one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta = FrameClock.SimulationStep)
    {
        current = this;
        Clock.BeginFrame(unscaledDelta);
        FrameStarted?.Invoke();
        RunPendingLoads();
        RunStarts();

        int steps = 0;
        var fixedDt = Clock.FixedDeltaTime;
        while (Clock.FixedAccumulator >= fixedDt - 1e-6f && steps < FrameClock.MaxFixedStepsPerFrame)
        {
            Clock.FixedAccumulator -= fixedDt;
            steps++;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Started && c.IsActiveAndEnabled) c.CallFixedTick();
            }
            FixedStepped?.Invoke(fixedDt);
        }
        if (steps == FrameClock.MaxFixedStepsPerFrame && Clock.FixedAccumulator > fixedDt) Clock.FixedAccumulator = 0f;

        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) c.CallTick();
        }
        Routines.Step();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) c.CallLateTick();
        }
        FlushDestroys();
    }

    /// <summary>Tells every component the application is closing (pending saves flush here).</summary>
    public void Quit()
    {
        ApplicationQuitting = true;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Destroyed && c.Woken) c.CallOnApplicationQuit();
        }
    }

    public void SetFocus(bool focused)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Destroyed && c.Woken && c.IsActiveAndEnabled) c.CallOnApplicationFocus(focused);
        }
    }

    /// <summary>Calls the developer-menu hook of every active component.</summary>
    public void DrawMenus()
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Started && c.IsActiveAndEnabled) c.CallOnDrawMenu();
        }
    }

    private void RunPendingLoads()
    {
        if (pendingLoads.Count == 0) return;
        var loads = pendingLoads.ToArray();
        pendingLoads.Clear();
        foreach (var op in loads)
        {
            op.Scene = LoadSceneNow(op.Name);
            op.Failed = op.Scene == null;
            op.Complete();
        }
    }

    private void RunStarts()
    {
        // Starting can add components; those start next frame.
        int n = pendingStart.Count;
        if (n == 0) return;
        for (int i = 0; i < n && i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.Destroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.CallOnStart();
        }
        pendingStart.RemoveAll(static c => c.Started || c.Destroyed);
    }

    private void FlushDestroys()
    {
        if (pendingDestroy.Count > 0)
        {
            var list = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.Destroyed);
            componentsDirty = false;
        }
    }

    // ----- component bookkeeping -----

    internal void Register(Component c) => components.Add(c);

    internal void Wake(Component c)
    {
        if (c.Woken || c.Destroyed) return;
        c.Woken = true;
        c.CallOnWake();
        if (c.Destroyed) return;
        if (c.Enabled) c.CallOnEnabled();
        pendingStart.Add(c);
    }

    internal void NotifyActiveChanged(SceneObject obj, bool active)
    {
        foreach (var c in obj.Components.ToArray())
        {
            if (c.Destroyed) continue;
            if (active)
            {
                if (!c.Woken) Wake(c);
                else if (c.Enabled) { c.CallOnEnabled(); if (!c.Started) pendingStart.Add(c); }
            }
            else if (c.Woken && c.Enabled) c.CallOnDisabled();
        }
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) NotifyActiveChanged(child.SceneObject, active);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Woken && c.Enabled && c.SceneObject.ActiveInHierarchy) c.CallOnDisabled();
        c.Destroyed = true;
        if (c.Woken) c.CallOnDestroyed();
        componentsDirty = true;
    }
}
