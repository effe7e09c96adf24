namespace Phalanx.Game.Progression;

/// <summary>What a chest-opening show hands out.</summary>
public class Chest
{
    public int ItemID;
    public Dictionary<int, int> Awards = new();
}
