/*
 * Holds an id and a level, serialized in that order.
 */
using System.Text.Json.Serialization;

namespace Phalanx.Game.Progression;

public class SkillAttr
{
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Level;
}
