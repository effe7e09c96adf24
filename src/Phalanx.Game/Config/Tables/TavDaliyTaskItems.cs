// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavDaliyTaskItemsRow
{
    public int ID { get; set; }
    public int TaskDesc { get; set; }
    public int TaskType { get; set; }
    public int TaskParam { get; set; }
    /// <summary>
    /// Kept just as ReadString returns it; splitting or parsing is left to the caller. The
    /// initializer makes it non-null on a row that has not been through ReadBody.
    /// </summary>
    public string ItemReward { get; set; } = "";
    public float RewardParam { get; set; }
    public int EXP { get; set; }
    public int NumShow { get; set; }

    /// <summary>
    /// Reads the eight columns in file order and returns the offset just past this row. offset is
    /// passed by value, so the caller's position moves only when it stores the result, as Init
    /// does.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        TaskDesc = TavReader.ReadInt(bytes, ref offset);
        TaskType = TavReader.ReadInt(bytes, ref offset);
        TaskParam = TavReader.ReadInt(bytes, ref offset);
        ItemReward = TavReader.ReadString(bytes, ref offset);
        RewardParam = TavReader.ReadFloat(bytes, ref offset);
        EXP = TavReader.ReadInt(bytes, ref offset);
        NumShow = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavDaliyTaskItemsTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavDaliyTaskItemsRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavDaliyTaskItemsRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            // Peeking leaves p at the row start, so ReadBody reads the same int again as ID. That
            // holds only while ID is the first column.
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavDaliyTaskItemsRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavDaliyTaskItemsRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// Goes from zero-based file position to ID to row. With IDs 10, 30, 20, index 1 gives row 30
    /// and index 3 gives null.
    /// </summary>
    public TavDaliyTaskItemsRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
