using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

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
