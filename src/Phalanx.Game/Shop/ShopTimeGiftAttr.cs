/*
 * Carries one timed shop offer between shop and pop-up, with attributes fixing its JSON field
 * order.
 */
using System.Text.Json.Serialization;

namespace Phalanx.Game.Shop;

public class ShopTimeGiftAttr
{
    [JsonPropertyOrder(0)] public int ID;
    [JsonPropertyOrder(1)] public int Type;
    [JsonPropertyOrder(2)] public int ExtAward;
    /// <summary>Seconds of the game clock.</summary>
    [JsonPropertyOrder(3)] public long EndTime;
}
