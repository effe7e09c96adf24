// Column layout of the table file; keep in step with the content compiler's schema.
namespace Phalanx.Game.Config;

public class TavItemRow
{
    public int ID { get; set; }
    public int Name { get; set; }
    public int Type { get; set; }
    public string Icon { get; set; } = "";
    public int Link { get; set; }
    public string Content { get; set; } = "";
    /// <summary>
    /// A string, unlike the float StageCoff beside it; no numeric conversion takes place in this
    /// class.
    /// </summary>
    public string Coefficient { get; set; } = "";
    public float StageCoff { get; set; }
    public int FuncOpenID { get; set; }

    /// <summary>
    /// Consumes nine columns from offset and returns the position after FuncOpenID. Init feeds that
    /// result into the next row, so a wrong read here affects every row that follows, not just this
    /// one.
    /// </summary>
    public int ReadBody(byte[] bytes, int offset)
    {
        ID = TavReader.ReadInt(bytes, ref offset);
        Name = TavReader.ReadInt(bytes, ref offset);
        Type = TavReader.ReadInt(bytes, ref offset);
        Icon = TavReader.ReadString(bytes, ref offset);
        Link = TavReader.ReadInt(bytes, ref offset);
        Content = TavReader.ReadString(bytes, ref offset);
        Coefficient = TavReader.ReadString(bytes, ref offset);
        StageCoff = TavReader.ReadFloat(bytes, ref offset);
        FuncOpenID = TavReader.ReadInt(bytes, ref offset);
        return offset;
    }
}

public class TavItemTable
{
    public int mColNum;
    /// <summary>
    /// Set from the header, as is mColNum. The columns actually read are fixed by the calls in
    /// ReadBody, not by the header's column count.
    /// </summary>
    public int mRowNum;
    public Dictionary<int, TavItemRow> mIDMap = new();
    public Dictionary<int, int> mRowMap = new();

    public int RowNum => mRowNum;
    public int ColNum => mColNum;

    public void Init(byte[] bytes)
    {
        mIDMap = new Dictionary<int, TavItemRow>();
        mRowMap = new Dictionary<int, int>();
        int p = TavReader.ReadHeader(bytes, out mRowNum, out mColNum);
        for (int i = 0; i < mRowNum; i++)
        {
            int id = TavReader.PeekInt(bytes, p);
            var row = new TavItemRow();
            p = row.ReadBody(bytes, p);
            // IDs must be unique within the table. If rows 0 and 4 both carry ID 12, the throw
            // happens at i = 4.
            if (!mIDMap.TryAdd(id, row)) throw TavFormatException.DuplicateId(id, i);
            // Recorded only after the ID was accepted, so each position points at an ID that
            // exists in mIDMap.
            mRowMap[i] = id;
        }
        TavReader.ExpectEnd(bytes, p, mRowNum);
    }

    public TavItemRow? GetDataByID(int nID) => mIDMap.TryGetValue(nID, out var row) ? row : null;

    public TavItemRow? GetDataByRow(int nIndex) =>
        mRowMap.TryGetValue(nIndex, out var id) ? GetDataByID(id) : null;
}
