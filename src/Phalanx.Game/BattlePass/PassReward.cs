using System.Text.Json.Serialization;

namespace Phalanx.Game.BattlePass;

public class PassReward
{
    /// <summary>Level reached.</summary>
    [JsonPropertyOrder(0)] public bool CanGetReward;
    /// <summary>Free reward claimed.</summary>
    [JsonPropertyOrder(1)] public bool Content1;
    [JsonPropertyOrder(2)] public bool Content2;
    /// <summary>Card reward claimed.</summary>
    [JsonPropertyOrder(3)] public bool Content3;
}
