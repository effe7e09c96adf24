/*
 * Walks the legion between random points in the safe circle, each put through the navigation
 * sampler, and picks the next one when NavToPosition reports arrival within 1.2.
 */
using System.Numerics;
using Phalanx.Game.Foundation;

namespace Phalanx.Game.Battle.Ai;

public sealed class WanderState : FSMState
{
    public Vector3 mTmpNavPos;
    public override void Init() => StateID = FSMStateID.Wander;

    public override void OnEnter(FSM fsm) => mTmpNavPos = Pick();

    public override void OnUpdate(FSM fsm)
    {
        if (Ctx.Self(fsm).NavToPosition(mTmpNavPos, 1.2f)) mTmpNavPos = Pick();
    }

    private static Vector3 Pick()
    {
        var (c, r) = Ctx.Safe();
        return AImiddware.SampleOnNavPos(SceneTools.InsideUnitCircleXZ(r, c));
    }
}
