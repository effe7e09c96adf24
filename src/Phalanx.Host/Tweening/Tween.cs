namespace Phalanx.Host.Tweening;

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
