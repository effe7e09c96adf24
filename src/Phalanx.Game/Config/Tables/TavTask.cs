// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

/// <summary>
/// One row holding an id and a text; Elements is stored unparsed.
/// </summary>
public class TavTaskRow
{
    public int ID { get; set; }
    public string Elements { get; set; } = "";

    /// <summary>
    /// Reads the int, then the string, and returns the position behind the string, where the next
    /// row's id is expected.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Elements = TavReader.ReadString(bytes, ref offset);
        return offset;
    }
}

public class TavTaskTable
{
    public int mColNum;
    public int mRowNum;
    public Dictionary<int, TavTaskRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavTaskRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavTaskRow();
            p = row.ReadBody(bytes, p);
            // Ids must be unique within the file; the first repeat ends the load.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // Reached only if no row threw, so p has passed mRowNum whole rows.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavTaskRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    /// <summary>
    /// A missing index stops at the first lookup and gives null.
    /// </summary>
    public TavTaskRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
