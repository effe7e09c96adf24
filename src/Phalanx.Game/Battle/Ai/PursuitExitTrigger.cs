/*
 * Ends a pursuit when the target can't be attacked or stands in poison, or while the pursuit
 * cooldown is above zero.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class PursuitExitTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.PursuitExit;
    public override bool HandleTrigger(FSM fsm)
    {
        var t = fsm.AImdw.MTarget1;
        if (!Ctx.Attackable(t)) return true;
        return Ctx.InPoison(t!.Transform.Position) || fsm.AImdw.PursuitCoolTime > 0f;
    }
}
