/*
 * Runs scripted tutorial chains and holds the steps that act on the battle.
 * Tutorial_RefreshMgr.TutorialStart executes its root steps in list order; each Tutorial_Trigger
 * does its own OnExcuteLogic and then executes its next steps with the same arguments. The action
 * steps override just OnExcuteLogic, so the run-once rule and the chaining stay in the base class.
 * Steps that need a battle, a character row or a pooled object do nothing when it is missing, and
 * the chain still goes on.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tutorial;

/// <summary>Something a tutorial chain can execute.</summary>
public interface TutorialStep
{
    void OnExcute(object[] args);
}

/// <summary>
/// A scene-placed tutorial step: its own action, then its next steps depth first, all with the same
/// arguments. Without an authored list the next steps are the first step of each direct child.
/// </summary>
public class Tutorial_Trigger : Component, TutorialStep
{
    public bool Repeat;
    /// <summary>
    /// Run in list order. It is filled by TutorialMapParts.Check from authored names, or by OnInit
    /// from the direct children.
    /// </summary>
    public List<Tutorial_Trigger> NextTrigger = new();
    /// <summary>
    /// Together with Repeat this decides whether the step may run again. DelayTimeTrigger also uses
    /// it as the sign that its delay has started.
    /// </summary>
    public bool mExcuted;

    /// <summary>Names of authored next steps, resolved when the map has been built.</summary>
    internal List<string>? NextTriggerNames;

    protected override void OnWake() => OnInit();

    public void OnInit()
    {
        // Makes repeated calls harmless: a filled list is not filled twice. Names still waiting to
        // be resolved also stop it, so children are not mixed into an authored list.
        if (NextTrigger.Count != 0 || NextTriggerNames is { Count: > 0 }) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Looks one level down only. A grandchild joins through its own parent's list, and a
            // child without a step is passed over together with everything beneath it.
            var step = t.GetChild(i).SceneObject.GetComponent<Tutorial_Trigger>();
            if (step != null) NextTrigger.Add(step);
        }
    }

    public virtual void OnExcute(object[] args)
    {
        if (mExcuted && !Repeat) return;
        OnExcuteLogic(args);
        // Gives a step whose list is still empty another chance to pick up children that were
        // added after it woke.
        if (NextTrigger.Count == 0) OnInit();
        for (int i = 0; i < NextTrigger.Count; i++)
        {
            var next = NextTrigger[i];
            // A next step may have been destroyed since the list was built, for example with its
            // object, and is then passed over.
            if (next != null && !next.IsDestroyed) next.OnExcute(args);
        }
        // Set last, so during the next steps this one does not yet count as run. The chain must
        // therefore be free of cycles, which Check ensures for maps.
        mExcuted = true;
    }

    public virtual void OnExcuteLogic(object[] args) { }

    /// <summary>
    /// Looked up on each use and may be null, so callers have to handle the case without a battle.
    /// </summary>
    protected static BattleManager? Battle => BattleManager.GetSingleton();

    /// <summary>The chain's first argument as a position, or the fallback.</summary>
    protected static Vector3 PositionArg(object[] args, Vector3 fallback) =>
        args.Length > 0 && args[0] is Vector3 p ? p : fallback;
}

/// <summary>The runner on a tutorial map's "TUTORIALMGR": its root steps, run in order when the battle starts.</summary>
public class Tutorial_RefreshMgr : Component, TutorialStep
{
    public List<Tutorial_Trigger> TutorialSteps = new();
    internal List<string>? TutorialStepNames;

    /// <summary>
    /// Both tests are needed to cover a destroyed component as well as a destroyed object.
    /// </summary>
    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    public virtual void TutorialStart() => OnExcute(Array.Empty<object>());

    public void OnExcute(object[] args)
    {
        for (int i = 0; i < TutorialSteps.Count; i++) TutorialSteps[i].OnExcute(args);
    }
}

/// <summary>Unit values authored on a step.</summary>
public sealed class TutorialUnitAttrb
{
    /// <summary>
    /// All start at 0, so a value the map leaves out reaches the unit as 0 and not as the
    /// character's usual value.
    /// </summary>
    public float HP, HP_RECOVER_VALUE, ATK, ATK_SPEED, CRIT_DAMAGE, CRIT_RATE, CRIT_LIMIT, MOVEMENT, AVOID_INJURY, ATK_RANGE;

    /// <summary>
    /// Builds a new attribute set on each call, so units made from one step do not share their
    /// values.
    /// </summary>
    public BattleAttribute GetAtrribute()
    {
        var a = new BattleAttribute();
        // One authored number serves as both maximum and current health, so HP 500 yields a unit
        // at 500 of 500.
        a[EAttrType.HP_MAX] = HP;
        a[EAttrType.HP] = HP;
        a[EAttrType.HP_RECOVER_VALUE] = HP_RECOVER_VALUE;
        a[EAttrType.ATK] = ATK;
        a[EAttrType.ATK_SPEED] = ATK_SPEED;
        a[EAttrType.CRIT_DAMAGE] = CRIT_DAMAGE;
        a[EAttrType.CRIT_RATE] = CRIT_RATE;
        a[EAttrType.CRIT_LIMIT] = CRIT_LIMIT;
        a[EAttrType.MOVEMENT] = MOVEMENT;
        a[EAttrType.AVOID_INJURY] = AVOID_INJURY;
        a[EAttrType.ATK_RANGE] = ATK_RANGE;
        // This value and the next cannot be authored; every unit made from a step gets them as
        // written here.
        a[EAttrType.INVINCIBLE] = 0f;
        a[EAttrType.RECURITSPEED] = 1f;
        return a;
    }
}

/// <summary>
/// Maps write the names of these values, so renaming one breaks maps that use it.
/// </summary>
public enum BuffName { ATK = 0, SPEED = 1, ADDHP = 2 }
public enum GameEndEnum { WIN = 0, LOSE = 1 }

public class Tutorial_ActiveUnitByTeam : Tutorial_Trigger
{
    public int TeamID;
    public bool Activie = true;

    public override void OnExcuteLogic(object[] args) => Battle?.GetLegion(TeamID)?.OnShowOrHide(Activie);
}

public class Tutorial_AddSoliderToLegion : Tutorial_Trigger
{
    public TutorialUnitAttrb Attrb = new();
    public int CharID;
    public int Team;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        // Make creates a neutral soldier, and the neutral team is no legion to join, so that team
        // is turned away. The legion is also looked up before the unit is made, so no soldier is
        // left standing without one.
        if (bm == null || Team == CommonData.Instance.UNATK_TEAM) return;
        var legion = bm.GetLegion(Team);
        if (legion == null) return;
        var actor = Tutorial_RefreshSolider.Make(bm, CharID, Attrb, Transform.Position, 0f);
        if (actor == null) return;
        legion.AddSolider2Group(actor);
    }
}

public class Tutorial_BattleLogic_pause : Tutorial_Trigger
{
    public bool IsPause;

    /// <summary>
    /// Writes the flag once and does not restore it; lifting the pause from a chain takes another
    /// step with IsPause false.
    /// </summary>
    public override void OnExcuteLogic(object[] args) => TutorialManager.GetSingleton().IsPauseLogicExpectPlayer = IsPause;
}

public class Tutorial_DropChest : Tutorial_Trigger
{
    public int RefreshID;
    public string ChestName = "Chest2";
    public int DropID = 20001;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        // A chain begun by AIDeadTrigger passes the place of death, so the chest lands there. With
        // no arguments, or a first argument that is no position, it lands at this step's own
        // place.
        var at = SceneTools.SampleOnNavPos(PositionArg(args, Transform.Position));
        var chest = bm?.CreatePooledObject<ChestObj>(ChestName);
        if (chest == null) return;
        chest.Transform.Position = at;
        chest.OnInit(RefreshID, DropID);
    }
}

public class Tutorial_DropKongtou : Tutorial_Trigger
{
    public int RefreshID;
    /// <summary>
    /// When empty, the name is chosen from Buff on the first run.
    /// </summary>
    public string BuffName = "";
    /// <summary>
    /// The string field BuffName hides the enum of the same name inside this class, hence the
    /// qualified form.
    /// </summary>
    public BuffName Buff = Tutorial.BuffName.ATK;
    public Vector3 OffsetMin, OffsetMax;

    /// <summary>The shipped pickup template a step without its own name drops.</summary>
    public static string PickupName(BuffName buff) =>
        buff switch { Tutorial.BuffName.SPEED => "Buff_Speed", Tutorial.BuffName.ADDHP => "Buff_Heal", _ => "Buff_Atk" };

    public override void OnExcuteLogic(object[] args)
    {
        // The chosen name is stored in the field, so a change to Buff after the first run no
        // longer has an effect.
        if (string.IsNullOrEmpty(BuffName))
            BuffName = PickupName(Buff);
        var r = RandomStreams.Rules;
        // The three draws, in the order X, Y, Z, are made before the crate is requested, so the
        // random stream advances by the same amount whether or not a crate appears.
        var offset = new Vector3(r.Range(OffsetMin.X, OffsetMax.X), r.Range(OffsetMin.Y, OffsetMax.Y), r.Range(OffsetMin.Z, OffsetMax.Z));
        // The offset is added before sampling, so the final point comes from the navigation lookup
        // and not from the raw random position.
        var point = SceneTools.SampleOnNavPos(PositionArg(args, Transform.Position) + offset);
        // The pool name is the prefix plus the pickup name: ADDHP without a name of its own asks
        // for "kongtouxiang_Buff_Heal".
        var box = Battle?.CreatePooledObject<KongtouObj>("kongtouxiang_" + BuffName);
        if (box == null) return;
        box.Transform.Position = point;
        box.KongtouBuff(BuffName, point, 4f, 0.75f);
        box.mRefreshID = RefreshID;
    }
}

/// <summary>
/// WIN ends the battle with rank 1 and true, LOSE with the rank from LostRank and false. The
/// conditional call skips its arguments too, so LostRank is not reached without a battle.
/// </summary>
public class Tutorial_GameEnd : Tutorial_Trigger
{
    public GameEndEnum RESULT = GameEndEnum.WIN;

    // A scripted loss takes the place the player really has: "first" on a lost battle reads as a win.
    public override void OnExcuteLogic(object[] args) =>
        Battle?.OnForceGameEnd(RESULT == GameEndEnum.WIN ? 1 : Battle.LostRank(), RESULT == GameEndEnum.WIN);
}

public class Tutorial_IsPauseGame : Tutorial_Trigger
{
    public bool IsPause;
    public bool IsPauseTime;

    public override void OnExcuteLogic(object[] args)
    {
        // The clock and the battle's pause are separate switches, and the clock is set even
        // without a battle. A delay inside the chain still elapses at scale 0, because
        // DelayTimeTrigger counts unscaled time.
        Host.Clock.TimeScale = IsPauseTime ? 0f : 1f;
        Battle?.SetGamePause(IsPause);
    }
}

public class Tutorial_OverrideCheskDropData : Tutorial_Trigger
{
    public bool SOK = true;
    public List<ChestDropMgr.BoxDroper> SimperDroper = new();

    /// <summary>
    /// Hands over the step's own list and not a copy.
    /// </summary>
    public override void OnExcuteLogic(object[] args) => ChestDropMgr.GetSingleton().TutorialDropData(SOK, SimperDroper);
}

public class Tutorial_RefreshHero : Tutorial_Trigger
{
    public const string LegionTemplate = "Common/LegionObj";

    public TutorialUnitAttrb Attrb = new();
    public UIPlayerData PlayerData = new();
    public int CharID;
    public Legion LEGIONTP = Legion.AI_HERO;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        if (bm == null) return;
        var cd = CommonData.Instance;
        // For the player's legion the hero comes from SendHeroId, which overwrites any authored
        // CharID.
        if (LEGIONTP == Legion.PLAYER) CharID = cd.SendHeroId;
        // The row and the pooled hero are both checked before the legion is built, so a failed
        // lookup leaves no empty legion in the battle.
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(CharID);
        if (row == null) return;
        var hero = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (hero == null) return;
        var p = Transform.Position;
        // Only X and Z come from the step: placed at (3, 9, 4), the hero stands at (3,
        // BornPointOffsetY, 4).
        var at = new Vector3(p.X, cd.BornPointOffsetY, p.Z);
        hero.Transform.Position = at;
        hero.Transform.Rotation = Transform.Rotation;
        hero.CharacterID = row.ID;
        hero.Initialize(PlayerData.Team, LEGIONTP == Legion.PLAYER ? EUnitType.PLAYER : EUnitType.AI_HERO, -1);
        hero.InitializeBaseAttribut(Attrb.GetAtrribute());
        bm.AddHero(hero);
        if (LEGIONTP == Legion.PLAYER) bm.Listener?.SetTarget(hero.Transform);

        // Falls back to a bare object when the template cannot be made; the BattleLegion component
        // is then added below.
        var obj = MapScenes.MakeCommon(LegionTemplate, Host) ?? Host.CreateObject("LegionObj");
        obj.Transform.LocalRotation = Quaternion.Identity;
        // Placed before the hero joins, so the hero keeps its place inside the legion.
        obj.Transform.Position = at;
        var legion = obj.GetComponent<BattleLegion>() ?? obj.AddComponent<BattleLegion>();
        // The player record carries a team number one lower than the legion's, so Team 2 is passed
        // as 2 and stored in the record as 1. A new record is made, which leaves the authored one
        // unchanged.
        legion.Initialize(PlayerData.Team, LEGIONTP, new UIPlayerData { Team = PlayerData.Team - 1, Name = PlayerData.Name });
        legion.AddHeroTutorial(hero);
        var forward = Transform.Forward;
        legion.UpdateQZMoveState(forward, false);
        // Registered last, when the legion already has its place, its team and its hero.
        bm.AddLegion(legion);
    }
}

public class Tutorial_RefreshSolider : Tutorial_Trigger
{
    public TutorialUnitAttrb Attrb = new();
    public int CharID;
    public int RefreshID = 1;

    public override void OnExcuteLogic(object[] args)
    {
        var bm = Battle;
        if (bm == null) return;
        // The angle is drawn before Make looks anything up, so a draw is used even when no soldier
        // can be made.
        var actor = Make(bm, CharID, Attrb, Transform.Position, RandomStreams.Rules.Range(0, 360));
        if (actor != null) actor.RrefreshID = RefreshID;
    }

    /// <summary>A neutral soldier of a character row with authored values, at a place.</summary>
    internal static BattleActor? Make(BattleManager bm, int charId, TutorialUnitAttrb attrb, Vector3 at, float yaw)
    {
        // A missing table and an unknown id are treated alike: the result is null, and callers
        // must check for it.
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(charId);
        if (row == null) return null;
        var actor = bm.CreatePooledObject<BattleActor>(row.UnitTemplate);
        if (actor == null) return null;
        actor.Transform.Position = at;
        // The yaw is in degrees while the quaternion wants radians: 90 becomes about 1.571, a
        // quarter turn about the vertical axis.
        actor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        actor.Initialize(CommonData.Instance.UNATK_TEAM, EUnitType.SOLDIER, -1);
        actor.InitializeBaseAttribut(attrb.GetAtrribute());
        actor.CharacterID = charId;
        actor.Q = row.weight;
        actor.SetTeamColor(CommonData.Instance.MColor);
        return actor;
    }
}

public class Tutorial_SetGameObjActive : Tutorial_Trigger
{
    public bool Active;
    /// <summary>
    /// Set by TutorialMapParts.Check from ObjName. While it is null the step does nothing.
    /// </summary>
    public SceneObject? Obj;
    internal string? ObjName;

    public override void OnExcuteLogic(object[] args) => Obj?.SetActive(Active);
}

public class Tutorial_TriggerUI : Tutorial_Trigger
{
    public string TriggerFunc = "";
    public int TriggerID;

    public override void OnExcuteLogic(object[] args)
    {
        // Nothing here waits for the guide, so the next steps run straight after the call. "Close"
        // takes no action and merely lets the chain continue.
        switch (TriggerFunc)
        {
            case "Start": GuidePanel.Instance.StartGuide(TriggerID); break;
            case "End": GuideMGR.Inst.EndGuide(TriggerID, false); break;
            case "Close": break;
            // Maps name only events the game knows (checked when the map is read).
            default: EventHelper.Inst.On(TriggerFunc); break;
        }
    }
}

/// <summary>A marker whose callbacks do nothing.</summary>
public class Tutorial_GetPlayerPos : Component { }
