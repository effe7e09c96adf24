/*
 * Lets the legion chase its attackable primary target, first looking for one if it has none while
 * under attack; from TutorialAttack it fires only beyond range.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class TutorialPursuitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.TutorialPursuit;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        var self = Ctx.Self(fsm);
        if (m.MTarget1 == null && m.IsInSubAttack()) m.UpdateSawTarget(self);
        var t = m.MTarget1;
        if (!Ctx.Attackable(t)) return false;
        if (fsm.GetCurStateID() != FSMStateID.TutorialAttack) return true;
        return Ctx.Dist(self, t!) > Ctx.Range(fsm);
    }
}
