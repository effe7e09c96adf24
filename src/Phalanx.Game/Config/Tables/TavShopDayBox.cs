// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopDayBoxRow
{
    public int ID { get; set; }
    public int Type { get; set; }
    public int RechargeID { get; set; }
    public int ItemID { get; set; }

    /// <summary>
    /// Reads Type and RechargeID between the two identifiers ID and ItemID, in file order, and
    /// returns the position after the fourth column. The caller must keep that value, as its own
    /// offset is unchanged.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        RechargeID = TavReader.ReadInt(bytes, ref offset);
        ItemID = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopDayBoxTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavShopDayBoxRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Starting from new maps lets Init be called again with other bytes without clashing with
        // IDs loaded earlier.
        mIDMap = new Dictionary<int, TavShopDayBoxRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        // Bounded by the header's row count, not by the array length. A count of zero leaves both
        // maps empty.
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopDayBoxRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavShopDayBoxRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Both steps can miss, and either way the result is null; after a successful Init, positions
    /// below RowNum resolve.
    /// </summary>
    public TavShopDayBoxRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
