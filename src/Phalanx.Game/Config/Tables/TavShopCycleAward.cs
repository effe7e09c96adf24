// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopCycleAwardRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int RechargeID { get; set; }
    public int Diamonds1 { get; set; }
    public int Diamonds2 { get; set; }
    public int Buff1 { get; set; }
    public int Buff2 { get; set; }

    /// <summary>
    /// All seven columns are ints, so a mix-up such as Diamonds2 read before Diamonds1 would load
    /// without an error and only show up as swapped values. The order of the calls is the sole link
    /// between column and property.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        RechargeID = TavReader.ReadInt(bytes, ref offset);
        Diamonds1 = TavReader.ReadInt(bytes, ref offset);
        Diamonds2 = TavReader.ReadInt(bytes, ref offset);
        Buff1 = TavReader.ReadInt(bytes, ref offset);
        Buff2 = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopCycleAwardTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavShopCycleAwardRow> mIDMap = new();
    /// <summary>
    /// Keeps file order explicitly, since Dictionary does not promise any order when enumerated.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavShopCycleAwardRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // The key is read ahead with p passed by value; the following ReadBody call starts
            // from the same place.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopCycleAwardRow();
            p = row.ReadBody(bytes, p);
            // Rejects repeated IDs rather than letting the later row win. The exception is given
            // the ID and the zero-based index of the second occurrence.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// Gives null for an ID that is not in the table, so callers must check before using the row.
    /// </summary>
    public TavShopCycleAwardRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavShopCycleAwardRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
