/*
 * Holds one soldier's current state and blackboard, over states shared with other soldiers; AI and
 * AImdw must be set before the first update.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class SoliderFSM : FsmMachineCore<SoliderFSM, SoliderFSMState, SoliderFSMStateID>
{
    public BaseAI AI = null!;
    public SoliderAIMiddleWare AImdw = null!;

    public void OnInit(BaseAI ai, SoliderAIMiddleWare mdw) { AI = ai; AImdw = mdw; }

    public void OnUpdate()
    {
        mCurState?.Reason(this);
        // Reads mCurState again, so if Reason switches state, the new one updates in this same
        // call.
        mCurState?.OnUpdate(this);
    }

    public override void ChangeState(SoliderFSMStateID next) =>
        Enter(next == SoliderFSMStateID.SdrFollow ? mDefaultState : Find(next));

    public SoliderFSMStateID GetCurStateID() => mCurState?.StateID ?? SoliderFSMStateID.SdrFollow;
}
