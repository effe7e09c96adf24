// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of eight columns: two ints followed by six floats.
/// </summary>
public class TavSummonMechworksRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public float Atk { get; set; }
    public float AtkRange { get; set; }
    public float Crit { get; set; }
    public float CritDamage { get; set; }
    public float MoveSpeed { get; set; }
    public float AtkSpeed { get; set; }

    /// <summary>
    /// The six floats at the end are read alike, so their order alone decides which stat gets which
    /// number; exchanging Crit and CritDamage would go unnoticed by the compiler.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Atk = TavReader.ReadFloat(bytes, ref offset);
        AtkRange = TavReader.ReadFloat(bytes, ref offset);
        Crit = TavReader.ReadFloat(bytes, ref offset);
        CritDamage = TavReader.ReadFloat(bytes, ref offset);
        MoveSpeed = TavReader.ReadFloat(bytes, ref offset);
        AtkSpeed = TavReader.ReadFloat(bytes, ref offset);
        return offset;
    }
}

public class TavSummonMechworksTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavSummonMechworksRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    /// <summary>
    /// Parses in one pass: header, then for each row the id peek, the body and the two map entries,
    /// then the end check. Call it before any lookup, since both maps start empty and would only
    /// give null.
    /// </summary>
    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavSummonMechworksRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Peeking leaves p at the row start, which ReadBody needs in order to read the ID
            // itself.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavSummonMechworksRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// The returned row is shared with the table, so treat it as read-only.
    /// </summary>
    public TavSummonMechworksRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavSummonMechworksRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
