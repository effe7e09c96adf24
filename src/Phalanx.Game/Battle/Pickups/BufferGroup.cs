namespace Phalanx.Game.Battle.Pickups;

/// <summary>One airdrop kind of a map: its weight and the pickup template it brings.</summary>
public sealed class BufferGroup
{
    public float P;
    public string buff = "";
    private string? box, boxOf;

    /// <summary>The airdrop box that carries <see cref="buff"/>, named once rather than at each drop.</summary>
    public string Box => box != null && ReferenceEquals(boxOf, buff) ? box : box = BuffObjMgr.BoxPrefix + (boxOf = buff);
}
