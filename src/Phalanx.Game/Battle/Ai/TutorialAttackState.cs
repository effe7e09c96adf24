/*
 * Stops the legion's navigation once, on entry, and adds no update step of its own.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class TutorialAttackState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.TutorialAttack;
    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
    }
}
