using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// A wait step that listens to one battle cue from the first frame its object is active until it is destroyed.
/// </summary>
public abstract class Tutorial_EventTrigger : Tutorial_Trigger
{
    private Action<object?>? handler;

    protected abstract string ListenTo { get; }

    protected override void OnStart()
    {
        handler = OnEvent;
        EventHelper.Inst.Add(ListenTo, handler);
    }

    protected override void OnDestroyed()
    {
        if (handler != null) EventHelper.Inst.Remove(ListenTo, handler);
        handler = null;
    }

    private void OnEvent(object? arg)
    {
        if (mExcuted && !Repeat) return;
        Handle(arg);
    }

    protected abstract void Handle(object? arg);
}

/// <summary>Counts cues whose int payload is the step's refresh id.</summary>
public abstract class Tutorial_CountTrigger : Tutorial_EventTrigger
{
    public int RefreshID;
    public int TotalNum = 3;
    public int mTotal;

    protected override void Handle(object? arg)
    {
        if (arg is not int id || id != RefreshID) return;
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(Fired());
    }

    protected virtual object[] Fired() => Array.Empty<object>();
}

public class SoliderRecuritTrigger : Tutorial_CountTrigger
{
    protected override string ListenTo => "TUTORIAL_RECURITED";
}

public class ChestRecuritTrigger : Tutorial_CountTrigger
{
    protected override string ListenTo => "TUTORIAL_CHEST_RECURITED";
    protected override object[] Fired() => new object[] { RefreshID };
}

public class KongtouRecuritTrigger : Tutorial_CountTrigger
{
    public KongtouRecuritTrigger() => TotalNum = 1;
    protected override string ListenTo => "ON_BUFF_RECURIT";
}

public class AIDeadTrigger : Tutorial_EventTrigger
{
    public int TotalNum = 1;
    public int mTotal;

    protected override string ListenTo => "TUTORIAL_AI_DEAD";

    protected override void Handle(object? arg)
    {
        if (arg is not Vector3 at) return;
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(new object[] { at });
    }
}

public class PlayerAttackTrigger : Tutorial_EventTrigger
{
    public int TeamID;
    public int TargetTeamID;

    protected override string ListenTo => "TUTORIAL_LEGION_ATTACK";

    protected override void Handle(object? arg)
    {
        if (arg is int) OnExcute(Array.Empty<object>());
    }
}

public class PlayerMoveTrigger : Tutorial_EventTrigger
{
    public int TeamID;
    public JoysticState MoveState = JoysticState.Move;

    protected override string ListenTo => "TUTORIAL_LEGION_MOVE";

    protected override void Handle(object? arg)
    {
        if (arg is JoysticState s && s == MoveState) OnExcute(Array.Empty<object>());
    }
}

public class Tutorial_UIEventCallback : Tutorial_EventTrigger
{
    public int EventID;
    public string EventName = "";

    protected override string ListenTo => EventName;

    protected override void Handle(object? arg)
    {
        if (arg is int id && id == EventID) OnExcute(Array.Empty<object>());
    }
}

public enum TriggerTYPE { TargetInCircle_ByTeamID = 0, TargetOutCircle_ByTeamID = 1, UnitDead_ByTeamID = 2 }
public enum TriggerBoxTP { CIRCLE = 0, BOX2D = 1 }

/// <summary>Fires on a legion entering or leaving an area, or on a team's legion being dead; polled each frame.</summary>
public class StaticTrigger : Tutorial_Trigger
{
    public TriggerTYPE TP = TriggerTYPE.TargetInCircle_ByTeamID;
    public TriggerBoxTP BOXTP = TriggerBoxTP.CIRCLE;
    public float Radius;
    public int TeamID;
    public readonly Dictionary<int, bool> mEnterDic = new();
    public BoxCollider? mCollider;
    public Vector3[] vertices = new Vector3[4];

    protected override void OnStart()
    {
        mCollider = GetComponent<BoxCollider>();
        if (mCollider == null) return;
        mCollider.IsTrigger = true;
        var c = mCollider.Center;
        var s = mCollider.Size;
        var t = Transform;
        vertices[0] = t.TransformPoint(c + new Vector3(s.X, -s.Y, s.Z) / 2f);
        vertices[1] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, s.Z) / 2f);
        vertices[2] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, -s.Z) / 2f);
        vertices[3] = t.TransformPoint(c + new Vector3(s.X, -s.Y, -s.Z) / 2f);
    }

    private bool Inside(Vector3 p) => BOXTP == TriggerBoxTP.CIRCLE
        ? SceneTools.DistanceXZ(p, Transform.Position) < Radius
        : mCollider != null && !mCollider.IsDestroyed && SceneTools.ContainsPointXZ(vertices, p);

    protected override void Tick()
    {
        if (mExcuted && !Repeat) return;
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        switch (TP)
        {
            case TriggerTYPE.TargetInCircle_ByTeamID:
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID || !Inside(l.Transform.Position)) continue;
                    if (mEnterDic.TryGetValue(l.Team, out var was) && was) continue;
                    OnExcute(Array.Empty<object>());
                    mEnterDic[l.Team] = true;
                }
                break;
            case TriggerTYPE.TargetOutCircle_ByTeamID:
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID) continue;
                    if (Inside(l.Transform.Position)) mEnterDic[TeamID] = true;
                    else if (mEnterDic.TryGetValue(TeamID, out var was) && was)
                    {
                        OnExcute(Array.Empty<object>());
                        mEnterDic[TeamID] = false;
                    }
                }
                break;
            case TriggerTYPE.UnitDead_ByTeamID:
                var legion = bm.GetLegion(TeamID);
                if (legion != null && !legion.IsAlive()) OnExcute(Array.Empty<object>());
                break;
        }
    }
}

/// <summary>Executed by its parent, it starts a delay of unscaled seconds and then runs its next steps once.</summary>
public class DelayTimeTrigger : Tutorial_Trigger
{
    public float DelayTime = 3f;
    public float CurTime;
    public bool mNextExcuted;

    public override void OnExcute(object[] args)
    {
        if (!mExcuted) mExcuted = true;
    }

    protected override void Tick()
    {
        if (!mExcuted || mNextExcuted) return;
        CurTime += Host.Clock.UnscaledDeltaTime;
        if (CurTime < DelayTime) return;
        mNextExcuted = true;
        if (NextTrigger.Count == 0) OnInit();
        var empty = Array.Empty<object>();
        for (int i = 0; i < NextTrigger.Count; i++)
        {
            var next = NextTrigger[i];
            if (next != null && !next.IsDestroyed) next.OnExcute(empty);
        }
    }
}
