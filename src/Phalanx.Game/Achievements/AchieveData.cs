using System.Text.Json.Serialization;

namespace Phalanx.Game.Achievements;

public class AchieveData
{
    /// <summary>The achievement line (an AchievementType row id).</summary>
    [JsonPropertyOrder(0)] public int AchievetpID;
    [JsonPropertyOrder(1)] public int AchieveTP;
    [JsonPropertyOrder(2)] public AchieveTask Task = new();
}
