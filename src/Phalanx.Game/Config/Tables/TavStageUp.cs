// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row of ten columns: seven ints and three strings.
/// </summary>
public class TavStageUpRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public string Icon { get; set; } = "";
    public string Map_Bg { get; set; } = "";
    public string Stage_Map { get; set; } = "";
    public int Map { get; set; }
    public int MapName { get; set; }
    public int MapNum { get; set; }
    public int MapDes { get; set; }
    public int UnlockAward { get; set; }

    /// <summary>
    /// The column order is held only by the sequence of these reads, so a new column needs its
    /// property and its read at the matching place.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        // These three strings sit between ints; a missing or extra string read would make the
        // following ints start at the wrong bytes.
        Icon = TavReader.ReadString(bytes, ref offset);
        Map_Bg = TavReader.ReadString(bytes, ref offset);
        Stage_Map = TavReader.ReadString(bytes, ref offset);
        Map = TavReader.ReadInt(bytes, ref offset);
        MapName = TavReader.ReadInt(bytes, ref offset);
        MapNum = TavReader.ReadInt(bytes, ref offset);
        MapDes = TavReader.ReadInt(bytes, ref offset);
        UnlockAward = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavStageUpTable
{
    public int mColNum;
    /// <summary>
    /// Comes from the header, not from counting rows; after a full load it equals the size of both
    /// maps, as each row adds one entry to each.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavStageUpRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Replaced rather than cleared, so a holder of the old map still sees the old rows.
        mIDMap = new Dictionary<int, TavStageUpRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavStageUpRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavStageUpRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Loop from 0 to RowNum - 1 to visit the rows in file order.
    /// </summary>
    public TavStageUpRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
