// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopBuyDiamondsRow
{
    public int ID { get; set; }
    /// <summary>
    /// Stored as a plain number, like ItemID; no lookup into another table happens here.
    /// </summary>
    public int RechargeID { get; set; }
    public int ItemID { get; set; }
    public int ItemNum { get; set; }

    /// <summary>
    /// Four int columns in file order. Because they share one type, exchanging two calls would not
    /// fail but would put values in the wrong properties. The result is the offset of the next row.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        RechargeID = TavReader.ReadInt(bytes, ref offset);
        ItemID = TavReader.ReadInt(bytes, ref offset);
        ItemNum = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopBuyDiamondsTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavShopBuyDiamondsRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavShopBuyDiamondsRow>();
        mRowMap = new Dictionary<int, int>();
        // Returns the offset of the first row and fills both counts, so it has to run before the
        // loop, which depends on p and mRowNum.
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopBuyDiamondsRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavShopBuyDiamondsRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Index is the zero-based file position, not an ID. For a file holding only IDs 5 and 9, index
    /// 1 returns row 9, while index 5 returns null.
    /// </summary>
    public TavShopBuyDiamondsRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
