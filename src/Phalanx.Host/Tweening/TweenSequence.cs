namespace Phalanx.Host.Tweening;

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
