// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavShopTimeGiftRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Des { get; set; }
    public int Type { get; set; }
    public int RechargeID { get; set; }
    public int Space { get; set; }
    public int FirstSpace { get; set; }
    public int LifeTime { get; set; }
    public int ItemNum { get; set; }
    public int ItemId { get; set; }
    /// <summary>
    /// Kept as a raw string, as is SpaceCheckList; any list inside it has to be parsed by the
    /// caller.
    /// </summary>
    public string FirstCheckList { get; set; } = "";
    public string SpaceCheckList { get; set; } = "";
    public int PopType { get; set; }

    /// <summary>
    /// Thirteen columns in file order, with the two strings just before the final PopType. ItemNum
    /// comes before ItemId, and since both are ints, reversing them would go unnoticed during
    /// loading. Returns the offset after PopType, where the next row starts.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Des = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        RechargeID = TavReader.ReadInt(bytes, ref offset);
        Space = TavReader.ReadInt(bytes, ref offset);
        FirstSpace = TavReader.ReadInt(bytes, ref offset);
        LifeTime = TavReader.ReadInt(bytes, ref offset);
        ItemNum = TavReader.ReadInt(bytes, ref offset);
        ItemId = TavReader.ReadInt(bytes, ref offset);
        FirstCheckList = TavReader.ReadString(bytes, ref offset);
        SpaceCheckList = TavReader.ReadString(bytes, ref offset);
        PopType = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavShopTimeGiftTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavShopTimeGiftRow> mIDMap = new();
    /// <summary>
    /// Zero-based file position to ID. After a successful Init it has as many entries as mIDMap,
    /// because duplicates are refused.
    /// </summary>
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // New maps make each Init a full replacement of the table, not a merge with rows from an
        // earlier call.
        mIDMap = new Dictionary<int, TavShopTimeGiftRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavShopTimeGiftRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // Must follow the loop, as only then does p stand after the last row rather than at the
        // start of one.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavShopTimeGiftRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// For IDs 40 and 15 in that order, index 0 returns row 40, and index 2 or -1 returns null.
    /// </summary>
    public TavShopTimeGiftRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
