using System.Text.Json.Serialization;

namespace Phalanx.Game.Progression;

public class EquipAttr
{
    /// <summary>Never set: a piece is known by its dictionary key.</summary>
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
}
