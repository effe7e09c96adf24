/*
 * Runs one legion's states over the shared blackboard. OnInit must set AI and AImdw before the
 * first update, because the update, the triggers and the states read them unchecked.
 */
using Phalanx.Game.DevTools;

namespace Phalanx.Game.Battle.Ai;

public sealed class FSM : FsmMachineCore<FSM, FSMState, FSMStateID>
{
    public LegionAI AI = null!;
    public AImiddware AImdw = null!;

    public void OnInit(LegionAI ai, AImiddware mdw)
    {
        AI = ai;
        AImdw = mdw;
    }

    public void OnUpdate()
    {
        AImdw.OnUpdate(this);
        // Reason comes first and mCurState is read again after it, so a state entered there gets
        // its OnUpdate in the same frame.
        mCurState?.Reason(this);
        mCurState?.OnUpdate(this);
    }

    /// <summary>
    /// Wander is an alias for whatever the default state is; other ids are looked up.
    /// </summary>
    public override void ChangeState(FSMStateID nextStateID) =>
        Enter(nextStateID == FSMStateID.Wander ? mDefaultState : Find(nextStateID));

    public FSMStateID GetCurStateID() => mCurState?.StateID ?? FSMStateID.None;

    public void OnDebugger()
    {
        if (mCurState != null && CommondUI.AIDebug) mCurState.OnDebugger(this);
    }
}
