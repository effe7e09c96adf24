using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>
/// Steps every running action once per frame by the game-logic frame time. Actions started from inside a
/// step wait until the step is over and first move in the next frame.
/// </summary>
public sealed class ActionManager : Component
{
    private static readonly HostSlot<ActionManager> instance = new();
    private readonly ActionList _actions = new();

    public bool Pause { get; set; }

    /// <summary>The runner; made on first use. It is not kept across scene loads: a new one is made when it went.</summary>
    public static ActionManager Instance
    {
        get
        {
            var run = HostContext.Current;
            var live = instance.In(run);
            if (IsLive(live, run)) return live!;
            var obj = SceneHost.Current.CreateObject("ActionManager");
            var made = obj.AddComponent<ActionManager>();
            instance.Set(run, made);
            return made;
        }
    }

    /// <summary>Running actions (for tests and tools).</summary>
    public int RunningCount => _actions.Count;

    private static bool IsLive(ActionManager? m, HostContext run) => m != null && !m.IsDestroyed && !m.SceneObject.IsDestroyed && m.Host.Context == run;

    protected override void OnWake()
    {
        if (!IsLive(instance.In(Host.Context), Host.Context)) instance.Set(Host.Context, this);
    }

    protected override void Tick()
    {
        if (!Pause) _actions.Step(CommonDefine.DeltaTime);
    }

    public ActionBase StartAction(SceneObject? target, ActionBase action) => _actions.Start(target, action);

    /// <summary>Marks the target's running actions done; queued starts are left alone. Halfway stays halfway.</summary>
    public void StopAllActions(SceneObject target) => _actions.StopAll(target);

    public void StopAllActionsByTagId(SceneObject target, int tagId) => _actions.StopAllByTagId(target, tagId);

    public void StopAllActionsByTagId(int tagId) => _actions.StopAllByTagId(tagId);
}
