namespace Phalanx.Game.Battle.Ai;

/// <summary>A soldier's blackboard: the picked enemy, and the one its pursuit set out after.</summary>
public sealed class SoliderAIMiddleWare : AiTuningBlackboard
{
    public BattleActor? MTarget1;
    /// <summary>The enemy the pursuit chases, as it was picked when the pursuit began.</summary>
    public BattleActor? PursuitTarget;
    public SoliderFSM? mFsm;
    public SoliderAIMiddleWare() => CollectionJudgeR = 144;

    public void OnUpdate() { }
}
