// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavFuncOpenRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    /// <summary>
    /// The three string columns start as empty strings, so a row built without ReadBody has no null
    /// text.
    /// </summary>
    public string Icon { get; set; } = "";
    public int Type { get; set; }
    public int UnlockValue { get; set; }
    public int UnlockDes { get; set; }
    public string UnlockIcon { get; set; } = "";
    public string TargetBtnPath { get; set; } = "";

    /// <summary>
    /// Fills the row from eight consecutive columns and hands back where the next row begins. Each
    /// read advances the local offset, so the order of these calls has to match the file.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        UnlockValue = TavReader.ReadInt(bytes, ref offset);
        UnlockDes = TavReader.ReadInt(bytes, ref offset);
        UnlockIcon = TavReader.ReadString(bytes, ref offset);
        TargetBtnPath = TavReader.ReadString(bytes, ref offset);
        return offset;
    }
}

public class TavFuncOpenTable
{
    public int mColNum;
    /// <summary>
    /// Taken from the header before any row is read. After a successful Init it equals the number
    /// of entries in both maps, so positions 0 to RowNum - 1 all resolve to a row.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavFuncOpenRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavFuncOpenRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavFuncOpenRow();
            p = row.ReadBody(bytes, p);
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            mRowMap[i] = id;
        }
        // Receives the offset left by the last row. With zero rows the loop is skipped and this is
        // still the offset returned by ReadHeader.
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    /// <summary>
    /// An unknown ID gives null rather than an exception, and so does a call before Init, when the
    /// map is empty.
    /// </summary>
    public TavFuncOpenRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavFuncOpenRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
