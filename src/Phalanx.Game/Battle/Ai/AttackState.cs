/*
 * Halts the legion on entering the attack and then lets its hero try an attack skill; it adds no
 * per-frame work of its own.
 */
namespace Phalanx.Game.Battle.Ai;

public sealed class AttackState : FSMState
{
    public BattleLegion? mSelf;
    public override void Init() => StateID = FSMStateID.Attack;

    public override void OnEnter(FSM fsm)
    {
        mSelf = Ctx.Self(fsm);
        mSelf.StopToNavgation();
        Ctx.Hero(fsm)?.AITriggerSkill(EAITriggerType.ATK);
    }
}
