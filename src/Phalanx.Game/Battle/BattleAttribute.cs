/*
 * Stores one float per EAttrType value in a plain array; Clone hands out an independent array,
 * while CopyFrom overwrites the values in place and expects a source at least as long.
 */
namespace Phalanx.Game.Battle;

/// <summary>A unit's attribute values, indexed by <see cref="EAttrType"/>.</summary>
public sealed class BattleAttribute
{
    public float[] Attr = new float[(int)EAttrType.MAX];

    public float this[EAttrType t]
    {
        get => Attr[(int)t];
        set => Attr[(int)t] = value;
    }

    public float this[int t]
    {
        get => Attr[t];
        set => Attr[t] = value;
    }

    public BattleAttribute Clone() => new() { Attr = (float[])Attr.Clone() };

    public void Clear() => Array.Clear(Attr);

    public void CopyFrom(BattleAttribute other) => Array.Copy(other.Attr, Attr, Attr.Length);
}
