using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>
/// A scene-placed tutorial step: its own action, then its next steps depth first, all with the same
/// arguments. Without an authored list the next steps are the first step of each direct child.
/// </summary>
public class Tutorial_Trigger : Component, TutorialStep
{
    public bool Repeat;
    public List<Tutorial_Trigger> NextTrigger = new();
    public bool mExcuted;

    /// <summary>Names of authored next steps, resolved when the map has been built.</summary>
    internal List<string>? NextTriggerNames;

    protected override void OnWake() => OnInit();

    public void OnInit()
    {
        if (NextTrigger.Count != 0 || NextTriggerNames is { Count: > 0 }) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var step = t.GetChild(i).SceneObject.GetComponent<Tutorial_Trigger>();
            if (step != null) NextTrigger.Add(step);
        }
    }

    public virtual void OnExcute(object[] args)
    {
        if (mExcuted && !Repeat) return;
        OnExcuteLogic(args);
        if (NextTrigger.Count == 0) OnInit();
        for (int i = 0; i < NextTrigger.Count; i++)
        {
            var next = NextTrigger[i];
            if (next != null && !next.IsDestroyed) next.OnExcute(args);
        }
        mExcuted = true;
    }

    public virtual void OnExcuteLogic(object[] args) { }

    protected static BattleManager? Battle => BattleManager.GetSingleton();

    /// <summary>The chain's first argument as a position, or the fallback.</summary>
    protected static Vector3 PositionArg(object[] args, Vector3 fallback) =>
        args.Length > 0 && args[0] is Vector3 p ? p : fallback;
}
