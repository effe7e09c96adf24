namespace Phalanx.Game.Battle.Ai;

/// <summary>The AI tuning record; the defaults serve a record the asset leaves empty.</summary>
public sealed class AIHeroData
{
    public float PursuitCoolFixTime { get; set; } = 5;
    public float PursuitStateFixTime { get; set; } = 5;
    public float ReadyAtkR { get; set; } = 13;
    public float AtkFPW { get; set; }
    public float CollectStateFixTime { get; set; } = 2;
    public float CollectionJudgeR { get; set; } = 12;
    public float SubAtkFixTime { get; set; } = 2;
    public int MinGroupNum { get; set; } = 3;
    public float EscapeFPW { get; set; } = 1;
    public float EscapeCoolFixtime { get; set; } = 10;
    public float EscapeStaetFixTime { get; set; } = 10;
    /// <summary>Seconds from an ordinary battle's start in which the computer legions and the player's leave each other alone.</summary>
    public float OpeningTruceTime { get; set; } = 30;
}
