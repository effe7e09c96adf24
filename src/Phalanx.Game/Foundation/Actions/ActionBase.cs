using Phalanx.Host.Scene;

namespace TweenAction;

/// <summary>A small action on a scene object, stepped frame by frame until it is done.</summary>
public abstract class ActionBase
{
    protected SceneObject? _target;

    public float Duration { get; set; }
    public bool Done { get; set; }

    /// <summary>A caller's tag for stopping some actions of an object and not others.</summary>
    public int TagId { get; set; }

    public SceneObject? GetTarget() => _target;

    /// <summary>Alive: set, and its scene object not destroyed.</summary>
    protected bool TargetAlive => _target != null && !_target.IsDestroyed;

    /// <summary>Binds the action to an object and takes the start values it needs.</summary>
    public virtual void StartWithTarget(SceneObject? target) => _target = target;

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over (negative while an interval still runs).</summary>
    public abstract float Step(float dt);

    /// <summary>Makes a finished action runnable again.</summary>
    public virtual void reset() => Done = false;
}

/// <summary>An action that runs over <see cref="ActionBase.Duration"/> seconds.</summary>
public abstract class ActionInterval : ActionBase
{
    protected ActionInterval() => Duration = 0.01f;

    public float Elapsed { get; protected set; }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive)
        {
            Done = true;
            return dt;
        }
        if (Duration == 0f)
        {
            Done = true;
            Update(1f);
            return dt;
        }
        Elapsed += dt;
        Update(Math.Clamp(Elapsed / Duration, 0f, 1f));
        if (Elapsed >= Duration) Done = true;
        return Elapsed - Duration;
    }

    /// <summary>Shows the state at <paramref name="progress"/> of the run (0..1, or beyond under an ease).</summary>
    public virtual void Update(float progress) { }

    public override void reset()
    {
        base.reset();
        Elapsed = 0f;
    }
}

/// <summary>An action that takes no time.</summary>
public abstract class ActionInstant : ActionBase
{
    public override float Step(float dt)
    {
        if (Done) return dt;
        Done = true;
        if (TargetAlive) Execute();
        return dt;
    }

    /// <summary>The effect; runs once, only on a live target.</summary>
    protected abstract void Execute();
}

public delegate void DelegateCallFunc();

/// <summary>Runs its children one after another; a finished child's leftover time flows into the next.</summary>
public class Sequence : ActionInterval
{
    protected readonly List<ActionBase> _actions = new();
    protected int _curActionIdx;

    public Sequence(ActionBase[]? actions = null)
    {
        if (actions != null) _actions.AddRange(actions);
    }

    public static Sequence Create(params ActionBase[]? actions) => new(actions);

    /// <summary>Appends a child, also while the sequence runs.</summary>
    public void AddAction(ActionBase action) => _actions.Add(action);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        if (_curActionIdx < _actions.Count) _actions[_curActionIdx].StartWithTarget(target);
    }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive)
        {
            Done = true;
            return dt;
        }
        while (dt >= 0f && _curActionIdx < _actions.Count)
        {
            var child = _actions[_curActionIdx];
            dt = child.Step(dt);
            if (!child.Done) return dt;
            _curActionIdx++;
            if (_curActionIdx < _actions.Count) _actions[_curActionIdx].StartWithTarget(_target);
            else Done = true;
            // A child can stop the whole sequence (a RemoveSelf stops every action of its target).
            if (Done) break;
        }
        return dt;
    }

    public override void reset()
    {
        base.reset();
        _curActionIdx = 0;
        foreach (var a in _actions) a.reset();
    }
}

/// <summary>Runs its children side by side and ends by its own clock, at the longest child's duration.</summary>
public class Parallel : ActionInterval
{
    protected readonly ActionBase[] _actions;

    public Parallel(ActionBase[] actions)
    {
        _actions = actions ?? throw new ArgumentNullException(nameof(actions));
        Duration = 0.01f;
        foreach (var a in actions) Duration = Math.Max(Duration, a.Duration);
    }

    public static Parallel Create(params ActionBase[] actions) => new(actions);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        foreach (var a in _actions) a.StartWithTarget(target);
    }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive)
        {
            Done = true;
            return dt;
        }
        Elapsed += dt;
        if (Duration <= Elapsed) Done = true;
        foreach (var a in _actions) a.Step(dt);
        return Elapsed - Duration;
    }

    public override void reset()
    {
        base.reset();
        foreach (var a in _actions) a.reset();
    }
}

/// <summary>Runs an action a number of times; a negative count runs it until stopped, 0 finishes at once.</summary>
public class Repeat : ActionInterval
{
    protected readonly ActionBase _action;
    protected int _repeat;

    public Repeat(ActionBase action, int repeat)
    {
        _action = action;
        _repeat = repeat;
    }

    public static Repeat Create(ActionBase action, int repeat) => new(action, repeat);

    public int times => _repeat;

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _action.StartWithTarget(target);
    }

    public override float Step(float dt)
    {
        if (Done) return dt;
        if (!TargetAlive || _repeat == 0)
        {
            Done = true;
            return dt;
        }
        var left = _action.Step(dt);
        if (!_action.Done) return left;
        if (_repeat > 0) _repeat--;
        if (_repeat != 0)
        {
            // The next run starts from zero in the next frame; this frame's leftover is not given to it.
            _action.reset();
            _action.StartWithTarget(_target);
        }
        else Done = true;
        return left;
    }

    /// <summary>The remaining count is not restored.</summary>
    public override void reset()
    {
        base.reset();
        _action.reset();
    }
}

public class DelayTime : ActionInterval
{
    public DelayTime(float duration) => Duration = duration;

    public static DelayTime Create(float duration) => new(duration);
}

/// <summary>Sets the target's own active flag.</summary>
public class Active : ActionInstant
{
    protected readonly bool _active;

    public Active(bool active) => _active = active;

    public static Active Create(bool active) => new(active);

    protected override void Execute() => _target!.SetActive(_active);
}

/// <summary>Flips the target's own active flag.</summary>
public class ActiveToggle : ActionInstant
{
    public static ActiveToggle Create() => new();

    protected override void Execute() => _target!.SetActive(!_target.ActiveSelf);
}

public class CallFunc : ActionInstant
{
    protected readonly DelegateCallFunc? _func;

    public CallFunc(DelegateCallFunc? func) => _func = func;

    public static CallFunc Create(DelegateCallFunc? func) => new(func);

    protected override void Execute() => _func?.Invoke();
}

/// <summary>Stops every action of the target, this one's owners included, and destroys the target.</summary>
public class RemoveSelf : ActionInstant
{
    protected readonly bool _imm;

    public RemoveSelf(bool imm) => _imm = imm;

    public static RemoveSelf Create(bool imm) => new(imm);

    protected override void Execute()
    {
        var target = _target!;
        target.StopAllActions();
        if (_imm) target.Host.DestroyImmediate(target);
        else target.Host.Destroy(target);
    }
}
