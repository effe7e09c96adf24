/*
 * Holds a line's current step: TaskParam1 is the count to reach, TaskParam2 the minimum level or
 * quality counted.
 */
using System.Text.Json.Serialization;

namespace Phalanx.Game.Achievements;

public class AchieveTask
{
    [JsonPropertyOrder(0)] public int TaskID;
    [JsonPropertyOrder(1)] public long TaskParam1;
    [JsonPropertyOrder(2)] public long TaskParam2;
    [JsonPropertyOrder(3)] public bool GetReward;
    [JsonPropertyOrder(4)] public bool Complete;
}
