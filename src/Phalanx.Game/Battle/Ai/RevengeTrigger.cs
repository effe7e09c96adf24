/*
 * Turns the legion on its weakest attacker while it is under attack, its escape cooldown is still
 * running and it isn't reloading.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class RevengeTrigger : FSMTrigger
{
    public override void Init() => TriggerID = FSMTriggerID.Revenge;
    public override bool HandleTrigger(FSM fsm)
    {
        var m = fsm.AImdw;
        if (m.EscapeCoolTime <= 0f || !m.IsInSubAttack() || Ctx.Reloading(fsm)) return false;
        BattleLegion? weakest = null;
        var best = int.MaxValue;
        foreach (var e in m.AttackerList)
        {
            if (e.Legion == null) continue;
            var f = Ctx.Fight(e.Legion);
            // The strict comparison keeps the earlier attacker on a tie: strengths 50, 30, 30 pick
            // the second.
            if (weakest == null || f < best) { weakest = e.Legion; best = f; }
        }
        if (weakest == null) return false;
        m.MTarget1 = weakest;
        return true;
    }
}
