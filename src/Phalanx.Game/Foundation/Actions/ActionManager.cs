using Phalanx.Game.Foundation;
using Phalanx.Host.Scene;

namespace TweenAction;

/// <summary>
/// Steps every running action once per frame by the game-logic frame time. Actions started from inside a
/// step wait until the step is over and first move in the next frame.
/// </summary>
public sealed class ActionManager : Component
{
    private static ActionManager? instance;
    private readonly List<ActionBase> _actions = new();
    private readonly List<(SceneObject? Target, ActionBase Action)> _actionsNextAdd = new();
    private bool _inStep;

    static ActionManager() => SingletonSlots.Register(static () => instance = null);

    public bool Pause { get; set; }

    /// <summary>The runner; made on first use. It is not kept across scene loads: a new one is made when it went.</summary>
    public static ActionManager Instance
    {
        get
        {
            if (!IsLive(instance))
            {
                var obj = SceneHost.Current.CreateObject("ActionManager");
                instance = obj.AddComponent<ActionManager>();
            }
            return instance!;
        }
    }

    /// <summary>Running actions (for tests and tools).</summary>
    public int RunningCount => _actions.Count;

    private static bool IsLive(ActionManager? m) => m != null && !m.IsDestroyed && !m.SceneObject.IsDestroyed && SceneHost.HasCurrent && m.Host == SceneHost.Current;

    protected override void OnWake()
    {
        if (!IsLive(instance)) instance = this;
    }

    protected override void Tick()
    {
        if (Pause) return;
        _inStep = true;
        try
        {
            var dt = CommonDefine.DeltaTime;
            for (int i = 0; i < _actions.Count; i++) _actions[i].Step(dt);
        }
        finally
        {
            _inStep = false;
        }
        foreach (var (target, action) in _actionsNextAdd) StartAction(target, action);
        _actionsNextAdd.Clear();
        _actions.RemoveAll(static a => a.Done || a.GetTarget() == null || a.GetTarget()!.IsDestroyed);
    }

    public ActionBase StartAction(SceneObject? target, ActionBase action)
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
    public void StopAllActions(SceneObject target)
    {
        foreach (var a in _actions) if (a.GetTarget() == target) a.Done = true;
    }

    public void StopAllActionsByTagId(SceneObject target, int tagId)
    {
        foreach (var a in _actions) if (a.GetTarget() == target && a.TagId == tagId) a.Done = true;
    }

    public void StopAllActionsByTagId(int tagId)
    {
        foreach (var a in _actions) if (a.TagId == tagId) a.Done = true;
    }
}

/// <summary>The action front on scene objects.</summary>
public static class SceneObjectExt
{
    public static ActionBase RunAction(this SceneObject obj, ActionBase action) => ActionManager.Instance.StartAction(obj, action);

    public static void StopAllActions(this SceneObject obj) => ActionManager.Instance.StopAllActions(obj);

    public static void StopAllActionsByTagId(this SceneObject obj, int tagId) => ActionManager.Instance.StopAllActionsByTagId(obj, tagId);
}
