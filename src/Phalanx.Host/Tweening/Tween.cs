namespace Phalanx.Host.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every second loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// Something that runs over time on the host's tween runner: a value tween or a sequence. Time goes in
/// through <see cref="Goto"/>; the runner steps it by scaled or unscaled frame time.
/// </summary>
public abstract class Tween
{
    private float elapsed;
    private int loopsDone;

    /// <summary>What <see cref="TweenManager.Kill(object, bool)"/> matches by id.</summary>
    public object? Id { get; set; }

    /// <summary>What <see cref="TweenManager.KillTarget"/> matches; transform tweens set their transform.</summary>
    public object? Target { get; set; }

    /// <summary>Runs on unscaled frame time (UI), not on the scaled clock.</summary>
    public bool Unscaled { get; set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; set; }

    /// <summary>Number of loops; negative runs for ever.</summary>
    public int Loops { get; set; } = 1;

    public LoopType LoopType { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    public float Overshoot { get; set; } = Eases.DefaultOvershoot;
    public float Period { get; set; } = Eases.DefaultPeriod;

    public bool IsPlaying { get; private set; } = true;
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; internal set; }

    /// <summary>Seconds since the tween began, its delay included.</summary>
    public float Elapsed => elapsed;

    /// <summary>Loops run to their end so far.</summary>
    public int CompletedLoops => loopsDone;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Math.Max(1, Loops);

    public event Action? Started;
    public event Action? Updated;
    public event Action? StepCompleted;
    public event Action? Completed;
    public event Action? Killed;

    internal TweenManager? Manager { get; set; }

    public Tween Play() { IsPlaying = true; return this; }
    public Tween Pause() { IsPlaying = false; return this; }

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); it leaves the runner.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && Loops >= 0) Goto(FullDuration);
        IsKilled = true;
        Killed?.Invoke();
    }

    /// <summary>Jumps to the end, firing what lies on the way.</summary>
    public void Complete()
    {
        if (!IsComplete && Loops >= 0) Goto(FullDuration);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds unless paused, killed or done.</summary>
    public void Step(float dt)
    {
        if (IsKilled || IsComplete || !IsPlaying) return;
        Goto(elapsed + dt);
    }

    /// <summary>Moves to <paramref name="time"/> seconds from the beginning (delay included).</summary>
    public void Goto(float time)
    {
        if (IsKilled) return;
        if (time < elapsed) Rewound();
        elapsed = Math.Max(0f, time);
        if (elapsed < Delay) return;
        if (!IsStarted)
        {
            IsStarted = true;
            OnBegin();
            Started?.Invoke();
        }
        var local = elapsed - Delay;
        int loop;
        float inLoop;
        bool done = false;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(1, Loops) - 1;
            inLoop = 1f;
            done = Loops >= 0;
        }
        else if (Loops >= 0 && local >= Duration * Math.Max(1, Loops))
        {
            loop = Math.Max(1, Loops) - 1;
            inLoop = 1f;
            done = true;
        }
        else
        {
            loop = (int)MathF.Floor(local / Duration);
            inLoop = (local - loop * Duration) / Duration;
        }
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var p = backwards ? 1f - inLoop : inLoop;

        // Loops passed since the last visit end here, each at its own end value.
        while (loopsDone < loop)
        {
            var endBackwards = LoopType == LoopType.Yoyo && (loopsDone & 1) == 1;
            Apply(endBackwards ? 0f : 1f, loopsDone);
            loopsDone++;
            StepCompleted?.Invoke();
            if (IsKilled) return;
        }
        Apply(p, loop);
        Updated?.Invoke();
        if (done && !IsComplete)
        {
            loopsDone = Math.Max(1, Loops);
            IsComplete = true;
            StepCompleted?.Invoke();
            Completed?.Invoke();
        }
    }

    /// <summary>Takes the start values; runs once, when the delay has passed.</summary>
    protected virtual void OnBegin() { }

    /// <summary>Shows the state at linear progress <paramref name="p"/> (0..1) of loop <paramref name="loop"/>.</summary>
    protected abstract void Apply(float p, int loop);

    /// <summary>Going back in time (a sequence restarting) re-arms loop and completion bookkeeping.</summary>
    protected virtual void Rewound()
    {
        loopsDone = 0;
        IsComplete = false;
    }

    protected float Eased(float p) => Eases.Evaluate(Ease, p, Overshoot, Period);

    // Chaining helpers for the common settings.
    public Tween SetId(object? id) { Id = id; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetEase(Ease ease, float overshootOrPeriod)
    {
        Ease = ease;
        if (ease is Ease.ElasticIn or Ease.ElasticOut or Ease.ElasticInOut) Period = overshootOrPeriod;
        else Overshoot = overshootOrPeriod;
        return this;
    }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnStart(Action a) { Started += a; return this; }
    public Tween OnUpdate(Action a) { Updated += a; return this; }
    public Tween OnStepComplete(Action a) { StepCompleted += a; return this; }
    public Tween OnComplete(Action a) { Completed += a; return this; }
    public Tween OnKill(Action a) { Killed += a; return this; }
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start = default!;
    private readonly T endValue;
    private T end = default!;
    private bool relative;
    private bool from;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        this.getter = getter;
        this.setter = setter;
        this.endValue = endValue;
        this.lerp = lerp;
        this.add = add;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The end value counts as a change added to the start value.</summary>
    public Tweener<T> SetRelative()
    {
        if (add == null) throw new InvalidOperationException($"Values of {typeof(T).Name} cannot be added.");
        relative = true;
        return this;
    }

    /// <summary>Runs from the given value to the value found at the start.</summary>
    public Tweener<T> From()
    {
        from = true;
        return this;
    }

    public T StartValue => start;
    public T EndValue => end;

    protected override void OnBegin()
    {
        var now = getter();
        var target = relative ? add!(now, endValue) : endValue;
        if (from) { start = target; end = now; }
        else { start = now; end = target; }
    }

    protected override void Apply(float p, int loop) => setter(lerp(start, end, Eased(p)));
}

/// <summary>
/// Tweens laid out on one time line: appended one after another, joined to run with the previous one, or
/// inserted at a time; callbacks and intervals are items too. The children run on the sequence's clock.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<(float At, Tween Tween)> items = new();
    private readonly List<(float At, Action Callback)> callbacks = new();
    private float lastAppendAt;
    private float lastLoopTime = -1f;
    private int lastLoop;

    public int Count => items.Count;

    public TweenSequence Append(Tween t)
    {
        Adopt(t);
        lastAppendAt = Duration;
        items.Add((Duration, t));
        Duration += t.FullDuration;
        return this;
    }

    /// <summary>Runs alongside the last appended item.</summary>
    public TweenSequence Join(Tween t) => Insert(lastAppendAt, t);

    public TweenSequence Insert(float at, Tween t)
    {
        Adopt(t);
        at = Math.Max(0f, at);
        items.Add((at, t));
        Duration = Math.Max(Duration, at + t.FullDuration);
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        lastAppendAt = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public TweenSequence InsertCallback(float at, Action callback)
    {
        at = Math.Max(0f, at);
        callbacks.Add((at, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    private static void Adopt(Tween t)
    {
        if (t.Loops < 0) t.Loops = 1; // an endless child would make the sequence endless
        t.Manager?.Detach(t);
        t.Manager = null;
    }

    protected override void Rewound()
    {
        base.Rewound();
        lastLoopTime = -1f;
        lastLoop = 0;
    }

    protected override void Apply(float p, int loop)
    {
        var time = p * Duration;
        if (loop != lastLoop)
        {
            // A new loop plays the children again from their beginning.
            lastLoop = loop;
            lastLoopTime = -1f;
        }
        var forward = time >= lastLoopTime;
        // Children first so that a callback at a time sees the tweens before it at their end.
        // A child takes its start values only when the time line reaches it.
        if (forward)
        {
            foreach (var (at, t) in items)
                if (time >= at || t.IsStarted) t.Goto(Math.Max(0f, Math.Min(time - at, t.FullDuration)));
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var (at, t) = items[i];
                if (t.IsStarted) t.Goto(Math.Max(0f, Math.Min(time - at, t.FullDuration)));
            }
        }
        foreach (var (at, cb) in callbacks)
        {
            var crossed = forward ? at > lastLoopTime && at <= time : at < lastLoopTime && at >= time;
            if (crossed) cb();
            if (IsKilled) return;
        }
        lastLoopTime = time;
    }
}
