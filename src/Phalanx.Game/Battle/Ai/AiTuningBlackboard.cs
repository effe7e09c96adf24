/*
 * Holds the tuning values as plain fields that triggers and timers read directly. The initial
 * values apply until InitData copies a record over them.
 */
namespace Phalanx.Game.Battle.Ai;

/// <summary>The AI tuning values a legion's and a soldier's blackboard both carry.</summary>
public abstract class AiTuningBlackboard
{
    public float PursuitCoolFixTime = 5, PursuitStateFixTime = 5, ReadyAtkR = 13, AtkFPW, CollectStateFixTime = 2,
        CollectionJudgeR = 12, SubAtkFixTime = 2, EscapeFPW = 1, EscapeCoolFixtime = 10, EscapeStaetFixTime = 10;
    public int MinGroupNum = 3;

    public void InitData(AIHeroData d)
    {
        PursuitCoolFixTime = d.PursuitCoolFixTime;
        PursuitStateFixTime = d.PursuitStateFixTime;
        ReadyAtkR = d.ReadyAtkR;
        AtkFPW = d.AtkFPW;
        CollectStateFixTime = d.CollectStateFixTime;
        // Stored squared, unlike the other values: a record's 12 becomes 144 here, and
        // IsSoliderInArea passes this stored value to its search.
        CollectionJudgeR = d.CollectionJudgeR * d.CollectionJudgeR;
        SubAtkFixTime = d.SubAtkFixTime;
        MinGroupNum = d.MinGroupNum;
        EscapeFPW = d.EscapeFPW;
        EscapeCoolFixtime = d.EscapeCoolFixtime;
        EscapeStaetFixTime = d.EscapeStaetFixTime;
    }
}
