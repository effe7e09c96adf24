using Phalanx.Host.Diagnostics;

namespace Phalanx.Host.Scene;

/// <summary>
/// The scene host: owns the scenes, the components and the frame loop. One frame is scene loads, starts,
/// fixed steps, ticks, routines, late ticks, then deferred destruction.
/// </summary>
public sealed class SceneHost
{
    private enum Callback { Wake, Start, Tick, LateTick, FixedTick, Enabled, Disabled, Destroyed, SceneLoaded, DrawMenu, Focus, Quit }

    private readonly List<Component> components = new();
    // The components with a body for each per-frame step, in creation order as in the list above: a battle holds
    // thousands of components, most of which have nothing to do in a given step.
    private readonly StepList tickers = new(0);
    private readonly StepList lateTickers = new(1);
    private readonly StepList fixedTickers = new(2);
    // Components waiting for their start that could start now, in the order they woke (their start tickets). One
    // woken on an object that is off, or while disabled, waits outside the list until it could start: a battle's
    // pools hold thousands of such components, and each frame walked them all.
    private readonly List<Component> pendingStart = new();
    private long startTickets;
    private int startCursor = -1;
    private List<SceneObject> pendingDestroy = new();
    private List<Component> pendingComponentDestroy = new();
    private List<SceneObject> destroyingObjects = new();
    private List<Component> destroyingComponents = new();
    private List<Component> deferredWakes = new();
    private List<Component>? spareWakes = new();
    private readonly List<Scene> scenes = new();
    private readonly List<ISceneSource> sources = new();
    private readonly List<SceneLoadOperation> pendingLoads = new();
    private bool componentsDirty;
    // Set when a renewed component left a gap in a step list, which the end of the frame closes.
    private bool stepsDirty;
    private int wakeDeferral;
    private double fixedAccumulator;

    public SceneHost()
    {
        Clock = new FrameClock();
        Routines = new RoutineRunner(this);
        Tweens.Faulted = e => ReportException(e, null, "a tween");
        PersistentScene = new Scene(this, "DontDestroyOnLoad");
        ActiveScene = new Scene(this, "Main");
        scenes.Add(ActiveScene);
        // A run holds one host: a host made where one already runs begins the next run, as a new process would.
        var run = HostContext.Current;
        if (run.Host != null) run = run.NextRun();
        run.Host = this;
        Context = run;
    }

    /// <summary>The host of the current run (the one being stepped, else the one made last in this flow).</summary>
    public static SceneHost Current => HostContext.Current.Host ?? throw new InvalidOperationException("No scene host has been created.");

    public static bool HasCurrent => HostContext.Current.Host != null;

    /// <summary>The run this host belongs to; it is the current run while the host steps.</summary>
    public HostContext Context { get; }

    public FrameClock Clock { get; }
    public RoutineRunner Routines { get; }

    /// <summary>The tween runner, stepped once per frame right after the routines.</summary>
    public Tweening.TweenManager Tweens { get; } = new();

    /// <summary>Objects kept across scene loads and unloads live here; it is never unloaded.</summary>
    public Scene PersistentScene { get; }
    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes, oldest first, without the persistent one.</summary>
    public IReadOnlyList<Scene> Scenes => scenes;

    /// <summary>
    /// A callback that throws is logged as an error line and the frame goes on, as a player's build must.
    /// Tests turn this on so that a fault fails the test where it happens.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Raised at the start of each frame, before fixed steps (input backends poll here).</summary>
    public event Action? FrameStarted;

    /// <summary>Raised after each fixed step (the physics world steps here).</summary>
    public event Action<float>? FixedStepped;

    /// <summary>Raised after the late ticks, before deferred destruction (renderer visibility is decided here).</summary>
    public event Action? FrameEnded;

    public bool ApplicationQuitting { get; private set; }

    /// <summary>Fixed steps run in the current frame so far.</summary>
    public int FixedStepsThisFrame { get; private set; }

    // ----- objects -----

    public SceneObject CreateObject(string name, Transform? parent = null, Scene? scene = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        else (scene ?? ActiveScene).AddRoot(obj);
        return obj;
    }

    /// <summary>
    /// Holds back the wake of every component added until the returned scope ends, then wakes them in the order
    /// they were added. A template or a scene is built inside one, so a component's wake sees the whole tree.
    /// </summary>
    public WakeScope DeferWakes()
    {
        wakeDeferral++;
        return new WakeScope(this);
    }

    public readonly struct WakeScope : IDisposable
    {
        private readonly SceneHost host;
        internal WakeScope(SceneHost host) => this.host = host;
        public void Dispose() => host?.EndWakeDeferral();
    }

    private void EndWakeDeferral()
    {
        if (wakeDeferral == 0 || --wakeDeferral > 0) return;
        // A wake may build another tree (a template copied in OnWake); its components collect afresh.
        var batch = deferredWakes;
        deferredWakes = spareWakes ?? new List<Component>();
        spareWakes = null;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.WakeQueued = false;
            if (!c.Woken && !c.Gone && c.SceneObject.ActiveInHierarchy) Wake(c);
        }
        batch.Clear();
        spareWakes ??= batch;
    }

    /// <summary>Destroys the object and its children at the end of the frame; until then nothing of it is
    /// stepped or found by type.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyScheduled) return;
        obj.IsDestroyScheduled = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Removes the component at the end of the frame; until then it is neither stepped nor found.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.Gone) return;
        component.DestroyPending = true;
        component.RefreshStepping();
        pendingComponentDestroy.Add(component);
    }

    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Copies rented rather than made: the pools of a busy battle destroy their overflow many times a second.
        using (var kids = RentedCopy<Transform>.Of(obj.Transform.Children))
            for (int i = 0; i < kids.Count; i++) DestroyImmediate(kids[i].SceneObject);
        using (var comps = RentedCopy<Component>.Of(obj.Components))
            for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i]);
        obj.IsDestroyed = true;
        obj.Transform.DetachFromParent();
        obj.Scene?.RemoveRoot(obj);
    }

    public void DestroyImmediate(Component? component)
    {
        if (component == null || component.Destroyed) return;
        DestroyComponent(component);
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>Moves the object's root into the persistent scene, which survives scene loads and unloads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        root.SceneObject.Scene?.RemoveRoot(root.SceneObject);
        PersistentScene.AddRoot(root.SceneObject);
        root.SceneObject.SetSceneRecursive(PersistentScene);
    }

    /// <summary>The first live component of type T in creation order; inactive ones only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
            if (c is T t && Findable(c, includeInactive)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && Findable(c, includeInactive)) list.Add(t);
        return list;
    }

    private static bool Findable(Component c, bool includeInactive)
    {
        if (c.Gone) return false;
        var o = c.SceneObject;
        if (includeInactive)
        {
            for (var t = o.Transform; t != null; t = t.Parent)
                if (t.SceneObject.IsDestroyed || t.SceneObject.IsDestroyScheduled) return false;
            return true;
        }
        return o.IsLiveInHierarchy;
    }

    /// <summary>Finds an active object by name in any loaded scene, the persistent one last.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var s in scenes)
        {
            var o = s.Find(name);
            if (o != null && o.IsLiveInHierarchy) return o;
        }
        var p = PersistentScene.Find(name);
        return p != null && p.IsLiveInHierarchy ? p : null;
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

    /// <summary>
    /// Builds a scene additively at once. Its objects wake once the whole scene exists; then every woken
    /// component hears OnSceneLoaded. An unknown name or a failing source logs an error line and loads nothing.
    /// </summary>
    public Scene? LoadSceneNow(string name)
    {
        using var run = Context.Enter();
        var scene = new Scene(this, name);
        bool built = false;
        using (DeferWakes())
        {
            foreach (var src in sources)
            {
                try
                {
                    built = src.TryBuild(name, scene);
                }
                catch (Exception e)
                {
                    foreach (var root in scene.Roots.ToArray()) DestroyImmediate(root);
                    Diagnostics.HostLog.Error($"Scene '{name}' failed to build: {e.Message}");
                    if (RethrowExceptions) throw;
                    return null;
                }
                if (built) break;
                foreach (var root in scene.Roots.ToArray()) DestroyImmediate(root);
            }
            if (built) scenes.Add(scene);
        }
        if (!built)
        {
            Diagnostics.HostLog.Error($"Scene '{name}' is not known to any scene source.");
            return null;
        }
        NotifySceneLoaded(scene);
        return scene;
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

    /// <summary>Destroys every object of the scene at once and forgets it; persistent objects stay.</summary>
    public void UnloadScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == PersistentScene) return;
        foreach (var root in scene.Roots.ToArray()) DestroyImmediate(root);
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = scenes.Count > 0 ? scenes[0] : CreateScene("Main");
    }

    public bool UnloadScene(string name)
    {
        var scene = GetScene(name);
        if (scene == null) return false;
        UnloadScene(scene);
        return true;
    }

    private void NotifySceneLoaded(Scene scene)
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Gone && c.Woken) Call(c, Callback.SceneLoaded, scene);
        }
    }

    // ----- the frame -----

    /// <summary>Steps one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Step(float unscaledDelta = FrameClock.SimulationStep)
    {
        using var run = Context.Enter();
        Clock.BeginFrame(unscaledDelta);
        FrameStarted?.Invoke();
        RunPendingLoads();
        RunStarts();
        RunFixedSteps();

        RunSteps(tickers, Callback.Tick);
        var phase = FrameProfiler.Enter(FrameProfiler.Phase.Tweens);
        Routines.Step();
        Tweens.Step(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        FrameProfiler.Leave(phase);
        RunSteps(lateTickers, Callback.LateTick);
        FrameEnded?.Invoke();
        phase = FrameProfiler.Enter(FrameProfiler.Phase.Destroy);
        FlushDestroys();
        FrameProfiler.Leave(phase);
    }

    private void RunFixedSteps()
    {
        // Whole steps of scaled time, the remainder carried over; time beyond the cap is dropped so that a long
        // frame never snowballs into ever more steps.
        FixedStepsThisFrame = 0;
        var fixedDt = Clock.FixedDeltaTime;
        if (!(fixedDt > 0f)) return;
        fixedAccumulator += Clock.DeltaTime;
        while (fixedAccumulator >= fixedDt - 1e-7 && FixedStepsThisFrame < FrameClock.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            FixedStepsThisFrame++;
            Clock.InFixedStep = true;
            RunSteps(fixedTickers, Callback.FixedTick);
            Clock.InFixedStep = false;
            FixedStepped?.Invoke(fixedDt);
        }
        if (fixedAccumulator >= fixedDt) fixedAccumulator = 0;
        if (fixedAccumulator < 0) fixedAccumulator = 0;
    }

    /// <summary>One per-frame callback of every started, live component of <paramref name="list"/>. The profiler
    /// switches from one callback's phase straight to the next one's, so a walk over a crowd reads the clock only
    /// where the phase changes; the walk's own few steps between two callbacks go to the callback before.</summary>
    private void RunSteps(StepList list, Callback kind)
    {
        if (!FrameProfiler.Enabled)
        {
            for (int i = 0; i < list.Count; i++)
                if (list.Steps(i)) Invoke(list[i], kind);
            return;
        }
        var outer = FrameProfiler.Current;
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (!list.Steps(i)) continue;
                var c = list[i];
                FrameProfiler.Enter(PhaseOf(c));
                Invoke(c, kind);
            }
        }
        finally
        {
            FrameProfiler.Leave(outer);
        }
    }

    private static FrameProfiler.Phase PhaseOf(Component c)
    {
        if (c.ProfilePhase < 0) c.ProfilePhase = (sbyte)FrameProfiler.CategoryOf(c);
        return (FrameProfiler.Phase)c.ProfilePhase;
    }

    /// <summary>Tells every component the application is closing (pending saves flush here).</summary>
    public void Quit()
    {
        if (ApplicationQuitting) return;
        using var run = Context.Enter();
        ApplicationQuitting = true;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Gone && c.Woken) Call(c, Callback.Quit);
        }
    }

    public void SetFocus(bool focused)
    {
        using var run = Context.Enter();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Woken && c.IsActiveAndEnabled) Call(c, Callback.Focus, focused: focused);
        }
    }

    /// <summary>The immediate-mode GUI that developer menus draw with during <see cref="DrawMenus"/>.</summary>
    public DevGui.Gui Gui { get; } = new();

    /// <summary>Runs one GUI pass: calls the developer-menu hook of every active component. The desktop calls it once
    /// per drawn frame (after feeding <see cref="Gui"/>'s input) and draws what it recorded.</summary>
    public void DrawMenus()
    {
        using var run = Context.Enter();
        Gui.BeginPass();
        try
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.Started && c.IsActiveAndEnabled) Call(c, Callback.DrawMenu);
            }
        }
        finally
        {
            Gui.EndPass();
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
        // Components woken while starting start next frame. One that a start makes ready starts in this pass when it
        // woke after the one starting, and in the next when it woke before, as if every woken component kept its
        // place in one list from its wake on.
        if (pendingStart.Count == 0) return;
        long woken = startTickets;
        try
        {
            for (startCursor = 0; startCursor < pendingStart.Count; startCursor++)
            {
                var c = pendingStart[startCursor];
                if (c.StartTicket > woken) break;
                if (!c.StartQueued) continue;
                c.StartQueued = false;
                if (c.Started || c.Gone || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                c.RefreshStepping();
                Call(c, Callback.Start);
            }
        }
        finally
        {
            startCursor = -1;
            pendingStart.RemoveAll(static c => !c.StartQueued);
        }
    }

    private void FlushDestroys()
    {
        // Destroys asked for while these run wait for the next frame; the lists swap instead of being copied.
        if (pendingComponentDestroy.Count > 0)
        {
            (pendingComponentDestroy, destroyingComponents) = (destroyingComponents, pendingComponentDestroy);
            try
            {
                foreach (var c in destroyingComponents) DestroyImmediate(c);
            }
            finally
            {
                destroyingComponents.Clear();
            }
        }
        if (pendingDestroy.Count > 0)
        {
            (pendingDestroy, destroyingObjects) = (destroyingObjects, pendingDestroy);
            try
            {
                foreach (var o in destroyingObjects) DestroyImmediate(o);
            }
            finally
            {
                destroyingObjects.Clear();
            }
        }
        if (componentsDirty || stepsDirty)
        {
            if (componentsDirty) components.RemoveAll(static c => c.Destroyed);
            tickers.Compact();
            lateTickers.Compact();
            fixedTickers.Compact();
            componentsDirty = stepsDirty = false;
        }
    }

    // ----- component bookkeeping -----

    /// <summary>Raised when a component joins an object. Renderers keep their draw lists from this and
    /// <see cref="ComponentRemoved"/> instead of searching the scene each frame.</summary>
    public event Action<Component>? ComponentAdded;

    /// <summary>Raised when a component is destroyed (with its object or alone).</summary>
    public event Action<Component>? ComponentRemoved;

    /// <summary>Every component not yet destroyed, active or not, in creation order (a late listener's first look).</summary>
    public void ForEachComponent(Action<Component> visit)
    {
        for (int i = 0; i < components.Count; i++)
            if (!components[i].Destroyed) visit(components[i]);
    }

    private long madeComponents;

    internal void Register(Component c)
    {
        c.Serial = ++madeComponents;
        components.Add(c);
        if ((c.Steps & FrameSteps.Tick) != 0) tickers.Add(c);
        if ((c.Steps & FrameSteps.LateTick) != 0) lateTickers.Add(c);
        if ((c.Steps & FrameSteps.FixedTick) != 0) fixedTickers.Add(c);
        ComponentAdded?.Invoke(c);
    }

    /// <summary>
    /// Gives the components of <paramref name="obj"/> and its children the place a copy made now would take: the end
    /// of the frame's step order, a start of their own (after any woken before) ahead of their next step, and new
    /// serials. A pool hands its copies out through this where what it holds was written to be made anew each time, so
    /// a copy's second life plays as a new copy's first would.
    /// </summary>
    public void Renew(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Renew(comps[i]);
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Renew(kids[i].SceneObject);
    }

    private void Renew(Component c)
    {
        if (c.Gone) return;
        c.Serial = ++madeComponents;
        // A move leaves a gap in its step list; the list of components itself does not change.
        if ((c.Steps & FrameSteps.Tick) != 0) stepsDirty |= tickers.MoveToEnd(c);
        if ((c.Steps & FrameSteps.LateTick) != 0) stepsDirty |= lateTickers.MoveToEnd(c);
        if ((c.Steps & FrameSteps.FixedTick) != 0) stepsDirty |= fixedTickers.MoveToEnd(c);
        // One not woken yet wakes, and takes its ticket, when its object comes on, as a new one would.
        if (!c.Woken) return;
        if (c.StartQueued)
        {
            int at = pendingStart.IndexOf(c);
            if (at >= 0)
            {
                pendingStart.RemoveAt(at);
                if (at <= startCursor) startCursor--;
            }
            c.StartQueued = false;
        }
        c.Started = false;
        c.StartTicket = ++startTickets;
        c.RefreshStepping();
        QueueStart(c);
    }

    internal void MarkStepping(Component c)
    {
        bool steps = c.CanStep;
        if ((c.Steps & FrameSteps.Tick) != 0) tickers.Mark(c, steps);
        if ((c.Steps & FrameSteps.LateTick) != 0) lateTickers.Mark(c, steps);
        if ((c.Steps & FrameSteps.FixedTick) != 0) fixedTickers.Mark(c, steps);
    }

    internal void Wake(Component c)
    {
        if (c.Woken || c.Gone) return;
        if (wakeDeferral > 0)
        {
            if (!c.WakeQueued) { c.WakeQueued = true; deferredWakes.Add(c); }
            return;
        }
        c.Woken = true;
        Call(c, Callback.Wake);
        if (c.Gone) return;
        if (c.Enabled) Call(c, Callback.Enabled);
        c.StartTicket = ++startTickets;
        QueueStart(c);
    }

    /// <summary>Puts a woken component that has not started and could start now in its place among those waiting.</summary>
    internal void QueueStart(Component c)
    {
        if (c.StartTicket == 0 || c.StartQueued || c.Started || !c.IsActiveAndEnabled) return;
        c.StartQueued = true;
        int at = pendingStart.Count;
        while (at > 0 && pendingStart[at - 1].StartTicket > c.StartTicket) at--;
        pendingStart.Insert(at, c);
        if (at <= startCursor) startCursor++;
    }

    internal void NotifyActiveChanged(SceneObject obj, bool active)
    {
        // Handlers may add or remove components and children, so each level walks a copy; pooled objects go
        // on and off many times a second.
        using (var comps = RentedCopy<Component>.Of(obj.Components))
            for (int i = 0; i < comps.Count; i++) NotifyActiveChanged(comps[i], active);
        // Most pooled objects (a hit's spark, a bullet) have no children: nothing to copy.
        var children = obj.Transform.Children;
        if (children.Count == 0) return;
        using var kids = RentedCopy<Transform>.Of(children);
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].SceneObject.ActiveSelf) NotifyActiveChanged(kids[i].SceneObject, active);
    }

    private void NotifyActiveChanged(Component c, bool active)
    {
        if (c.Gone) return;
        if (active)
        {
            if (!c.Woken) Wake(c);
            else if (c.Enabled) { Call(c, Callback.Enabled); QueueStart(c); }
        }
        else if (c.Woken && c.Enabled) Call(c, Callback.Disabled);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Woken && c.Enabled && c.SceneObject.ActiveInHierarchy) Call(c, Callback.Disabled);
        c.Destroyed = true;
        c.RefreshStepping();
        if (c.Woken) Call(c, Callback.Destroyed);
        componentsDirty = true;
        ComponentRemoved?.Invoke(c);
    }

    private void Call(Component c, Callback kind, Scene? scene = null, bool focused = false)
    {
        if (!FrameProfiler.Enabled)
        {
            Invoke(c, kind, scene, focused);
            return;
        }
        var phase = FrameProfiler.Enter(PhaseOf(c));
        try
        {
            Invoke(c, kind, scene, focused);
        }
        finally
        {
            FrameProfiler.Leave(phase);
        }
    }

    private void Invoke(Component c, Callback kind, Scene? scene = null, bool focused = false)
    {
        try
        {
            switch (kind)
            {
                case Callback.Wake: c.CallOnWake(); break;
                case Callback.Start: c.CallOnStart(); break;
                case Callback.Tick: c.CallTick(); break;
                case Callback.LateTick: c.CallLateTick(); break;
                case Callback.FixedTick: c.CallFixedTick(); break;
                case Callback.Enabled: c.CallOnEnabled(); break;
                case Callback.Disabled: c.CallOnDisabled(); break;
                case Callback.Destroyed: c.CallOnDestroyed(); break;
                case Callback.SceneLoaded: c.CallOnSceneLoaded(scene!); break;
                case Callback.DrawMenu: c.CallOnDrawMenu(); break;
                case Callback.Focus: c.CallOnApplicationFocus(focused); break;
                case Callback.Quit: c.CallOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(e, c, kind.ToString());
        }
    }

    internal void ReportException(Exception e, Component? c, string where)
    {
        var who = c == null ? "" : $" of {c.GetType().Name} on '{c.SceneObject.Name}'";
        Diagnostics.HostLog.Error($"Exception in {where}{who}: {e}");
        if (RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }
}
