namespace Phalanx.Game.Battle.Pickups;

/// <summary>One airdrop kind of a map: its weight and the pickup template it brings.</summary>
public sealed class BufferGroup
{
    public float P;
    public string buff = "";
}
