/*
 * Drives a computer legion: InitFSM wires the states and their edges, and Update turns navigation
 * velocity into facing and move state before it ticks the machine. Initialize has to come first,
 * since it stores the legion that the states reach through the machine. SubAtk feeds hits into the
 * blackboard, where the escape and revenge triggers read them. A battle tutorial gets a separate
 * three-state machine, chosen when the machine is built.
 */
using System.Numerics;
using Phalanx.Game.Tutorial;

namespace Phalanx.Game.Battle.Ai;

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
            // Edges are checked in the order added and the first trigger that holds wins, so
            // collecting a soldier comes before revenge, escape or pursuit here, while a
            // collecting legion looks at escape first.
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
            attack.AddMap(FSMTriggerID.EscapeAtk, FSMStateID.Escape);
            attack.AddMap(FSMTriggerID.Pursuit, FSMStateID.Pursuit);
            attack.AddMap(FSMTriggerID.AttackExit, FSMStateID.Wander);
            var pursuit = new PursuitState();
            pursuit.AddMap(FSMTriggerID.EscapeAtk, FSMStateID.Escape);
            pursuit.AddMap(FSMTriggerID.Attack, FSMStateID.Attack);
            pursuit.AddMap(FSMTriggerID.PursuitExit, FSMStateID.Wander);
            // An edge back to the same state is a real switch: exit and enter run again, and
            // OnEnter picks up the attacker that the revenge trigger wrote to MTarget1.
            pursuit.AddMap(FSMTriggerID.Revenge, FSMStateID.Pursuit);
            var escape = escapeState = new EscapeState();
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
        // OnInit must precede InitDefaultState, because entering TutorialIdle reads the legion
        // through fsm.AI.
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
        // Being under navigation is not enough: a legion with zero velocity counts as stopped.
        if (self.IsNavgation() && v != Vector3.Zero)
        {
            self.mMoveDir = v;
            self.UpdateArrowByHeroUI(v, 1);
            self.UpdateQZMoveState(v, true);
            self.SetState(LegionMoveState.MOVE);
        }
        else
        {
            // The arrow keeps the last direction moved, as v may be zero here.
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

    /// <summary>Makes room for every other legion of the battle among those this one remembers attacking it.</summary>
    public void PrepareAttackers(int legions)
    {
        fsm?.AImdw?.PrepareAttackers(legions);
        // The legions an escape runs from are among the same others.
        escapeState?.mSawerList.EnsureCapacity(legions);
    }

    /// <summary>
    /// Stays null in a tutorial battle, whose machine has no escape state.
    /// </summary>
    private EscapeState? escapeState;

    public void OnDebugger() => fsm?.OnDebugger();
}
