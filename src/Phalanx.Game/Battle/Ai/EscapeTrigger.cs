/*
 * Starts an escape when the cool-down is over and an attacker is strong enough. IsInSubAttack must
 * run before StrongerAttacker, since it prunes the list that one walks.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class EscapeTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Escape;
    public override bool HandleTrigger(FSM fsm) =>
        fsm.AImdw.EscapeCoolTime <= 0f && fsm.AImdw.IsInSubAttack() && Ctx.StrongerAttacker(fsm);
}
