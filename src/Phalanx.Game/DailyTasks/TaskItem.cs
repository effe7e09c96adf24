/*
 * Holds the state of one daily task, with JsonPropertyOrder fixing the sequence in which its
 * values are written.
 */
using System.Text.Json.Serialization;

namespace Phalanx.Game.DailyTasks;

public class TaskItem
{
    [JsonPropertyOrder(0)] public int TaskID;
    [JsonPropertyOrder(1)] public TaskTP TP;
    [JsonPropertyOrder(2)] public bool Complete;
    /// <summary>
    /// With Complete true and this still false, TaskSystem.NeedRedpoint reports a reward waiting.
    /// </summary>
    [JsonPropertyOrder(3)] public bool GetReward;
    [JsonPropertyOrder(4)] public int RewardID;
    /// <summary>Progress.</summary>
    [JsonPropertyOrder(5)] public int Param;
    /// <summary>Target.</summary>
    [JsonPropertyOrder(6)] public int ParamFIX;
}
