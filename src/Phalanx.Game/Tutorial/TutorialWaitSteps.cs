/*
 * Holds the steps that wait for something before they run their chain. The Tutorial_EventTrigger
 * family listens to a battle or interface event from OnStart to OnDestroyed, and its Handle
 * methods decide which payload leads to OnExcute. StaticTrigger polls the legions each frame
 * instead. DelayTimeTrigger is the one that overrides OnExcute: its parent starts it, and Tick
 * runs the next steps later. The others wait on their own, and being executed by a parent runs
 * them at once, without their cue.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// A wait step that listens to one battle cue from the first frame its object is active until it is destroyed.
/// </summary>
public abstract class Tutorial_EventTrigger<T> : Tutorial_Trigger
{
    private Action<T>? handler;
    /// <summary>
    /// Remembers the event actually subscribed to, because ListenTo may look it up by name and need
    /// not give the same answer at destruction.
    /// </summary>
    private ValueEvent<T>? listened;

    /// <summary>The cue; null listens to nothing.</summary>
    protected abstract ValueEvent<T>? ListenTo { get; }

    protected override void OnStart()
    {
        listened = ListenTo;
        handler = OnEvent;
        listened?.Listen(handler);
    }

    protected override void OnDestroyed()
    {
        // The handler is still null if the object is destroyed before OnStart ran, and then there
        // is nothing to remove. Otherwise the subscription must end here, or the event would keep
        // calling a destroyed step.
        if (handler != null) listened?.Unlisten(handler);
        handler = null;
        listened = null;
    }

    private void OnEvent(T arg)
    {
        // Stops finished steps before Handle, so their counters stand still as well.
        if (mExcuted && !Repeat) return;
        Handle(arg);
    }

    protected abstract void Handle(T arg);
}

/// <summary>Counts cues whose payload is the step's refresh id.</summary>
public abstract class Tutorial_CountTrigger : Tutorial_EventTrigger<int>
{
    public int RefreshID;
    public int TotalNum = 3;
    /// <summary>
    /// Not reset after firing. With TotalNum 3 the step fires on the third matching cue; with
    /// Repeat set it fires again on the fourth, the fifth and so on, not on every third.
    /// </summary>
    public int mTotal;

    protected override void Handle(int id)
    {
        if (id != RefreshID) return;
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(Fired());
    }

    protected virtual object[] Fired() => Array.Empty<object>();
}

public class SoliderRecuritTrigger : Tutorial_CountTrigger
{
    protected override ValueEvent<int> ListenTo => GameEvents.TutorialRecurited;
}

public class ChestRecuritTrigger : Tutorial_CountTrigger
{
    protected override ValueEvent<int> ListenTo => GameEvents.TutorialChestRecurited;
    /// <summary>
    /// Passes the refresh id on. As that is an int and not a position, steps that look for a
    /// position fall back to their own place.
    /// </summary>
    protected override object[] Fired() => new object[] { RefreshID };
}

public class KongtouRecuritTrigger : Tutorial_CountTrigger
{
    /// <summary>
    /// Replaces the base default of 3. An authored TotalNum still wins, because fields are filled
    /// after construction.
    /// </summary>
    public KongtouRecuritTrigger() => TotalNum = 1;
    protected override ValueEvent<int> ListenTo => GameEvents.OnBuffRecurit;
}

public class AIDeadTrigger : Tutorial_EventTrigger<Vector3>
{
    public int TotalNum = 1;
    public int mTotal;

    protected override ValueEvent<Vector3> ListenTo => GameEvents.TutorialAiDead;

    /// <summary>
    /// Each death cue counts. The place of the last one is passed on, so a chest or crate step
    /// further down the chain can drop there.
    /// </summary>
    protected override void Handle(Vector3 at)
    {
        mTotal++;
        if (mTotal >= TotalNum) OnExcute(new object[] { at });
    }
}

public class PlayerAttackTrigger : Tutorial_EventTrigger<int>
{
    public int TeamID;
    public int TargetTeamID;

    protected override ValueEvent<int> ListenTo => GameEvents.TutorialLegionAttack;

    protected override void Handle(int team) => OnExcute(Array.Empty<object>());
}

public class PlayerMoveTrigger : Tutorial_EventTrigger<JoysticState>
{
    public int TeamID;
    public JoysticState MoveState = JoysticState.Move;

    protected override ValueEvent<JoysticState> ListenTo => GameEvents.TutorialLegionMove;

    protected override void Handle(JoysticState s)
    {
        if (s == MoveState) OnExcute(Array.Empty<object>());
    }
}

public class Tutorial_UIEventCallback : Tutorial_EventTrigger<int>
{
    public int EventID;
    public string EventName = "";

    // Maps may only name events that carry an id (checked when the map is read).
    protected override ValueEvent<int>? ListenTo => GameEvents.Find(EventName) as ValueEvent<int>;

    protected override void Handle(int id)
    {
        // Other ids on the same event are ignored, so several of these steps can share one event
        // and each wait for its own id.
        if (id == EventID) OnExcute(Array.Empty<object>());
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
    /// <summary>
    /// Remembers for each team whether it was last noted inside the area, which turns a state
    /// polled every frame into a single entry or exit.
    /// </summary>
    public readonly Dictionary<int, bool> mEnterDic = new();
    public BoxCollider? mCollider;
    /// <summary>
    /// World-space corners of the collider's lower face, taken once in OnStart. The box therefore
    /// stays where it was if the object moves later, while the circle follows the object.
    /// </summary>
    public Vector3[] vertices = new Vector3[4];

    protected override void OnStart()
    {
        mCollider = GetComponent<BoxCollider>();
        if (mCollider == null) return;
        // As a trigger volume the collider does not block movement.
        mCollider.IsTrigger = true;
        var c = mCollider.Center;
        var s = mCollider.Size;
        var t = Transform;
        // The corners go round the rectangle in order, so they form an outline and not a crossed
        // shape. With center 0 and size (4, 2, 6), the first is (2, -1, 3) and the second (-2, -1,
        // 3) before the transform.
        vertices[0] = t.TransformPoint(c + new Vector3(s.X, -s.Y, s.Z) / 2f);
        vertices[1] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, s.Z) / 2f);
        vertices[2] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, -s.Z) / 2f);
        vertices[3] = t.TransformPoint(c + new Vector3(s.X, -s.Y, -s.Z) / 2f);
    }

    /// <summary>
    /// Height is ignored in both shapes. The circle's edge is outside, so Radius 0 contains
    /// nothing, and a box without a collider contains nothing either.
    /// </summary>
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
                // Loops over a copy, because the chain run inside may add a legion, as
                // Tutorial_RefreshHero does, and changing a list while enumerating it throws.
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID || !Inside(l.Transform.Position)) continue;
                    // This mode does not clear the mark, so the team's entry fires once, and a
                    // second legion of that team does not fire it again.
                    if (mEnterDic.TryGetValue(l.Team, out var was) && was) continue;
                    OnExcute(Array.Empty<object>());
                    mEnterDic[l.Team] = true;
                }
                break;
            case TriggerTYPE.TargetOutCircle_ByTeamID:
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID) continue;
                    // Leaving counts only after a legion of the team was seen inside: outside,
                    // inside, outside fires on the third check, while starting outside does not.
                    // Clearing the mark afterwards means a repeating step needs a new entry first.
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
                // A team without a legion does not count as dead. With Repeat set this fires on
                // every frame for as long as the legion stays dead.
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

    /// <summary>
    /// Only starts the delay, so the parent goes on with its other next steps at once. Later calls
    /// neither restart the delay nor run it again, whatever Repeat says, and the arguments are not
    /// kept.
    /// </summary>
    public override void OnExcute(object[] args)
    {
        if (!mExcuted) mExcuted = true;
    }

    protected override void Tick()
    {
        if (!mExcuted || mNextExcuted) return;
        // Unscaled time lets the delay run out while Tutorial_IsPauseGame holds the time scale at
        // 0, so a chain can stop time and release it after a pause.
        CurTime += Host.Clock.UnscaledDeltaTime;
        if (CurTime < DelayTime) return;
        // Set before the next steps run, so they are not started again on the next frame if one of
        // them throws.
        mNextExcuted = true;
        if (NextTrigger.Count == 0) OnInit();
        // The next steps get no arguments, so those that look for a position use their own place.
        var empty = Array.Empty<object>();
        for (int i = 0; i < NextTrigger.Count; i++)
        {
            var next = NextTrigger[i];
            if (next != null && !next.IsDestroyed) next.OnExcute(empty);
        }
    }
}
