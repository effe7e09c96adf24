/*
 * Walks the legion to a neutral unit. The target normally comes from CollectionTrigger through
 * MTarget2; both methods search for another when it is no longer neutral. The legion, target and
 * walking goal found on entry are kept in fields for OnUpdate.
 */
using System.Numerics;
using Phalanx.Game.Config;

namespace Phalanx.Game.Battle.Ai;

public sealed class CollectionState : FSMState
{
    public BattleLegion? mSelf;
    public BattleActor? mSeekTarget;
    public Vector3 mSeekPos;
    public override void Init() => StateID = FSMStateID.Collection;

    private static bool Neutral(BattleActor? a) => a != null && a.Exists && a.Team == CommonData.Instance.UNATK_TEAM;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterSeekState();
        mSelf = Ctx.Self(fsm);
        mSeekTarget = fsm.AImdw.MTarget2;
        mSeekPos = mSelf.Transform.Position;
        if (Neutral(mSeekTarget))
        {
            // No walking order is given on this path; OnUpdate issues it.
            mSeekPos = AImiddware.SampleOnNavPos(mSeekTarget!.Transform.Position);
            return;
        }
        var found = fsm.AImdw.IsSoliderInArea(mSelf);
        if (found == null) return;
        fsm.AImdw.MTarget2 = found;
        mSeekTarget = found;
        mSeekPos = AImiddware.SampleOnNavPos(found.Transform.Position);
        mSelf.NavToPosition(mSeekPos, 1.2f);
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mSelf == null) return;
        // The goal is worked out again only when the target is gone or has changed team; until
        // then the legion keeps heading for the position sampled earlier.
        if (!Neutral(mSeekTarget))
        {
            var found = fsm.AImdw.IsSoliderInArea(mSelf);
            if (found != null)
            {
                fsm.AImdw.MTarget2 = found;
                mSeekTarget = found;
                mSeekPos = AImiddware.SampleOnNavPos(found.Transform.Position);
            }
        }
        // Repeated on each update. If nothing was found on entry, the goal is the legion's own
        // position, so it stays where it is.
        mSelf.NavToPosition(mSeekPos, 1.2f);
    }
}
