/*
 * Moves a legion toward the target chosen before entry, and renews the navigation on each update
 * because the target can move.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class PursuitState : FSMState
{
    public BattleLegion? mSelf;
    public BattleLegion? mTarget;
    public override void Init() => StateID = FSMStateID.Pursuit;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterPursuitState();
        mSelf = Ctx.Self(fsm);
        mTarget = fsm.AImdw.MTarget1;
        // Passes 95% of the range, so a range of 10 gives 9.5, a little inside attack distance.
        if (mTarget != null && mTarget.Exists) mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
        var hero = Ctx.Hero(fsm);
        hero?.AITriggerSkill(EAITriggerType.PURSUIT);
    }

    public override void OnUpdate(FSM fsm)
    {
        // Checks the target captured on entry; a later change of MTarget1 has no effect here until
        // the state is entered again.
        if (mSelf == null || mTarget == null || !mTarget.Exists || !mTarget.IsAlive()) return;
        mSelf.NavToPosition(mTarget.Transform.Position, 0.95f * Ctx.Range(fsm));
    }
}
