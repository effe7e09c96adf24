namespace Phalanx.Host.Ui;

/// <summary>
/// A named timeline of property tweens, sets, callbacks and labels over nodes of one component.
/// It runs on unscaled UI time; played n times it calls its end callback once, after the last pass.
/// </summary>
public sealed class UiTransition
{
    private sealed class Item
    {
        public UiNode? Target;
        public TransitionProp Prop;
        public float Start, Duration, From, To;
        public UiEase Ease;
        public bool IsSet;
        public Action? Callback;
    }

    private readonly List<Item> items = new();
    private readonly Dictionary<string, float> labels = new();
    private readonly Dictionary<string, Action> hooks = new();
    private Action? onComplete;
    // Whether two items drive the same property of the same node (null: not worked out since the last item came).
    private bool? sharedTargets;
    // When some do: each targeted item's group (the items on its node and property, numbered by the first of them),
    // and per group the item that decides at the time being applied. A crowd's bars flash and fade on every hit, and
    // each of their transitions has such a pair: plain arrays where a dictionary keyed by node and property hashed
    // every item of every playing transition each frame.
    private int[] groupOf = [];
    private int[] deciding = [], groupOrder = [];
    private float from, to, elapsed, delayLeft;
    private int loopsLeft;
    private float lastApplied;

    public UiTransition(string name) => Name = name;

    public string Name { get; }
    public UiComponent? Owner { get; internal set; }

    /// <summary>The root whose playing list holds this transition, if any.</summary>
    internal UiRoot? TrackedIn;
    public bool Playing { get; private set; }
    public float TimeScale { get; set; } = 1f;

    // Read at every play, and a crowd's bars play at the first hit on each in a frame: kept as the items come.
    /// <summary>End of the last item.</summary>
    public float TotalDuration { get; private set; }

    private void Added(Item it)
    {
        items.Add(it);
        TotalDuration = items.Count == 1 ? it.Start + it.Duration : MathF.Max(TotalDuration, it.Start + it.Duration);
    }

    // ----- building -----

    public UiTransition AddTween(UiNode target, TransitionProp prop, float start, float duration, float fromValue, float toValue, UiEase ease = UiEase.Linear)
    {
        Added(new Item { Target = target, Prop = prop, Start = start, Duration = MathF.Max(0, duration), From = fromValue, To = toValue, Ease = ease });
        sharedTargets = null;
        return this;
    }

    public UiTransition AddSet(UiNode target, TransitionProp prop, float time, float value)
    {
        Added(new Item { Target = target, Prop = prop, Start = time, From = value, To = value, IsSet = true });
        sharedTargets = null;
        return this;
    }

    public UiTransition AddCallback(float time, Action callback)
    {
        Added(new Item { Start = time, Callback = callback });
        return this;
    }

    public UiTransition AddLabel(string label, float time)
    {
        labels[label] = time;
        return this;
    }

    public float GetLabelTime(string label) =>
        labels.TryGetValue(label, out var t) ? t : throw new ArgumentException($"Transition {Name} has no label {label}.", nameof(label));

    /// <summary>Calls the hook each time playing passes the label.</summary>
    public void SetHook(string label, Action? callback)
    {
        if (callback == null) hooks.Remove(label); else hooks[label] = callback;
    }

    // ----- playing -----

    public void Play(int times = 1, float delay = 0, Action? onComplete = null) => Play(onComplete, times, delay, 0, -1);

    public void Play(Action? onComplete) => Play(onComplete, 1, 0, 0, -1);

    /// <summary>Plays between two labels.</summary>
    public void Play(int times, float delay, string startLabel, string endLabel, Action? onComplete = null) =>
        Play(onComplete, times, delay, GetLabelTime(startLabel), GetLabelTime(endLabel));

    /// <summary>Plays from <paramref name="startTime"/> to <paramref name="endTime"/> (−1: the end),
    /// <paramref name="times"/> times (−1: for ever); a transition already playing stops where it is.</summary>
    public void Play(Action? onComplete, int times, float delay, float startTime, float endTime)
    {
        if (Playing) Stop(false, false);
        if (times == 0) times = 1;
        this.onComplete = onComplete;
        from = MathF.Max(0, startTime);
        to = endTime < 0 ? TotalDuration : endTime;
        if (to < from) to = from;
        loopsLeft = times;
        delayLeft = MathF.Max(0, delay);
        elapsed = 0;
        Playing = true;
        lastApplied = float.NaN;
        UiRoot.Inst.Track(this);
        if (delayLeft <= 0) BeginPass();
    }

    /// <summary>Stops; with <paramref name="setToComplete"/> the end state is applied, with
    /// <paramref name="processCallback"/> the end callback runs.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!Playing) return;
        Playing = false;
        if (setToComplete) ApplyAt(to, fireCallbacks: false);
        var cb = onComplete;
        onComplete = null;
        if (processCallback) cb?.Invoke();
    }

    private void BeginPass()
    {
        elapsed = 0;
        lastApplied = float.NaN;
        ApplyAt(from, fireCallbacks: true);
    }

    internal void Update(float dt)
    {
        if (!Playing) return;
        dt *= TimeScale;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
            delayLeft = 0;
            BeginPass();
        }
        float span = to - from;
        elapsed += dt;
        while (Playing && elapsed >= span - 1e-6f)
        {
            ApplyAt(to, fireCallbacks: true);
            if (!Playing) return;
            if (loopsLeft > 0) loopsLeft--;
            if (loopsLeft != 0)
            {
                float over = elapsed - span;
                BeginPass();
                if (span <= 0) { elapsed = 0; return; }
                elapsed = over;
                continue;
            }
            Playing = false;
            var cb = onComplete;
            onComplete = null;
            cb?.Invoke();
            return;
        }
        if (Playing) ApplyAt(from + elapsed, fireCallbacks: true);
    }

    internal bool Finished => !Playing;

    private void ApplyAt(float time, bool fireCallbacks)
    {
        float prev = lastApplied;
        lastApplied = time;
        // Per target and property the latest item begun by now decides the value. When no two items share a target
        // and property (a crowd's bars flash and fade on every hit), each begun item is that latest one.
        if (!(sharedTargets ??= HasSharedTargets()))
        {
            foreach (var it in items)
                if (it.Target != null && it.Start <= time + 1e-6f) Apply(it, time);
        }
        else
        {
            // The item begun latest decides (of two begun together, the one listed later); groups are applied in the
            // order their first begun item is listed.
            Array.Fill(deciding, -1);
            int groups = 0;
            for (int k = 0; k < items.Count; k++)
            {
                var it = items[k];
                if (it.Target == null || it.Start > time + 1e-6f) continue;
                int g = groupOf[k], cur = deciding[g];
                if (cur < 0) groupOrder[groups++] = g;
                if (cur < 0 || it.Start >= items[cur].Start) deciding[g] = k;
            }
            for (int j = 0; j < groups; j++) Apply(items[deciding[groupOrder[j]]], time);
        }
        if (!fireCallbacks) return;
        bool Crossed(float at) => float.IsNaN(prev) ? Math.Abs(at - time) < 1e-6f || (at >= from - 1e-6f && at <= time + 1e-6f) : at > prev + 1e-6f && at <= time + 1e-6f;
        // A callback may change the transition, so the lists are copied, but only in a frame that has one to run.
        bool due = false;
        foreach (var it in items) if (it.Callback != null && Crossed(it.Start)) { due = true; break; }
        if (due)
            foreach (var it in items.ToArray())
                if (it.Callback != null && Crossed(it.Start)) { it.Callback(); if (!Playing) return; }
        if (hooks.Count == 0) return;
        foreach (var (label, cb) in hooks.ToArray())
            if (labels.TryGetValue(label, out var at) && Crossed(at)) { cb(); if (!Playing) return; }
    }

    private static void Apply(Item it, float time)
    {
        float v;
        if (it.IsSet || it.Duration <= 0) v = it.To;
        else v = it.From + (it.To - it.From) * UiEasing.Evaluate(it.Ease, Math.Clamp((time - it.Start) / it.Duration, 0, 1));
        Set(it.Target!, it.Prop, v);
    }

    /// <summary>Works out now what the first play would: which items drive the same property of the same node.</summary>
    public void Prepare() => sharedTargets ??= HasSharedTargets();

    private bool HasSharedTargets()
    {
        if (groupOf.Length < items.Count) groupOf = new int[items.Count];
        int groups = 0;
        bool shared = false;
        for (int i = 0; i < items.Count; i++)
        {
            groupOf[i] = -1;
            if (items[i].Target == null) continue;
            for (int j = 0; j < i && groupOf[i] < 0; j++)
                if (items[j].Target == items[i].Target && items[j].Prop == items[i].Prop) groupOf[i] = groupOf[j];
            if (groupOf[i] >= 0) shared = true;
            else groupOf[i] = groups++;
        }
        if (deciding.Length != groups) { deciding = new int[groups]; groupOrder = new int[groups]; }
        return shared;
    }

    private static void Set(UiNode n, TransitionProp p, float v)
    {
        switch (p)
        {
            case TransitionProp.X: n.X = v; break;
            case TransitionProp.Y: n.Y = v; break;
            case TransitionProp.Width: n.Width = v; break;
            case TransitionProp.Height: n.Height = v; break;
            case TransitionProp.ScaleX: n.ScaleX = v; break;
            case TransitionProp.ScaleY: n.ScaleY = v; break;
            case TransitionProp.Alpha: n.Alpha = v; break;
            case TransitionProp.Rotation: n.Rotation = v; break;
            case TransitionProp.Visible: n.Visible = v != 0; break;
        }
    }
}
