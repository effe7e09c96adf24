namespace Phalanx.Game.Battle.Ai;

/// <summary>A soldier's blackboard: only the picked enemy is used.</summary>
public sealed class SoliderAIMiddleWare : AiTuningBlackboard
{
    public BattleActor? MTarget1;
    public SoliderFSM? mFsm;
    public SoliderAIMiddleWare() => CollectionJudgeR = 144;

    public void OnUpdate() { }
}
