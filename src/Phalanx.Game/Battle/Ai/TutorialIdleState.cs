/*
 * Stops the legion's navigation on entry and keeps the legion in mSelf, giving no orders after
 * that.
 */
namespace Phalanx.Game.Battle.Ai;

// ----- the scripted tutorial battles -----

public sealed class TutorialIdleState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.TutorialIdle;
    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
    }
}
