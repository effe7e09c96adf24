using System.Text.Json.Serialization;

namespace Phalanx.Game.Progression;

// The records held in the saved containers. JSON member order is pinned so the texts stay the same
// from build to build.

public class CharacterAttr
{
    /// <summary>Row id of the hero or soldier upgrade table.</summary>
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
    /// <summary>Stars.</summary>
    [JsonPropertyOrder(2)] public int Quality;
}
