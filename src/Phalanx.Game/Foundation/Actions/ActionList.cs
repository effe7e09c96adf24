using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>
/// A list of running actions stepped by whoever owns it, by the frame time it chooses. Actions started from
/// inside a step wait until the step is over and first move in the next one.
/// </summary>
public sealed class ActionList
{
    private readonly List<ActionBase> _actions = new();
    private readonly List<(SceneObject? Target, ActionBase Action)> _actionsNextAdd = new();
    private bool _inStep;

    public int Count => _actions.Count;

    public void Step(float dt)
    {
        _inStep = true;
        try
        {
            for (int i = 0; i < _actions.Count; i++) _actions[i].Step(dt);
        }
        finally
        {
            _inStep = false;
        }
        foreach (var (target, action) in _actionsNextAdd) Start(target, action);
        _actionsNextAdd.Clear();
        _actions.RemoveAll(static a => a.Done || a.GetTarget() == null || a.GetTarget()!.IsDestroyed);
    }

    public ActionBase Start(SceneObject? target, ActionBase action)
    {
        if (action.Done) return action;
        if (_inStep)
        {
            _actionsNextAdd.Add((target, action));
            return action;
        }
        _actions.Add(action);
        action.StartWithTarget(target);
        return action;
    }

    /// <summary>Marks the target's running actions done; queued starts are left alone. Halfway stays halfway.</summary>
    public void StopAll(SceneObject target)
    {
        foreach (var a in _actions) if (a.GetTarget() == target) a.Done = true;
    }

    public void StopAllByTagId(SceneObject target, int tagId)
    {
        foreach (var a in _actions) if (a.GetTarget() == target && a.TagId == tagId) a.Done = true;
    }

    public void StopAllByTagId(int tagId)
    {
        foreach (var a in _actions) if (a.TagId == tagId) a.Done = true;
    }
}
