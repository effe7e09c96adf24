// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopShowRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Type { get; set; }
    public string ShopImg { get; set; } = "";
    public int EndDisappear { get; set; }
    public int Label { get; set; }
    /// <summary>
    /// The one float among the columns; it needs ReadFloat in ReadBody while the columns on both
    /// sides use ReadInt.
    /// </summary>
    public float Disc { get; set; }
    public int LimitType { get; set; }
    public int LimitNum { get; set; }
    public int Shield { get; set; }
    public int FuncOpenID { get; set; }

    /// <summary>
    /// Eleven columns, with ShopImg fourth and Disc seventh and ints elsewhere. The reader is told
    /// the type only by the method called, so changing a property's type means changing its call
    /// here too. Returns the offset after FuncOpenID.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        ShopImg = TavReader.ReadString(bytes, ref offset);
        EndDisappear = TavReader.ReadInt(bytes, ref offset);
        Label = TavReader.ReadInt(bytes, ref offset);
        Disc = TavReader.ReadFloat(bytes, ref offset);
        LimitType = TavReader.ReadInt(bytes, ref offset);
        LimitNum = TavReader.ReadInt(bytes, ref offset);
        Shield = TavReader.ReadInt(bytes, ref offset);
        FuncOpenID = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopShowTable
{
    public int mColNum;
    /// <summary>
    /// Row count from the header, which drives the loop in Init; it is not recomputed from the
    /// maps.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavShopShowRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavShopShowRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Reading the key first does not consume it: p stays put and ReadBody stores the same
            // int in ID.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopShowRow();
            p = row.ReadBody(bytes, p);
            // The row is already fully read at this point, yet a duplicate ID still aborts the
            // whole load instead of being skipped.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// Hands out the object held in the map, so edits through its public setters are visible to
    /// other callers.
    /// </summary>
    public TavShopShowRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavShopShowRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
