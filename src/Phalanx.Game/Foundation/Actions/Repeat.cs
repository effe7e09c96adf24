using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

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
