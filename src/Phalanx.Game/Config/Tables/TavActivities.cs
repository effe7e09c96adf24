// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavActivitiesRow
{
    public int ID { get; set; }
    public long STimeStamp { get; set; }
    public long ETimeStamp { get; set; }

    /// <summary>
    /// Both stamps are read as longs. Changing the width of either read would shift the values
    /// after it and the start of the next row.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        STimeStamp = TavReader.ReadLong(bytes, ref offset);
        ETimeStamp = TavReader.ReadLong(bytes, ref offset);
        return offset;
    }
}

/// <summary>
/// Answers lookups by id and by row position from the two maps that Init fills.
/// </summary>
public class TavActivitiesTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavActivitiesRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        // Fresh maps let a second Init replace the earlier rows; adding to the old maps would
        // report their ids as duplicates.
        mIDMap = new Dictionary<int, TavActivitiesRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavActivitiesRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            // Keeps the stored order, which the id map does not promise.
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// An unknown id gives null, so callers must check the result.
    /// </summary>
    public TavActivitiesRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavActivitiesRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
