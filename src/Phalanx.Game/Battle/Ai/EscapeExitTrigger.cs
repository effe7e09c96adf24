/*
 * Ends an escape by time alone, using the timer that EnterEscapeState resets and
 * AImiddware.OnUpdate advances.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class EscapeExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.EscapeExit;
    public override bool HandleTrigger(FSM fsm) => fsm.AImdw.EscapeStateTime >= fsm.AImdw.EscapeStaetFixTime;
}
