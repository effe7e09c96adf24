/*
 * Holds the parts that the legion AI runs on: tuning data, triggers made by id, the machine and
 * its blackboard. AIDataScriptObj loads and checks the tuning, InitData copies it to the
 * blackboard, and LegionAI.InitFSM ties blackboard, states and machine together. On an update the
 * blackboard moves its timers first, then the current state's triggers may switch state, then the
 * state now current acts. States and triggers pass targets and timers to each other through
 * AImiddware, so the order of those three steps matters.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Game.Config;
using Phalanx.Game.DevTools;
using Phalanx.Game.Foundation.Pools;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Navigation;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Battle.Ai;

/// <summary>
/// None is what GetCurStateID reports before a state has been entered; no state carries it as its
/// id.
/// </summary>
public enum FSMStateID
{
    None = 0, Pursuit = 1, Attack = 2, Escape = 3, Wander = 4, Collection = 5,
    TutorialAttack = 6, TutorialPursuit = 7, TutorialIdle = 8,
}

public enum FSMTriggerID
{
    Wander = 0, Escape = 1, EscapeAtk = 2, EscapeExit = 3, Pursuit = 4, PursuitExit = 5, Attack = 6,
    AttackExit = 7, Collection = 8, CollectionExit = 9, Revenge = 10, TutorialPursuit = 11, TutorialAttack = 12,
}

/// <summary>The AI tuning record; the defaults serve a record the asset leaves empty.</summary>
public sealed class AIHeroData
{
    public float PursuitCoolFixTime { get; set; } = 5;
    public float PursuitStateFixTime { get; set; } = 5;
    public float ReadyAtkR { get; set; } = 13;
    public float AtkFPW { get; set; }
    public float CollectStateFixTime { get; set; } = 2;
    public float CollectionJudgeR { get; set; } = 12;
    public float SubAtkFixTime { get; set; } = 2;
    public int MinGroupNum { get; set; } = 3;
    public float EscapeFPW { get; set; } = 1;
    public float EscapeCoolFixtime { get; set; } = 10;
    public float EscapeStaetFixTime { get; set; } = 10;
}

/// <summary>The data asset "AssetsData/AIData": the tuning of every computer legion, read once per run.</summary>
public sealed class AIDataScriptObj
{
    public const string AssetName = "AssetsData/AIData";

    public AIHeroData HeroData { get; set; } = new();

    private static readonly Phalanx.Host.Scene.HostSlot<AIDataScriptObj> instance = new();

    /// <summary>
    /// The first read loads the asset and stores the result in the slot; while the slot holds a
    /// value, later reads return it.
    /// </summary>
    public static AIDataScriptObj Instance
    {
        get
        {
            if (instance.Value is { } loaded) return loaded;
            var asset = ResourceStore.Current.Load(AssetName);
            // A missing asset plays with the class defaults; a damaged one is a content error worth stopping for.
            var made = asset == null ? new AIDataScriptObj() : Parse(asset.Text, AssetName);
            instance.Value = made;
            return made;
        }
        set => instance.Value = value;
    }

    /// <summary>
    /// A misspelt or wrongly cased field name fails the load instead of leaving a default in place
    /// unnoticed; comments in the asset are skipped.
    /// </summary>
    private static readonly JsonSerializerOptions StrictJson = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks the record; negative times or radii would freeze or invert the machine.</summary>
    public static AIDataScriptObj Parse(string json, string where)
    {
        AIDataScriptObj? obj;
        try
        {
            obj = JsonSerializer.Deserialize<AIDataScriptObj>(json, StrictJson);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: {e.Message}");
        }
        // The JSON text null deserializes to a null object without an exception, so it needs a
        // check of its own; a null HeroData instead falls back to the defaults.
        if (obj == null) throw new InvalidDataException($"{where}: the asset is empty");
        obj.HeroData ??= new AIHeroData();
        var d = obj.HeroData;
        void Need(bool ok, string field)
        {
            if (!ok) throw new InvalidDataException($"{where}: HeroData.{field} must be a number of 0 or more");
        }
        Need(d.PursuitCoolFixTime >= 0, nameof(d.PursuitCoolFixTime));
        Need(d.PursuitStateFixTime >= 0, nameof(d.PursuitStateFixTime));
        Need(d.ReadyAtkR >= 0, nameof(d.ReadyAtkR));
        Need(d.CollectStateFixTime >= 0, nameof(d.CollectStateFixTime));
        Need(d.CollectionJudgeR >= 0, nameof(d.CollectionJudgeR));
        Need(d.SubAtkFixTime >= 0, nameof(d.SubAtkFixTime));
        Need(d.MinGroupNum >= 0, nameof(d.MinGroupNum));
        Need(d.EscapeCoolFixtime >= 0, nameof(d.EscapeCoolFixtime));
        Need(d.EscapeStaetFixTime >= 0, nameof(d.EscapeStaetFixTime));
        // The two fight margins may be negative but must be finite. With AtkFPW at -0.5 a legion
        // of fight 50 still pursues one of 100, since 50 / 100 - 1 = -0.5.
        Need(float.IsFinite(d.AtkFPW), nameof(d.AtkFPW));
        Need(float.IsFinite(d.EscapeFPW), nameof(d.EscapeFPW));
        return obj;
    }
}

/// <summary>A remembered hit on the legion: who, and for how much longer.</summary>
public sealed class AISubAtkData : ICatchObj
{
    public BattleLegion? Legion;
    public float Time;
    /// <summary>
    /// Both hooks blank the record so that a reused entry starts without the legion or time of an
    /// earlier hit.
    /// </summary>
    public void OnInit() { Legion = null; Time = 0f; }
    public void OnCatched() { Legion = null; Time = 0f; }
}

public abstract class FSMTrigger : IFsmTrigger<FSM, FSMTriggerID>
{
    public FSMTriggerID TriggerID;
    /// <summary>
    /// Init runs inside the base constructor, before the body of a derived constructor, so an
    /// override may rely on field initializers but not on anything such a body sets.
    /// </summary>
    protected FSMTrigger() => Init();
    FSMTriggerID IFsmTrigger<FSM, FSMTriggerID>.Id => TriggerID;
    public abstract void Init();
    public abstract bool HandleTrigger(FSM fsm);
}

public abstract class FSMState : FsmStateCore<FSM, FSMTrigger, FSMStateID, FSMTriggerID>
{
    public virtual void OnDebugger(FSM fsm) { }
    protected override FSMTrigger? CreateTrigger(FSMTriggerID id) => FSMTriggerRegistry.Create(id);
}

/// <summary>Trigger objects by id, following the naming rule id name + "Trigger".</summary>
public static class FSMTriggerRegistry
{
    /// <summary>
    /// Builds a new trigger per call, so states do not share trigger objects. A new trigger id
    /// needs a line here, or AddMap logs an error and the edge cannot fire.
    /// </summary>
    private static readonly Dictionary<FSMTriggerID, Func<FSMTrigger>> Makers = new()
    {
        [FSMTriggerID.Escape] = () => new EscapeTrigger(),
        [FSMTriggerID.EscapeAtk] = () => new EscapeAtkTrigger(),
        [FSMTriggerID.EscapeExit] = () => new EscapeExitTrigger(),
        [FSMTriggerID.Pursuit] = () => new PursuitTrigger(),
        [FSMTriggerID.PursuitExit] = () => new PursuitExitTrigger(),
        [FSMTriggerID.Attack] = () => new AttackTrigger(),
        [FSMTriggerID.AttackExit] = () => new AttackExitTrigger(),
        [FSMTriggerID.Collection] = () => new CollectionTrigger(),
        [FSMTriggerID.CollectionExit] = () => new CollectionExitTrigger(),
        [FSMTriggerID.Revenge] = () => new RevengeTrigger(),
        [FSMTriggerID.TutorialPursuit] = () => new TutorialPursuitTrigger(),
        [FSMTriggerID.TutorialAttack] = () => new TutorialAttackTrigger(),
    };

    public static FSMTrigger? Create(FSMTriggerID id) => Makers.TryGetValue(id, out var make) ? make() : null;
}

public sealed class FSM : FsmMachineCore<FSM, FSMState, FSMStateID>
{
    public LegionAI AI = null!;
    public AImiddware AImdw = null!;

    /// <summary>
    /// The blackboard needs the machine in its constructor, so the two are linked in a second step,
    /// which must come before the default state is entered and before OnUpdate.
    /// </summary>
    public void OnInit(LegionAI ai, AImiddware mdw)
    {
        AI = ai;
        AImdw = mdw;
    }

    public void OnUpdate()
    {
        // Timers move before the triggers read them, so a pursuit that runs out of time can end in
        // the same frame. At most one edge is taken per update, and the state it leads to already
        // gets its OnUpdate here.
        AImdw.OnUpdate(this);
        mCurState?.Reason(this);
        mCurState?.OnUpdate(this);
    }

    /// <summary>
    /// Wander stands for the default state, which InitDefaultState has stored; other ids are
    /// searched in the state list, and an id that is not found leaves the current state in place.
    /// </summary>
    public override void ChangeState(FSMStateID nextStateID) =>
        Enter(nextStateID == FSMStateID.Wander ? mDefaultState : Find(nextStateID));

    public FSMStateID GetCurStateID() => mCurState?.StateID ?? FSMStateID.None;

    public void OnDebugger()
    {
        if (mCurState != null && CommondUI.AIDebug) mCurState.OnDebugger(this);
    }
}

/// <summary>The AI tuning values a legion's and a soldier's blackboard both carry.</summary>
public abstract class AiTuningBlackboard
{
    public float PursuitCoolFixTime = 5, PursuitStateFixTime = 5, ReadyAtkR = 13, AtkFPW, CollectStateFixTime = 2,
        CollectionJudgeR = 12, SubAtkFixTime = 2, EscapeFPW = 1, EscapeCoolFixtime = 10, EscapeStaetFixTime = 10;
    public int MinGroupNum = 3;

    public void InitData(AIHeroData d)
    {
        PursuitCoolFixTime = d.PursuitCoolFixTime;
        PursuitStateFixTime = d.PursuitStateFixTime;
        ReadyAtkR = d.ReadyAtkR;
        AtkFPW = d.AtkFPW;
        CollectStateFixTime = d.CollectStateFixTime;
        // Stored squared, unlike ReadyAtkR: 12 in the record becomes 144 here, and IsSoliderInArea
        // passes that square on as it is.
        CollectionJudgeR = d.CollectionJudgeR * d.CollectionJudgeR;
        SubAtkFixTime = d.SubAtkFixTime;
        MinGroupNum = d.MinGroupNum;
        EscapeFPW = d.EscapeFPW;
        EscapeCoolFixtime = d.EscapeCoolFixtime;
        EscapeStaetFixTime = d.EscapeStaetFixTime;
    }
}

/// <summary>The blackboard of one legion's machine.</summary>
public sealed class AImiddware : AiTuningBlackboard
{

    /// <summary>
    /// Cool times count down and mean ready at 0 or below; state times count up. They start at 0,
    /// so a fresh legion may pursue or flee without waiting.
    /// </summary>
    public float PursuitCoolTime, PursuitStateTime, EscapeCoolTime, EscapeStateTime, CollectStateTime;

    public BattleLegion? MTarget1;
    public BattleActor? MTarget2;
    public readonly List<AISubAtkData> AttackerList = new();
    public readonly NewObjPool<AISubAtkData> AttackListCache = new();
    public FSM mFsm;

    public AImiddware(FSM fsm) => mFsm = fsm;

    /// <summary>
    /// The radius grows by a tenth per circle index: 13 at index 2 gives 13 * 1.2 = 15.6. Without a
    /// legion the index counts as 1.
    /// </summary>
    public float RealReadyAtkR => ReadyAtkR * (1f + 0.1f * (mFsm.AI?.mSelf?.CircleIdx ?? 1));

    public void EnterPursuitState() { }

    public void EnterPursuiCoolState()
    {
        PursuitStateTime = 0f;
        PursuitCoolTime = PursuitCoolFixTime;
    }

    public void EnterSeekState() => CollectStateTime = 0f;

    /// <summary>
    /// The cool-down is loaded on entry, but OnUpdate holds it still during the escape. With the
    /// defaults a legion flees for 10 seconds and then cannot flee again for another 10.
    /// </summary>
    public void EnterEscapeState()
    {
        EscapeStateTime = 0f;
        EscapeCoolTime = EscapeCoolFixtime;
    }

    /// <summary>
    /// Keeps the remembered target while it is valid, so the legion does not hop between
    /// neighbours. One that is lost gives null for this call, and a new search waits for the next
    /// call.
    /// </summary>
    public BattleLegion? UpdateSawTarget(BattleLegion aLegion)
    {
        if (MTarget1 != null)
        {
            if (!MTarget1.Exists || !MTarget1.CanBeAttack() || MTarget1.Team == aLegion.Team
                || Vector3.Distance(MTarget1.Transform.Position, aLegion.Transform.Position) > RealReadyAtkR)
            {
                MTarget1 = null;
                return null;
            }
            return MTarget1;
        }
        var found = BattleManager.GetSingleton()?.GetLegionInRengae(aLegion, RealReadyAtkR);
        if (found != null) MTarget1 = found;
        return found;
    }

    public bool UpdateTargetInArea(Vector3 aPos, int aTeam, float aR, List<BattleLegion> aList)
    {
        var bm = BattleManager.GetSingleton();
        if (bm == null) { aList.Clear(); return false; }
        return bm.GetAlllyLegionInRange(aPos, aTeam, aR, aList);
    }

    public bool IsInSubAttack()
    {
        // Refresh without ageing: several triggers may ask this in one frame, and the remaining
        // times must drop once per frame.
        UpdateSubAtkData(true);
        return AttackerList.Count > 0;
    }

    public void UpdateSubAtkData(bool aOnlyRefresh)
    {
        var dt = CommonDefine.DeltaTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. An entry
        // leaves the list before it goes to the pool, so that no reused record is still listed.
        for (int i = AttackerList.Count - 1; i >= 0; i--)
        {
            var e = AttackerList[i];
            if (e.Time <= 0f || e.Legion == null || !e.Legion.Exists || !e.Legion.IsAlive())
            {
                AttackerList.RemoveAt(i);
                AttackListCache.Restore(e);
                continue;
            }
            if (!aOnlyRefresh) e.Time -= dt;
        }
    }

    public void SubAtk(BattleLegion aLegion)
    {
        // One entry per attacker: a repeated hit renews its time and keeps its place, so with the
        // default of 2 seconds an attacker is forgotten about 2 seconds after its last hit.
        foreach (var e in AttackerList)
        {
            if (e.Legion != aLegion) continue;
            e.Time = SubAtkFixTime;
            return;
        }
        var n = AttackListCache.GetObj();
        n.Legion = aLegion;
        n.Time = SubAtkFixTime;
        AttackerList.Add(n);
    }

    public BattleActor? IsSoliderInArea(BattleLegion aLegion)
    {
        var bm = BattleManager.GetSingleton();
        var u = bm?.GetCatchAbleUnitInRange(aLegion.Transform.Position, CommonData.Instance.UNATK_TEAM, CollectionJudgeR);
        return u as BattleActor;
    }

    public void OnUpdate(FSM fsm)
    {
        var dt = CommonDefine.DeltaTime;
        var cur = fsm.GetCurStateID();
        UpdateSubAtkData(false);
        if (cur != FSMStateID.Escape) EscapeCoolTime -= dt;
        if (cur != FSMStateID.Pursuit) PursuitCoolTime -= dt;
        if (cur == FSMStateID.Escape) EscapeStateTime += dt;
        if (cur == FSMStateID.Collection) CollectStateTime += dt;
        if (cur == FSMStateID.Pursuit)
        {
            // PursuitStateTime is zeroed by EnterPursuiCoolState and not on entry, so pursuits add
            // up: 3 seconds and later 2 reach the default limit of 5. The cool-down then lets
            // PursuitExitTrigger fire, and it starts to run down once the state is no longer
            // Pursuit.
            PursuitStateTime += dt;
            if (PursuitStateTime >= PursuitStateFixTime) EnterPursuiCoolState();
        }
    }

    /// <summary>
    /// Flattens the point to height 1 before sampling; if nothing is found that flattened point is
    /// returned, so callers get a position either way.
    /// </summary>
    public static Vector3 SampleOnNavPos(Vector3 pos)
    {
        var p = new Vector3(pos.X, 1f, pos.Z);
        return NavWorld.Current.SamplePosition(p, out var hit, 10000f) ? hit.Position : p;
    }

    /// <summary>x over y as the machine compares fights: x / y − 1 in double precision.</summary>
    public static double Ratio(int x, int y) => (double)x / y - 1.0;
}

/// <summary>Steers one computer legion through its state machine.</summary>
public sealed class LegionAI
{
    public FSM fsm = null!;
    public BattleLegion mSelf = null!;

    public void Initialize(BattleLegion legion)
    {
        mSelf = legion;
        InitFSM();
    }

    /// <summary>
    /// Calling this again starts from a new machine and blackboard, so targets, timers and
    /// remembered attackers are lost.
    /// </summary>
    public void InitFSM()
    {
        fsm = new FSM();
        FSMStateID defaultId;
        if (TutorialManager.GetSingleton().IsInBattleTutorial)
        {
            var idle = new TutorialIdleState();
            idle.AddMap(FSMTriggerID.TutorialPursuit, FSMStateID.TutorialPursuit);
            var pursuit = new TutorialPursuitState();
            pursuit.AddMap(FSMTriggerID.TutorialAttack, FSMStateID.TutorialAttack);
            var attack = new TutorialAttackState();
            attack.AddMap(FSMTriggerID.TutorialPursuit, FSMStateID.TutorialPursuit);
            fsm.AddState(idle);
            fsm.AddState(pursuit);
            fsm.AddState(attack);
            defaultId = FSMStateID.TutorialIdle;
        }
        else
        {
            var wander = new WanderState();
            wander.AddMap(FSMTriggerID.Collection, FSMStateID.Collection);
            wander.AddMap(FSMTriggerID.Revenge, FSMStateID.Pursuit);
            wander.AddMap(FSMTriggerID.Escape, FSMStateID.Escape);
            wander.AddMap(FSMTriggerID.Pursuit, FSMStateID.Pursuit);
            var collection = new CollectionState();
            collection.AddMap(FSMTriggerID.Escape, FSMStateID.Escape);
            collection.AddMap(FSMTriggerID.Pursuit, FSMStateID.Pursuit);
            collection.AddMap(FSMTriggerID.Revenge, FSMStateID.Pursuit);
            collection.AddMap(FSMTriggerID.CollectionExit, FSMStateID.Wander);
            var attack = new AttackState();
            // Escape is tried first, then pursuit of a target that has left range, and AttackExit
            // last, so a chase worth making is not cut short by a return to wandering.
            attack.AddMap(FSMTriggerID.EscapeAtk, FSMStateID.Escape);
            attack.AddMap(FSMTriggerID.Pursuit, FSMStateID.Pursuit);
            attack.AddMap(FSMTriggerID.AttackExit, FSMStateID.Wander);
            var pursuit = new PursuitState();
            pursuit.AddMap(FSMTriggerID.EscapeAtk, FSMStateID.Escape);
            pursuit.AddMap(FSMTriggerID.Attack, FSMStateID.Attack);
            pursuit.AddMap(FSMTriggerID.PursuitExit, FSMStateID.Wander);
            pursuit.AddMap(FSMTriggerID.Revenge, FSMStateID.Pursuit);
            var escape = new EscapeState();
            escape.AddMap(FSMTriggerID.EscapeExit, FSMStateID.Wander);
            fsm.AddState(wander);
            fsm.AddState(collection);
            fsm.AddState(attack);
            fsm.AddState(pursuit);
            fsm.AddState(escape);
            defaultId = FSMStateID.Wander;
        }
        var mdw = new AImiddware(fsm);
        mdw.InitData(AIDataScriptObj.Instance.HeroData);
        fsm.OnInit(this, mdw);
        fsm.mDefaultStateID = defaultId;
        fsm.InitDefaultState();
    }

    public void Update()
    {
        var self = mSelf;
        if (self == null || !self.Exists || fsm == null || !self.IsAlive()) return;
        var vel = self.GetNavagentVelocity();
        var v = Geometry.NormalizeOrZero(vel);
        // mMoveDir is written here and left alone in the other branch, which is how the arrow
        // keeps its last heading while the legion stands.
        if (self.IsNavgation() && v != Vector3.Zero)
        {
            self.mMoveDir = v;
            self.UpdateArrowByHeroUI(v, 1);
            self.UpdateQZMoveState(v, true);
            self.SetState(LegionMoveState.MOVE);
        }
        else
        {
            self.UpdateArrowByHeroUI(self.mMoveDir, 2);
            self.UpdateQZMoveState(v, false);
            self.SetState(LegionMoveState.STOP);
        }
        fsm.OnUpdate();
    }

    public void SubAtk(DamageData aDamage)
    {
        if (fsm == null) return;
        // A blast hurts its shooter's own side too; a legion caught in its own blast is not being attacked, and
        // remembering itself would send it to take revenge on itself.
        if (aDamage.Source is BattleActor a && a.Legion != null && a.Legion != mSelf) fsm.AImdw.SubAtk(a.Legion);
    }

    public void OnDebugger() => fsm?.OnDebugger();
}
